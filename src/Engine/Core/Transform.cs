using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy. World is y-up.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();
    // colliders taking part in physics on this object and below it: moves of other transforms need not tell physics
    internal int _collidersBelow;
    // the live colliders on this very object (the first _ownColliderCount entries)
    internal Physics2D.Collider2D[]? _ownColliders;
    internal int _ownColliderCount;
    // the world matrices as last computed; only plain transforms under plain transforms keep them (a rect
    // transform's matrix also follows its rect), until they or a parent change. A plain transform gets its record
    // when it is made, so an object built ahead of a fight does not make it at its first draw
    private WorldMatrices? _world;

    public Transform()
    {
        if (GetType() == typeof(Transform)) _world = new WorldMatrices();
    }
    // which world values are kept (the matrices in _world, the rest here), and whether a draw record watches this pose
    private Kept _kept;
    private Vector3 _worldScale, _worldEuler;
    private Quaternion _worldRotation;
    // the render world's record told when this pose changes while watched
    private int _drawRecord;
    private RenderWorld? _drawWorld;
    // while boxed, moves of the local position that stay in this box (x and y within _boxHalf of _boxCentre, z
    // unchanged) do not reach the draw records that took the box into account
    private Vector3 _boxCentre;

    [Flags]
    private enum Kept : ushort
    {
        ToWorld = 1,
        ToLocal = 2,
        Scale = 4,
        Rotation = 8,
        Euler = 16,
        Watched = 32,
        // a box is set on the local position: this transform's changes go on reaching its children
        Boxed = 64,
        // the watching record bounds every position this transform's own box allows (by itself), or its parent's
        // box allows (by its parent): moves within that box need not tell it
        CoveredBySelf = 128,
        CoveredByParent = 256,
        // since this transform's last move within its box, no child holds anything such a move changes (a world
        // matrix, a box, a record that does not cover it): the next such move need not visit them
        QuietChildren = 512,
        // the world angles' Z alone is kept (in the Z of the world angles)
        EulerZ = 1024,
    }

    // what makes a change here go on to the children: each of these is only set while the parent's own changes
    // are sure to reach this transform
    private const Kept Reaching = Kept.ToWorld | Kept.Watched | Kept.Boxed;
    private const Kept Covered = Kept.CoveredBySelf | Kept.CoveredByParent;

    /// <summary>Half the side of the box set on a moving transform's local position for the draw records (x and y).</summary>
    internal const float BoxHalf = 0.5f;

    private enum Change : byte { Position, Rotation, Other }

    private sealed class WorldMatrices
    {
        public Matrix4x4 toWorld, toLocal;
    }

    // the world scale and rotation are kept only while a change here or above is sure to reach this transform:
    // while it keeps its world matrix, or while it is watched
    private bool Tracked => (_kept & (Kept.ToWorld | Kept.Watched)) != 0;

    public virtual Vector3 localPosition { get => _localPosition; set { _localPosition = value; Changed(Change.Position); } }

    /// <summary>Euler angles in degrees as set (values beyond 360 are kept, for spinning tweens).</summary>
    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; _localRotation = EulerToQuaternion(value); Changed(Change.Rotation); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _localEuler = QuaternionToEuler(_localRotation); Changed(Change.Rotation); }
    }

    public Vector3 localScale { get => _localScale; set { _localScale = value; OnChanged(); } }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    /// <summary>Makes room for <paramref name="more"/> children besides those there are, so that parenting that many grows nothing.</summary>
    public void ReserveChildren(int more) => _children.EnsureCapacity(_children.Count + more);
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Called after this transform's local pose or parent changed.</summary>
    protected void OnChanged() => Changed(Change.Other);

    // ---------- what the canvases' draw lists read ----------

    // The stamp (from the host's clock) of the last change here or below that a canvas's draw list may show. A
    // change climbs to the first canvas whose parent's walk does not go in (one with a sorting of its own, or
    // switched off), as the walk stops there too; what stays below such a canvas is its own list's business. A
    // canvas keeps the part of the list it made while its transform's stamp is not newer (see UISystem).
    internal long _listStamp;

    /// <summary>
    /// Tells the canvases' draw lists that this transform's own state changed (its pose, its children, the canvas
    /// parts on it), or with <paramref name="asMet"/> also how a walk from above meets it (whether it is active,
    /// where it hangs, its canvas), which the list of the canvas above reads.
    /// </summary>
    internal void ChangedForLists(bool asMet)
    {
        long stamp = Interlocked.Increment(ref gameObject.Host._listClock);
        var t = this;
        if (asMet)
        {
            _listStamp = stamp;
            t = _parent;
        }
        for (; t is not null; t = t._parent)
        {
            t._listStamp = stamp;
            if (t is UI.RectTransform { _canvas: { } c } && (!c.enabled || c.overrideSorting)) return;
        }
    }

    private void Changed(Change change)
    {
        ForgetOwnChange(change);
        if (_collidersBelow > 0) Physics2D.Collider2D.MarkMoved(this);
        OnPoseChanged();
    }

    protected virtual void OnPoseChanged() { }

    // The matrix paths run for every drawn sprite and every world position read. Compiled optimised from the first
    // call: in a fresh process the first tier (or the ahead-of-time code, which cannot inline the vector library)
    // ran them several times slower, and a first battle spent most of its time there. The start-up warm-up compiles
    // them, as the start's first frame reads them.
    public virtual Matrix4x4 localMatrix
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        get => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
    }

    public Matrix4x4 localToWorldMatrix
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        get
        {
            if ((_kept & Kept.ToWorld) != 0) return _world!.toWorld;
            var m = _parent is null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
            if (KeepsWorldMatrices())
            {
                (_world ??= new WorldMatrices()).toWorld = m;
                _kept |= Kept.ToWorld;
                Unquiet();
            }
            return m;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if ((_kept & Kept.ToLocal) != 0) return _world!.toLocal;
            var m = Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
            // the line above kept the world matrix if this transform keeps any
            if ((_kept & Kept.ToWorld) != 0)
            {
                _world!.toLocal = m;
                _kept |= Kept.ToLocal;
                Unquiet();
            }
            return m;
        }
    }

    private bool KeepsWorldMatrices()
    {
        for (var t = this; t is not null; t = t._parent)
            if (t.GetType() != typeof(Transform)) return false;
        return true;
    }

    // a transform keeps its matrices (or is watched or boxed) only while its parent's changes are sure to reach it:
    // one that keeps none has no child keeping any
    private void ForgetWorldMatrices()
    {
        var kept = _kept;
        if ((kept & Reaching) == 0) return;
        _kept = 0;
        if ((kept & Kept.Watched) != 0) _drawWorld!.ForgetRecord(_drawRecord);
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].ForgetWorldMatrices();
    }

    // This transform's own local pose changed. Its world values and all below go, but a watching record stays when
    // what it holds (the world position and size) did not change: on a turn, which moves neither, and on a move
    // within the box the record covers. A move within the box also spares the children's records that cover it.
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void ForgetOwnChange(Change change)
    {
        var kept = _kept;
        if ((kept & Reaching) == 0) return;
        bool inBox = change == Change.Position && (kept & Kept.Boxed) != 0 && InBox(_localPosition);
        bool keepsRecord = (kept & Kept.Watched) != 0
            && (change == Change.Rotation || (inBox && (kept & Kept.CoveredBySelf) != 0));
        if ((kept & Kept.Watched) != 0 && !keepsRecord) _drawWorld!.ForgetRecord(_drawRecord);
        var next = keepsRecord ? kept & (Kept.Watched | Covered) : 0;
        if ((kept & Kept.Boxed) != 0 && (change != Change.Position || inBox)) next |= Kept.Boxed;
        _kept = next;
        var children = _children;
        if (!inBox)
        {
            for (int i = 0; i < children.Count; i++) children[i].ForgetWorldMatrices();
            return;
        }
        if ((kept & Kept.QuietChildren) != 0)
        {
            _kept |= Kept.QuietChildren;
            return;
        }
        bool quiet = true;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.ForgetParentMove();
            quiet &= child.QuietUnderParentMove;
        }
        if (quiet) _kept |= Kept.QuietChildren;
    }

    // nothing here changes when the parent moves within its box (world scale and rotation do not)
    private bool QuietUnderParentMove =>
        (_kept & (Kept.ToWorld | Kept.ToLocal | Kept.Boxed)) == 0 && (_kept & (Kept.Watched | Kept.CoveredByParent)) != Kept.Watched;

    // this transform now holds something its parent's moves change: the parent visits its children again
    private void Unquiet()
    {
        if (_parent is { } p) p._kept &= ~Kept.QuietChildren;
    }

    // The parent moved within its box: a record covering that box stays; everything else goes as on any change.
    private void ForgetParentMove()
    {
        var kept = _kept;
        if ((kept & Reaching) == 0) return;
        bool keepsRecord = (kept & (Kept.Watched | Kept.CoveredByParent)) == (Kept.Watched | Kept.CoveredByParent);
        if ((kept & Kept.Watched) != 0 && !keepsRecord) _drawWorld!.ForgetRecord(_drawRecord);
        // a box on this transform's local position still holds: it is in the parent's frame
        _kept = (keepsRecord ? kept & (Kept.Watched | Covered) : 0) | (kept & Kept.Boxed);
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].ForgetWorldMatrices();
    }

    private bool InBox(Vector3 p) =>
        MathF.Abs(p.X - _boxCentre.X) <= BoxHalf && MathF.Abs(p.Y - _boxCentre.Y) <= BoxHalf && p.Z == _boxCentre.Z;

    /// <summary>
    /// Tells the render world's record <paramref name="record"/> when this transform's world pose changes, from
    /// now until the next change. False when that cannot be promised (a rect transform, a parent keeping no world
    /// matrix, another record already watching).
    /// </summary>
    internal bool WatchForDraw(RenderWorld world, int record)
    {
        if (GetType() != typeof(Transform)) return false;
        if (_parent is not null && (_parent._kept & Kept.ToWorld) == 0) return false;
        if ((_kept & Kept.Watched) != 0)
        {
            if (_drawRecord != record || _drawWorld != world) return false;
            _kept &= ~Covered;
            Unquiet();
            return true;
        }
        _kept |= Kept.Watched;
        Unquiet();
        _drawRecord = record;
        _drawWorld = world;
        return true;
    }

    /// <summary>
    /// Like <see cref="WatchForDraw"/> for a transform that moves: a box is set on its own local position (or on
    /// its parent's, <paramref name="byParent"/>), and moves within it do not tell the record.
    /// <paramref name="spread"/> is how far, on each world axis, the world position can get from where it is now
    /// while the box holds. False when that cannot be promised.
    /// </summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal bool CoverForDraw(RenderWorld world, int record, bool byParent, out Vector3 spread)
    {
        spread = default;
        if (GetType() != typeof(Transform)) return false;
        if (_parent is not null && (_parent._kept & Kept.ToWorld) == 0) return false;
        if ((_kept & Kept.Watched) != 0 && (_drawRecord != record || _drawWorld != world)) return false;
        var boxed = byParent ? _parent : this;
        if (boxed is null || boxed.GetType() != typeof(Transform)) return false;
        var frameOwner = boxed._parent;
        if (frameOwner is not null && (frameOwner._kept & Kept.ToWorld) == 0) return false;
        var p = boxed._localPosition;
        if ((boxed._kept & Kept.Boxed) == 0)
        {
            boxed._boxCentre = p;
            boxed._kept |= Kept.Boxed;
            boxed.Unquiet();
        }
        // (a box is left only by a move, which drops it; its records rely on it staying where it is)
        else if (!boxed.InBox(p)) return false;
        // any point of the box, from here
        float dx = BoxHalf + MathF.Abs(p.X - boxed._boxCentre.X), dy = BoxHalf + MathF.Abs(p.Y - boxed._boxCentre.Y);
        var m = frameOwner is null ? Matrix4x4.Identity : frameOwner.localToWorldMatrix;
        spread = new Vector3(
            dx * MathF.Abs(m.M11) + dy * MathF.Abs(m.M21),
            dx * MathF.Abs(m.M12) + dy * MathF.Abs(m.M22),
            dx * MathF.Abs(m.M13) + dy * MathF.Abs(m.M23));
        _kept = (_kept & ~Covered) | Kept.Watched | (byParent ? Kept.CoveredByParent : Kept.CoveredBySelf);
        Unquiet();
        _drawRecord = record;
        _drawWorld = world;
        return true;
    }

    /// <summary>True when this transform's world matrix went since it was last made, or it carries a box: likely moving.</summary>
    internal bool MovedOrBoxed => (_kept & (Kept.ToWorld | Kept.Boxed)) != Kept.ToWorld;

    /// <summary>Stops telling the record (its renderer went away); what only the watch kept fresh is dropped.</summary>
    internal void UnwatchForDraw(RenderWorld world, int record)
    {
        if ((_kept & Kept.Watched) == 0 || _drawRecord != record || _drawWorld != world) return;
        _drawWorld = null;
        _kept &= ~(Kept.Watched | Covered);
        if ((_kept & Kept.ToWorld) == 0) _kept &= ~(Kept.Scale | Kept.Rotation | Kept.Euler | Kept.EulerZ);
    }

    public Vector3 position
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        get
        {
            // a plain transform's local position without the virtual call (a rect transform makes its own)
            var local = GetType() == typeof(Transform) ? _localPosition : localPosition;
            return _parent is null ? local : Vector3.Transform(local, _parent.localToWorldMatrix);
        }
        set
        {
            var local = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
            if (GetType() != typeof(Transform)) localPosition = local;
            else
            {
                _localPosition = local;
                Changed(Change.Position);
            }
        }
    }

    // the world rotation, euler angles and scale of a child are kept while tracked: the same products as walking
    // up the parents each time, made once per change
    public Quaternion rotation
    {
        // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        get
        {
            if (_parent is null) return _localRotation;
            if ((_kept & Kept.Rotation) != 0) return _worldRotation;
            var q = Quaternion.Concatenate(_localRotation, _parent.rotation);
            if (Tracked)
            {
                _worldRotation = q;
                _kept |= Kept.Rotation;
            }
            return q;
        }
        set => localRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get
        {
            if (_parent is null) return _localEuler;
            if ((_kept & Kept.Euler) != 0) return _worldEuler;
            var e = QuaternionToEuler(rotation);
            if (Tracked)
            {
                _worldEuler = e;
                _kept |= Kept.Euler;
            }
            return e;
        }
        set { if (_parent is null) localEulerAngles = value; else rotation = EulerToQuaternion(value); }
    }

    /// <summary>
    /// <see cref="eulerAngles"/>' Z (the turn in the plane, all a 2D draw reads), the same number, without working
    /// out the other two angles when the world angles are not kept.
    /// </summary>
    public float eulerAngleZ
    {
        // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        get
        {
            if (_parent is null) return _localEuler.Z;
            if ((_kept & (Kept.Euler | Kept.EulerZ)) != 0) return _worldEuler.Z;
            float z = QuaternionToEulerZ(rotation);
            if (Tracked)
            {
                _worldEuler.Z = z;
                _kept |= Kept.EulerZ;
            }
            return z;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            if ((_kept & Kept.Scale) != 0) return _worldScale;
            var s = _localScale * _parent.lossyScale;
            if (Tracked)
            {
                _worldScale = s;
                _kept |= Kept.Scale;
            }
            return s;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(Vector3 euler) => localEulerAngles += euler;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {gameObject.name} under its own child {newParent!.gameObject.name}");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        float wz = 0;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; wz = eulerAngles.Z; }

        var host = gameObject.Host;
        var oldScene = gameObject.scene;
        if (_collidersBelow > 0) Physics2D.Collider2D.CountUp(_parent, -_collidersBelow);
        _parent?.ChangedForLists(false);
        if (_parent is not null) _parent._children.Remove(this);
        else oldScene?._roots.Remove(gameObject);
        _parent = newParent;
        ForgetWorldMatrices();
        if (_collidersBelow > 0) Physics2D.Collider2D.CountUp(newParent, _collidersBelow);
        if (newParent is not null)
        {
            newParent._children.Add(this);
            gameObject._scene = null;
        }
        else
        {
            gameObject._scene = oldScene;
            oldScene?._roots.Add(gameObject);
        }

        if (worldPositionStays)
        {
            position = wp;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, parentScale.X), Div(ws.Y, parentScale.Y), Div(ws.Z, parentScale.Z));
            if (newParent is null) localEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, wz);
            else rotation = wr;
        }
        ChangedForLists(true);
        OnParentChanged();
        OnChanged();
        host.RefreshHierarchy(gameObject);
    }

    protected virtual void OnParentChanged() { }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return gameObject.scene?._roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null) Move(_parent._children, this, index);
        else if (gameObject.scene is { } s) Move(s._roots, gameObject, index);
        ChangedForLists(true);
        OnChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var whole = path.AsSpan();
        foreach (var range in whole.Split('/'))
        {
            var part = whole[range];
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public static Quaternion EulerToQuaternion(Vector3 deg)
    {
        const float k = MathF.PI / 180f;
        // z first, then x, then y
        return Quaternion.CreateFromYawPitchRoll(deg.Y * k, deg.X * k, deg.Z * k);
    }

    public static Vector3 QuaternionToEuler(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0 && BitConverter.SingleToInt32Bits(q.Z) == 0 && q.W == 1f
            ? IdentityEuler : ToEuler(q);

    // the pose of most objects (an unturned sprite, every parent of one): its angles as the sums give them, worked out once
    private static readonly Vector3 IdentityEuler = ToEuler(Quaternion.Identity);

    private const float DegreesPerRadian = 180f / MathF.PI;

    private static Vector3 ToEuler(Quaternion q)
    {
        const float k = DegreesPerRadian;
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        return new Vector3(Wrap(pitch * k), Wrap(yaw * k), RollOf(q));
    }

    /// <summary><see cref="QuaternionToEuler"/>'s Z alone, worked out as it does.</summary>
    public static float QuaternionToEulerZ(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0 && BitConverter.SingleToInt32Bits(q.Z) == 0 && q.W == 1f
            ? IdentityEuler.Z : RollOf(q);

    private static float RollOf(Quaternion q) =>
        Wrap(MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z)) * DegreesPerRadian);

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg > 359.9995f) deg = 0f;
        return MathF.Round(deg * 1000f) / 1000f;
    }
}
