using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>
/// Plays <see cref="AnimationClip"/>s on its object and children, on game time: one state per clip,
/// cross-faded by weight. Named events go to the <see cref="IClipEventListener"/> components on this
/// object and to <see cref="ClipEventRaised"/>. A state started in a frame begins to advance on the next
/// one, so an event at 0.5 s arrives once 0.5 s of game time has passed; while time is stopped nothing
/// advances and nothing is delivered.
/// </summary>
public sealed class ClipPlayer : Component, IPrepareAtBuild
{
    internal struct Binding
    {
        public ClipTrack track;
        public Transform? transform;
        public SpriteRenderer? sprite;
        public ShapeRenderer? shape;
        public WorldText? text;
        public Sprite?[]? frames;
    }

    private readonly Dictionary<AnimationClip, ClipState> _states = new(ReferenceEqualityComparer.Instance);
    // room for a cross-fade made with the player: its first play makes nothing
    private readonly List<ClipState> _active = new(4);
    // the only active state, while there is exactly one (the usual case), and its bindings: a frame of a single
    // clip reads neither the list nor its array
    private ClipState? _single;
    private Binding[]? _singleBindings;
    private ClipState[] _scratch = new ClipState[4];
    private readonly List<IClipEventListener> _listeners = new();
    private ClipState? _current;

    /// <summary>Raised with each event name after the listener components heard it.</summary>
    public event Action<string>? ClipEventRaised;

    /// <summary>The state of the clip played last; null before the first play and after it was stopped.</summary>
    public ClipState? CurrentState => _current;

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _active.Count; i++)
                if (_active[i]._playing) return true;
            return false;
        }
    }

    /// <summary>States that play, hold their end pose or fade, oldest first.</summary>
    public IReadOnlyList<ClipState> ActiveStates => _active;

    private Clock? _clock;

    // the host's clock, held: a frame's update reads nothing of the object to reach it
    internal int FrameCount => (_clock ??= gameObject.Host.Clock).frameCount;

    public bool IsPlayingClip(AnimationClip clip) => _states.TryGetValue(clip, out var s) && s._playing;

    /// <summary>The state this player keeps for the clip, or null when the clip was never played or prepared here.</summary>
    public ClipState? GetState(AnimationClip clip) => _states.TryGetValue(clip, out var s) ? s : null;

    /// <summary>
    /// Makes the clip's state and binds its tracks now, as its first play would, and returns it: for an object's
    /// builder that knows its clips, so that their first plays make nothing.
    /// </summary>
    public ClipState Prepare(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clip.EnsureValid();
        return GetOrCreate(clip);
    }

    /// <summary>Makes room for the listeners its object has, so that its first event grows no list.</summary>
    public void PrepareAtBuild()
    {
        int n = 0;
        var comps = gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IClipEventListener) n++;
        _listeners.EnsureCapacity(n);
    }

    public ClipState Play(ClipTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        var clip = transition.clip ?? throw new ArgumentException($"clip player {gameObject.name}: the transition has no clip");
        return Play(clip, transition.fadeDuration, transition.speed);
    }

    /// <summary>
    /// Plays a clip: a state that already plays it continues, otherwise it starts from the beginning. The end
    /// callback is cleared. With a fade the clip's weight rises over <paramref name="fadeDuration"/> seconds while
    /// every other state fades out; without one the others stop at once.
    /// </summary>
    public ClipState Play(AnimationClip clip, float fadeDuration = 0f, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsDestroyed) throw new ArgumentException($"clip player {gameObject.name}: clip {clip.name} was destroyed");
        clip.EnsureValid();
        var s = GetOrCreate(clip);
        if (s._playing && s._active)
        {
            s.speed = speed;
            s.SetOnEnd(null);
        }
        else s.Restart(speed);

        if (!float.IsFinite(fadeDuration) || fadeDuration <= 0f)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
                if (_active[i] != s) { _active[i].Halt(); _active.RemoveAt(i); }
            s._weight = 1f;
            s._targetWeight = 1f;
            s._fadeSpeed = 0f;
        }
        else
        {
            if (!s._active) s._weight = 0f;
            s._targetWeight = 1f;
            s._fadeSpeed = 1f / fadeDuration;
            foreach (var other in _active)
            {
                if (other == s) continue;
                other._targetWeight = 0f;
                other._fadeSpeed = MathF.Max(other._weight, 0.0001f) / fadeDuration;
            }
        }
        _active.Remove(s);
        _active.Add(s);
        ActiveChanged();
        s._active = true;
        s._needsApply = true;
        _current = s;
        ApplyPose();
        return s;
    }

    /// <summary>Stops every state of the clip.</summary>
    public void Stop(AnimationClip clip)
    {
        if (_states.TryGetValue(clip, out var s)) StopState(s);
    }

    public void StopAll()
    {
        foreach (var s in _active) s.Halt();
        _active.Clear();
        ActiveChanged();
        _current = null;
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void StopState(ClipState s)
    {
        s.Halt();
        _active.Remove(s);
        ActiveChanged();
        if (_current == s) _current = null;
    }

    private void ActiveChanged()
    {
        _single = _active.Count == 1 ? _active[0] : null;
        _singleBindings = _single?._bindings;
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        var solo = _single;
        if (solo is not null)
        {
            // the usual case: one clip, read before anything it raises can change the list; the objects it poses
            // lie elsewhere in memory: have them all loading while the clock steps
            if (CacheHint.Supported)
            {
                var b = _singleBindings!;
                for (int j = 0; j < b.Length; j++) CacheHint.Load(b[j].transform);
            }
            Step(solo, Time.deltaTime, FrameCount);
            ApplyPose();
            return;
        }
        int n = _active.Count;
        if (n == 0) return;
        float dt = Time.deltaTime;
        int frame = FrameCount;
        if (_scratch.Length < n) _scratch = new ClipState[Math.Max(n, _scratch.Length * 2)];
        _active.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var s = _scratch[i];
            _scratch[i] = null!;
            Step(s, dt, frame);
        }
        ApplyPose();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Step(ClipState s, float dt, int frame)
    {
        if (!s._active) return;
        try
        {
            if (s._fadeSpeed > 0f && dt > 0f)
            {
                s._weight = MoveTowards(s._weight, s._targetWeight, s._fadeSpeed * dt);
                s._needsApply = true;
                if (s._weight == s._targetWeight) s._fadeSpeed = 0f;
                if (s._weight <= 0f && s._targetWeight <= 0f) { StopState(s); return; }
            }
            if (s._playing)
            {
                if (s._startFrame == frame) return;
                float step = dt * s.speed;
                if (step > 0f) s.Advance(step);
            }
            else if (dt > 0f) s.CheckLateEnd();
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static float MoveTowards(float from, float to, float delta) =>
        MathF.Abs(to - from) <= delta ? to : from + MathF.Sign(to - from) * delta;

    /// <summary>Writes the blended pose when some state moved; older states first, each mixed in by its weight.</summary>
    private void ApplyPose()
    {
        if (_single is { } only)
        {
            if (!only._needsApply) return;
            only._needsApply = false;
            if (only._weight > 0f) ApplyState(only);
            return;
        }
        bool any = false;
        for (int i = 0; i < _active.Count; i++) any |= _active[i]._needsApply;
        if (!any) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            s._needsApply = false;
            if (s._weight <= 0f) continue;
            ApplyState(s);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ApplyState(ClipState s)
    {
        float w = s._weight;
        var b = s._bindings;
        for (int j = 0; j < b.Length; j++) Apply(ref b[j], s.time, w);
    }

    private static float Mix(float current, float target, float w) => w >= 1f ? target : current + (target - current) * w;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Apply(ref Binding b, float t, float w)
    {
        var track = b.track;
        var tr = b.transform;
        if (tr is null || tr.IsDestroyed) return;
        switch (track.property)
        {
            case ClipProperty.PositionX:
            {
                var p = tr.localPosition; p.X = Mix(p.X, track.SampleFloat(t), w); tr.localPosition = p; break;
            }
            case ClipProperty.PositionY:
            {
                var p = tr.localPosition; p.Y = Mix(p.Y, track.SampleFloat(t), w); tr.localPosition = p; break;
            }
            case ClipProperty.Rotation:
            {
                var e = tr.localEulerAngles; e.Z = Mix(e.Z, track.SampleFloat(t), w); tr.localEulerAngles = e; break;
            }
            case ClipProperty.ScaleX:
            {
                var s = tr.localScale; s.X = Mix(s.X, track.SampleFloat(t), w); tr.localScale = s; break;
            }
            case ClipProperty.ScaleY:
            {
                var s = tr.localScale; s.Y = Mix(s.Y, track.SampleFloat(t), w); tr.localScale = s; break;
            }
            case ClipProperty.Scale:
            {
                float v = track.SampleFloat(t);
                var s = tr.localScale; s.X = Mix(s.X, v, w); s.Y = Mix(s.Y, v, w); tr.localScale = s; break;
            }
            case ClipProperty.Color:
            {
                var c = track.SampleColor(t);
                SetColor(ref b, w >= 1f ? c : Color.LerpUnclamped(GetColor(ref b), c, w));
                break;
            }
            case ClipProperty.Alpha:
            {
                var c = GetColor(ref b);
                c.a = Mix(c.a, track.SampleFloat(t), w);
                SetColor(ref b, c);
                break;
            }
            case ClipProperty.Sprite:
                if (b.sprite is not null && b.frames is not null && w >= 0.5f) b.sprite.sprite = b.frames[track.SpriteIndex(t)];
                break;
        }
    }

    private static Color GetColor(ref Binding b) =>
        b.sprite is not null ? b.sprite.color : b.shape is not null ? b.shape.color : b.text is not null ? b.text.color : Color.white;

    private static void SetColor(ref Binding b, Color c)
    {
        if (b.sprite is not null) b.sprite.color = c;
        else if (b.shape is not null) b.shape.color = c;
        else if (b.text is not null) b.text.color = c;
    }

    internal void Deliver(string eventName)
    {
        _listeners.Clear();
        var comps = gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IClipEventListener l && !comps[i].IsDestroyed) _listeners.Add(l);
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            if (!((Component)l).isActiveAndEnabled) continue;
            try { l.OnClipEvent(eventName); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _listeners.Clear();
        var handler = ClipEventRaised;
        if (handler is null) return;
        try { handler(eventName); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private ClipState GetOrCreate(AnimationClip clip)
    {
        if (_states.TryGetValue(clip, out var s)) return s;
        s = new ClipState(this, clip, Bind(clip));
        _states.Add(clip, s);
        return s;
    }

    /// <summary>Ties each track to its object; a track whose object or renderer is missing is skipped with a warning.</summary>
    private Binding[] Bind(AnimationClip clip)
    {
        var result = new Binding[clip.tracks.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var track = clip.tracks[i];
            ref var b = ref result[i];
            b.track = track;
            var target = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
            if (target is null)
            {
                Debug.LogWarning($"clip player {gameObject.name}: clip {clip.name} animates '{track.path}', which is not among its children");
                continue;
            }
            switch (track.property)
            {
                case ClipProperty.Color:
                case ClipProperty.Alpha:
                    b.sprite = target.GetComponent<SpriteRenderer>();
                    b.shape = b.sprite is null ? target.GetComponent<ShapeRenderer>() : null;
                    b.text = b.sprite is null && b.shape is null ? target.GetComponent<WorldText>() : null;
                    if (b.sprite is null && b.shape is null && b.text is null)
                    {
                        Debug.LogWarning($"clip player {gameObject.name}: clip {clip.name} tints '{track.path}', which has no sprite, shape or text renderer");
                        continue;
                    }
                    break;
                case ClipProperty.Sprite:
                    b.sprite = target.GetComponent<SpriteRenderer>();
                    if (b.sprite is null)
                    {
                        Debug.LogWarning($"clip player {gameObject.name}: clip {clip.name} changes sprites of '{track.path}', which has no sprite renderer");
                        continue;
                    }
                    b.frames = track._frames ??= LoadFrames(track, clip.name);
                    break;
            }
            b.transform = target;
        }
        return result;
    }

    private Sprite?[] LoadFrames(ClipTrack track, string clipName)
    {
        var frames = new Sprite?[track.sprites.Length];
        var loaded = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < frames.Length; i++)
        {
            var k = track.sprites[i];
            if (k.spriteObject is not null) { frames[i] = k.spriteObject; continue; }
            if (!loaded.TryGetValue(k.sprite, out var sprite))
            {
                sprite = LoadSprite(gameObject.Host.ContentRoot, k.sprite, track.pixelsPerUnit, clipName);
                loaded.Add(k.sprite, sprite);
            }
            frames[i] = sprite;
        }
        return frames;
    }

    /// <summary>A whole-texture sprite from a PNG under the content folder; its size comes from the file's header.</summary>
    internal static Sprite LoadSprite(string contentRoot, string path, float pixelsPerUnit, string clipName)
    {
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (Path.IsPathRooted(path) || !full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"animation clip {clipName}: sprite '{path}' must be a path inside the content folder");
        if (!File.Exists(full)) throw new FileNotFoundException($"animation clip {clipName}: sprite '{path}' not found under {root}", full);
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(full))
            if (fs.Read(head) != 24 || !head[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
                throw new InvalidDataException($"animation clip {clipName}: sprite '{path}' is not a PNG file");
        int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16)), h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20));
        var name = Path.GetFileNameWithoutExtension(path);
        var texture = Texture2D.FromFile(name, path.Replace('\\', '/'), w, h);
        return Sprite.Create(name, texture, pixelsPerUnit > 0f ? pixelsPerUnit : 100f);
    }

}
