using System.Buffers;
using System.Numerics;
using Engine;
using Quorvale.Utils;

namespace Quorvale.Cameras;

/// <summary>
/// Shakes one or more cameras with a damped oscillation of position and rotation, on game time. Several
/// shakes may run on one camera at once; their offsets are averaged. The component enabled last is
/// <see cref="Current"/>.
/// </summary>
public sealed class QorCameraShake : Component
{
    public const float MIN_SHAKE_VALUE = 0.001f;
    public const float MIN_ROTATION_VALUE = 0.001f;
    /// <summary>The farthest a shake moves the 2D view, in world units, whatever the preset asks.</summary>
    public const float MAX_VIEW_OFFSET = 0.5f;
    /// <summary>The largest turn of the 2D view, in degrees, whatever the preset asks.</summary>
    public const float MAX_VIEW_TURN = 3f;
    private const float TwoPi = 6.2831855f;

    public delegate void ShakeDelegate(QorCameraShake aShake);
    public delegate void ShakeRumbleDelegate(int aMotorId, float aMotorForce, float aMotorDuration);
    public delegate void ShakeOffsetDelegate(Vector3 aOffsetPosition, Quaternion aOffsetRotation);

    // the enabled components and the current one belong to the host
    private static readonly HostLocal<Registry> s_registry = new();
    private static List<QorCameraShake> _components => s_registry.Value.components;

    /// <summary>The component enabled last; it stays current when disabled.</summary>
    public static QorCameraShake? Current
    {
        get => s_registry.Value.current;
        private set => s_registry.Value.current = value;
    }

    public event ShakeDelegate? EventStartShaking;
    public event ShakeDelegate? EventEndShaking;
    public event ShakeDelegate? EventPreShake;
    public event ShakeDelegate? EventPostShake;
    public event ShakeRumbleDelegate? EventRumble;
    public event ShakeOffsetDelegate? EventShakeOffset;

    /// <summary>The cameras this component shakes; filled when enabled if left empty.</summary>
    public List<Camera> cameras = new();
    public List<QorCameraShakePreset> presets = new();

    // the current settings; playing a preset overwrites them
    public ShakeType shakeType = ShakeType.CameraMatrix;
    public int numShakes = 2;
    public Vector3 shakeAmount = Vector3.One;
    public Vector3 rotationAmount = Vector3.One;
    public float distance = 0.1f;
    public float speed = 50f;
    public float decay = 0.2f;
    public bool multiplyByTimeScale = true;

    private bool _shaking;
    private bool _cancelling;
    private readonly Dictionary<Camera, List<ShakeState>> _states = new();
    private readonly Dictionary<Camera, int> _shakeCount = new();
    private readonly List<ShakeRoutine> _routines = new();
    // routines that ended by themselves, for later shakes (a shake comes with every hit on the city)
    private readonly List<ShakeRoutine> _spareRoutines = new();
    private CancelRoutine? _cancel;
    private int _routineVersion;

    // working lists of the timed cancel, one entry per camera
    private readonly List<Vector3> _matrixOffsetCache = new(10);
    private readonly List<Quaternion> _matrixRotationCache = new(10);
    private readonly List<Vector3> _offsetCache = new(10);
    private readonly List<Quaternion> _rotationCache = new(10);
    private readonly List<bool> _ignoreMatrixCache = new(10);
    private readonly List<bool> _ignorePositionCache = new(10);

    public bool IsShaking => _shaking;
    public bool IsCancelling => _cancelling;

    /// <summary>The shakes running on a camera now (its state list), 0 when none.</summary>
    public int ShakeCountOf(Camera camera) => _shakeCount.TryGetValue(camera, out var n) ? n : 0;

    protected override void OnEnable()
    {
        Current = this;
        if (cameras.Count == 0)
        {
            var own = GetComponent<Camera>() ?? Camera.main;
            if (own is not null) cameras.Add(own);
            else QorDebug.Editor.Warning("Can't find the Cameras!");
        }
        if (!_components.Contains(this)) _components.Add(this);
    }

    protected override void OnDisable() => _components.Remove(this);

    protected override void LateUpdate()
    {
        int frame = Time.frameCount;
        int version = _routineVersion;
        for (int i = 0; i < _routines.Count;)
        {
            var r = _routines[i];
            if (r.lastFrame == frame) { i++; continue; }
            bool goOn = r.Step(frame);
            if (version != _routineVersion) return; // a handler stopped every routine
            if (goOn) i++;
            else
            {
                _routines.RemoveAt(i);
                _spareRoutines.Add(r);
            }
        }
        if (_cancel is { } c && c.lastFrame != frame && !c.Step(frame)) _cancel = null;
    }

    /// <summary>
    /// Makes what <paramref name="shakes"/> shakes running at once on each camera use (their routines and records,
    /// the cameras' lists), so that the shakes of a fight make nothing: every hit on the city shakes the view.
    /// </summary>
    public void Reserve(int shakes)
    {
        int routines = shakes * Math.Max(1, cameras.Count);
        _routines.EnsureCapacity(routines);
        _spareRoutines.EnsureCapacity(routines);
        while (_spareRoutines.Count + _routines.Count < routines)
        {
            var routine = new ShakeRoutine(this);
            routine.PrepareState();
            _spareRoutines.Add(routine);
        }
        foreach (var cam in cameras)
        {
            if (cam is null) continue;
            if (!_states.TryGetValue(cam, out var list)) _states[cam] = list = new List<ShakeState>(shakes);
            else list.EnsureCapacity(shakes);
            _shakeCount.TryAdd(cam, 0);
        }
    }

    // ---------- playing ----------

    /// <summary>Plays the first preset of <see cref="presets"/> with that name; warns when there is none.</summary>
    public void Shake(string aPresetName)
    {
        foreach (var p in presets)
            if (p is not null && string.Equals(p.name, aPresetName, StringComparison.Ordinal))
            {
                Shake(p);
                return;
            }
        QorDebug.Warning("Can't find `" + aPresetName + "` preset!", this);
    }

    /// <summary>Copies the preset into the current settings and shakes with them.</summary>
    public void Shake(QorCameraShakePreset aPreset)
    {
        ArgumentNullException.ThrowIfNull(aPreset);
        shakeType = aPreset.shakeType;
        numShakes = aPreset.numShakes;
        shakeAmount = aPreset.shakeAmount;
        rotationAmount = aPreset.rotationAmount;
        distance = aPreset.distance;
        speed = aPreset.speed;
        decay = aPreset.decay;
        multiplyByTimeScale = !aPreset.ignoreTimeScale;
        if (aPreset.rumble) EventRumble?.Invoke(aPreset.motorId, aPreset.motorForce, aPreset.motorDuration);
        Shake();
    }

    /// <summary>One shake per camera with the current settings.</summary>
    public void Shake() =>
        Shake(shakeType, numShakes, shakeAmount, rotationAmount, distance, speed, decay, multiplyByTimeScale);

    public void Shake(ShakeType aShakeType, int aNumShakes, Vector3 aShakeAmount, Vector3 aRotationAmount,
        float aDistance, float aSpeed, float aDecay, bool aMultiplyByTimeScale)
    {
        var seed = RandomInsideUnitSphere();
        var settings = new Settings(aShakeType, aNumShakes, aShakeAmount, aRotationAmount, aDistance, aSpeed, aDecay, aMultiplyByTimeScale);
        int frame = Time.frameCount;
        // copied: a handler of the first steps may change the list
        int count = cameras.Count;
        var copy = ArrayPool<Camera>.Shared.Rent(count);
        cameras.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var cam = copy[i];
                if (!cam.IsAlive()) continue;
                ShakeRoutine routine;
                if (_spareRoutines.Count > 0)
                {
                    routine = _spareRoutines[^1];
                    _spareRoutines.RemoveAt(_spareRoutines.Count - 1);
                }
                else routine = new ShakeRoutine(this);
                routine.Init(cam, settings, seed);
                int version = _routineVersion;
                // the routine's first frame runs now, as a coroutine's would
                bool goOn = routine.Step(frame);
                if (version != _routineVersion) continue; // stopped by a handler: dropped, never reused
                if (goOn) _routines.Add(routine);
                else _spareRoutines.Add(routine);
            }
        }
        finally
        {
            ArrayPool<Camera>.Shared.Return(copy, clearArray: true);
        }
    }

    public static void ShakeAll(ShakeDelegate? aCallback = null)
    {
        foreach (var c in _components.ToArray())
        {
            if (aCallback is not null) c.EventEndShaking += aCallback;
            c.Shake();
        }
    }

    public static void ShakeAll(ShakeType aShakeType, int aNumShakes, Vector3 aShakeAmount, Vector3 aRotationAmount,
        float aDistance, float aSpeed, float aDecay, bool aMultiplyByTimeScale, ShakeDelegate? aCallback = null)
    {
        foreach (var c in _components.ToArray())
        {
            if (aCallback is not null) c.EventEndShaking += aCallback;
            c.Shake(aShakeType, aNumShakes, aShakeAmount, aRotationAmount, aDistance, aSpeed, aDecay, aMultiplyByTimeScale);
        }
    }

    // ---------- cancelling ----------

    /// <summary>Stops every shake at once and puts the cameras back; no event is raised.</summary>
    public void CancelShake()
    {
        if (!_shaking || _cancelling) return;
        _shaking = false;
        StopRoutines();
        foreach (var cam in cameras)
        {
            if (cam is null) continue;
            if (_shakeCount.ContainsKey(cam)) _shakeCount[cam] = 0;
            ResetCamera(cam);
        }
    }

    /// <summary>Stops every shake and lets the cameras return to rest over <paramref name="aTime"/> seconds of game time.</summary>
    public void CancelShake(float aTime)
    {
        if (!_shaking || _cancelling) return;
        StopRoutines();
        _matrixOffsetCache.Clear(); _matrixRotationCache.Clear();
        _offsetCache.Clear(); _rotationCache.Clear();
        _ignoreMatrixCache.Clear(); _ignorePositionCache.Clear();
        foreach (var cam in cameras)
        {
            bool hasMatrix = false, hasPosition = false;
            var p = Vector3.Zero;
            var q = Quaternion.Identity;
            if (cam is not null && _states.TryGetValue(cam, out var list) && list.Count > 0)
            {
                p = GetGeometricAvg(list);
                q = Quaternion.Normalize(GetRotationAvg(list));
                foreach (var s in list)
                {
                    if (s._shakeType == ShakeType.CameraMatrix) hasMatrix = true;
                    else hasPosition = true;
                }
                list.Clear();
            }
            if (cam is not null && _shakeCount.ContainsKey(cam)) _shakeCount[cam] = 0;
            _matrixOffsetCache.Add(hasMatrix ? p : Vector3.Zero);
            _matrixRotationCache.Add(hasMatrix ? q : Quaternion.Identity);
            _offsetCache.Add(hasPosition ? p : Vector3.Zero);
            _rotationCache.Add(hasPosition ? q : Quaternion.Identity);
            _ignoreMatrixCache.Add(!hasMatrix);
            _ignorePositionCache.Add(!hasPosition);
        }
        _cancelling = true;
        _cancel = new CancelRoutine(this, aTime);
        _cancel.Step(Time.frameCount);
    }

    public static void CancelAllShakes()
    {
        foreach (var c in _components.ToArray()) c.CancelShake();
    }

    public static void CancelAllShakes(float aTime)
    {
        foreach (var c in _components.ToArray()) c.CancelShake(aTime);
    }

    /// <summary>Every enabled component.</summary>
    public static QorCameraShake[] GetComponents() => _components.ToArray();

    /// <summary>The rotation looking along the matrix's z axis with its y axis as up.</summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 m)
    {
        var forward = new Vector3(m.M31, m.M32, m.M33);
        var up = new Vector3(m.M21, m.M22, m.M23);
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(Vector3.UnitY, z);
        if (x.LengthSquared() < 1e-12f) x = Vector3.UnitX;
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Forgets the current component and the enabled list (tests).</summary>
    public static void ResetStatics() => s_registry.Forget();

    private sealed class Registry
    {
        public readonly List<QorCameraShake> components = new();
        public QorCameraShake? current;
    }

    // ---------- helpers ----------

    private void StopRoutines()
    {
        // a routine stopped by a handler of its own step is still running: it is dropped, never reused
        foreach (var r in _routines)
            if (!r.stepping) _spareRoutines.Add(r);
        _routines.Clear();
        _cancel = null;
        _routineVersion++;
    }

    private void ResetCamera(Camera cam)
    {
        if (cam.IsAlive()) cam.ResetWorldToCameraMatrix();
        if (_states.TryGetValue(cam, out var list)) list.Clear();
    }

    /// <summary>Minus the mean of the states' offset positions.</summary>
    private static Vector3 GetGeometricAvg(List<ShakeState> states)
    {
        var sum = Vector3.Zero;
        foreach (var s in states) sum += s._shakePosition;
        return states.Count == 0 ? Vector3.Zero : -sum / states.Count;
    }

    /// <summary>The states' rotations summed on one hemisphere and normalised; the first one when they cancel out.</summary>
    private static Quaternion GetRotationAvg(List<ShakeState> states)
    {
        var sum = new Quaternion(0, 0, 0, 0);
        foreach (var s in states)
        {
            var q = s._shakeRotation;
            sum = Quaternion.Dot(sum, q) > 0f ? sum + q : sum - q;
        }
        float len = sum.Length();
        // a scale, not a quaternion division: that one would turn the sum
        if (len > 0.0001f) return sum * (1f / len);
        return states.Count > 0 ? states[0]._shakeRotation : Quaternion.Identity;
    }

    private static void Apply(Camera cam, ShakeType type, Vector3 p, Quaternion q)
    {
        if (!cam.IsAlive()) return;
        // the view is 2D: a shake only slides it a little and turns it a little in the screen's plane; turning it
        // out of that plane or pushing it along z would squash the field into a band
        (p, q) = InPlane(p, q);
        if (type == ShakeType.CameraMatrix)
        {
            var trs = Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            cam.worldToCameraMatrix = cam.transform.worldToLocalMatrix * trs;
        }
        else
        {
            cam.transform.localPosition = p;
            cam.transform.localRotation = q;
        }
    }

    /// <summary>The offset's x and y, at most <see cref="MAX_VIEW_OFFSET"/> long, and the rotation's turn about z, at most <see cref="MAX_VIEW_TURN"/>.</summary>
    private static (Vector3 position, Quaternion rotation) InPlane(Vector3 p, Quaternion q)
    {
        var offset = new Vector2(float.IsFinite(p.X) ? p.X : 0f, float.IsFinite(p.Y) ? p.Y : 0f);
        float length = offset.Length();
        if (length > MAX_VIEW_OFFSET) offset *= MAX_VIEW_OFFSET / length;
        float turn = float.IsFinite(q.Z) && float.IsFinite(q.W) && (q.Z != 0f || q.W != 0f) ? 2f * MathF.Atan2(q.Z, q.W) : 0f;
        if (turn > MathF.PI) turn -= 2f * MathF.PI;
        else if (turn < -MathF.PI) turn += 2f * MathF.PI;
        const float maxTurn = MAX_VIEW_TURN * MathF.PI / 180f;
        turn = Math.Clamp(turn, -maxTurn, maxTurn);
        return (new Vector3(offset, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
    }

    private static Vector3 RandomInsideUnitSphere()
    {
        for (int i = 0; i < 64; i++)
        {
            var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    private readonly record struct Settings(ShakeType type, int numShakes, Vector3 shakeAmount, Vector3 rotationAmount,
        float distance, float speed, float decay, bool multiplyByTimeScale);

    /// <summary>One shake of one camera, stepped once per frame.</summary>
    private sealed class ShakeRoutine(QorCameraShake owner)
    {
        public int lastFrame = -1;
        private Camera cam = null!;
        private Settings s;
        private Vector3 seed;
        private bool _begun, _waited;
        private float _mod1, _mod2, _mod3;
        private int _currentShakes;
        private float _shakeDistance, _rotationStrength, _startTime, _scale;
        private ShakeState _state = null!;

        /// <summary>Sets the routine up for a new shake, as new.</summary>
        public void Init(Camera camera, Settings settings, Vector3 shakeSeed)
        {
            cam = camera;
            s = settings;
            seed = shakeSeed;
            lastFrame = -1;
            _begun = _waited = false;
            _mod1 = _mod2 = _mod3 = 0f;
            _currentShakes = 0;
            _shakeDistance = _rotationStrength = _startTime = _scale = 0f;
        }

        public bool stepping;

        /// <summary>Makes the record of the routine's shakes now rather than at its first one.</summary>
        public void PrepareState() => _state ??= new ShakeState(ShakeType.CameraMatrix, Vector3.Zero, Quaternion.Identity);

        public bool Step(int frame)
        {
            stepping = true;
            try
            {
                return StepOnce(frame);
            }
            finally
            {
                stepping = false;
            }
        }

        private bool StepOnce(int frame)
        {
            lastFrame = frame;
            if (!_begun)
            {
                if (owner._cancelling && !_waited)
                {
                    _waited = true;
                    return true;
                }
                Begin();
            }
            if (!cam.IsAlive() || ShouldStop())
            {
                End();
                return false;
            }
            Work();
            return true;
        }

        private void Begin()
        {
            _begun = true;
            _mod1 = seed.X > 0.5f ? 1f : -1f;
            _mod2 = seed.Y > 0.5f ? 1f : -1f;
            _mod3 = seed.Z > 0.5f ? 1f : -1f;
            if (!owner._shaking)
            {
                owner._shaking = true;
                owner.EventStartShaking?.Invoke(owner);
            }
            owner._shakeCount[cam] = (owner._shakeCount.TryGetValue(cam, out var n) ? n : 0) + 1;
            owner.EventPreShake?.Invoke(owner);
            _currentShakes = s.numShakes;
            _shakeDistance = s.distance;
            _rotationStrength = 1f;
            _startTime = Time.time;
            _scale = s.multiplyByTimeScale ? Time.timeScale : 1f;
            // the record of this routine's last shake is out of every list once that shake ended
            if (_state is null) _state = new ShakeState(s.type, cam.transform.position, cam.transform.rotation);
            else _state.Reset(s.type, cam.transform.position, cam.transform.rotation);
            if (!owner._states.TryGetValue(cam, out var list)) owner._states[cam] = list = new List<ShakeState>();
            list.Add(_state);
        }

        private bool ShouldStop()
        {
            if (_currentShakes <= 0) return true;
            if (s.rotationAmount.LengthSquared() > 1e-5f && _rotationStrength <= MIN_ROTATION_VALUE) return true;
            return s.shakeAmount.LengthSquared() > 1e-5f && MathF.Abs(s.distance) > 1e-5f && _shakeDistance <= MIN_SHAKE_VALUE;
        }

        private void Work()
        {
            float theta = (Time.time - _startTime) * s.speed;
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            float k = _shakeDistance * _scale;
            _state._shakePosition = new Vector3(sin * _mod1 * s.shakeAmount.X * k, cos * _mod2 * s.shakeAmount.Y * k, sin * _mod3 * s.shakeAmount.Z * k);
            float r = _rotationStrength * _scale;
            var euler = new Vector3(cos * _mod1 * s.rotationAmount.X * r, sin * _mod2 * s.rotationAmount.Y * r, cos * _mod3 * s.rotationAmount.Z * r);
            _state._shakeRotation = Transform.EulerToQuaternion(euler);

            var list = owner._states[cam];
            var p = GetGeometricAvg(list);
            var q = Quaternion.Normalize(GetRotationAvg(list));
            owner.EventShakeOffset?.Invoke(p, q);
            Apply(cam, s.type, p, q);

            if (theta > TwoPi)
            {
                _startTime = Time.time;
                float f = s.decay < 0f ? 1f : 1f - MathF.Min(s.decay, 1f);
                _shakeDistance *= f;
                _rotationStrength *= f;
                _currentShakes--;
            }
        }

        private void End()
        {
            int count = (owner._shakeCount.TryGetValue(cam, out var n) ? n : 1) - 1;
            owner._shakeCount[cam] = count;
            owner.EventPostShake?.Invoke(owner);
            if (count <= 0)
            {
                owner._shaking = false;
                owner.ResetCamera(cam);
                owner.EventEndShaking?.Invoke(owner);
            }
            else if (owner._states.TryGetValue(cam, out var list)) list.Remove(_state);
        }
    }

    /// <summary>The timed cancel: eases every camera from its last offset back to rest.</summary>
    private sealed class CancelRoutine(QorCameraShake owner, float duration)
    {
        public int lastFrame = -1;
        private float _elapsed;

        public bool Step(int frame)
        {
            bool first = lastFrame < 0;
            lastFrame = frame;
            if (!first) _elapsed += Time.deltaTime;
            var cams = owner.cameras;
            if (_elapsed >= duration)
            {
                for (int i = 0; i < cams.Count && i < owner._ignoreMatrixCache.Count; i++)
                {
                    var cam = cams[i];
                    if (!cam.IsAlive()) continue;
                    if (!owner._ignoreMatrixCache[i]) cam.ResetWorldToCameraMatrix();
                    if (!owner._ignorePositionCache[i])
                    {
                        cam.transform.localPosition = Vector3.Zero;
                        cam.transform.localRotation = Quaternion.Identity;
                    }
                }
                owner._shaking = false;
                owner._cancelling = false;
                return false;
            }
            float u = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
            for (int i = 0; i < cams.Count && i < owner._ignoreMatrixCache.Count; i++)
            {
                var cam = cams[i];
                if (!cam.IsAlive()) continue;
                if (!owner._ignoreMatrixCache[i])
                    Apply(cam, ShakeType.CameraMatrix, Vector3.Lerp(owner._matrixOffsetCache[i], Vector3.Zero, u),
                        Quaternion.Slerp(owner._matrixRotationCache[i], Quaternion.Identity, u));
                if (!owner._ignorePositionCache[i])
                    Apply(cam, ShakeType.LocalPosition, Vector3.Lerp(owner._offsetCache[i], Vector3.Zero, u),
                        Quaternion.Slerp(owner._rotationCache[i], Quaternion.Identity, u));
            }
            return true;
        }
    }
}
