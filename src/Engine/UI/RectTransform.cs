using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle. In a canvas, world units are screen pixels
/// (origin bottom-left, y up), so <see cref="Transform.position"/> of a UI element is where it sits on screen.
/// <see cref="localPosition"/> is the pivot in the parent's space (relative to the parent's pivot) and is
/// derived from the anchors, so tweens on position, local position or anchored position all agree.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;
    private UISystem? _ui;

    // components that register themselves (the canvas once awake, the others while enabled),
    // so the draw pass needs no lookups
    internal Canvas? _canvas;
    internal CanvasGroup? _group;
    internal Graphic? _graphic;
    internal ClipperBase? _clipper;
    // queued for the next layout pass, which lays out the tree under it
    internal bool _layoutQueued;

    internal UISystem UI => _ui ??= gameObject.Host.GetSystem<UISystem>();

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; OnChanged(); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set { _anchoredPosition = new Vector2(value.X, value.Y); _z = value.Z; OnChanged(); }
    }

    /// <summary>Lower-left corner of the rect relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner of the rect relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    internal Vector2 Size
    {
        get
        {
            if (DrivingCanvas() is { } c) return c.RootSize;
            var p = ParentRect().size;
            return p * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            if (DrivingCanvas() is { } c)
            {
                // a root canvas covers the window whatever it hangs under
                var center = new Vector3(c.RootCenter, 0f);
                return parent is null ? center : Vector3.Transform(center, parent.worldToLocalMatrix);
            }
            return new Vector3(AnchorReference(ParentRect()) + _anchoredPosition, _z);
        }
        set
        {
            if (DrivingCanvas() is not null) return;
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRect());
            _z = value.Z;
            OnChanged();
        }
    }

    public override Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().size;
        var s = _sizeDelta;
        if (i == 0) s.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else s.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = s;
    }

    /// <summary>Anchors the rect to one parent edge, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { aMin.X = aMax.X = anchor; sd.X = size; }
        else { aMin.Y = aMax.Y = anchor; sd.Y = size; }
        float p = axis == 0 ? _pivot.X : _pivot.Y;
        float pos = end ? -inset - size * (1f - p) : inset + size * p;
        if (axis == 0) ap.X = pos; else ap.Y = pos;
        // a layout pass places every child again: one already in place is no change
        if (Same(_anchorMin, aMin) && Same(_anchorMax, aMax) && Same(_sizeDelta, sd) && Same(_anchoredPosition, ap)) return;
        _anchorMin = aMin; _anchorMax = aMax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>The rect's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of at least 4 points", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The rect's corners in world space (screen pixels in a canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    /// <summary>Marks the layout of the canvas this rect is in for rebuilding.</summary>
    public void MarkLayoutDirty() => UISystemIfAny()?.MarkLayoutDirty(this);

    /// <summary>
    /// For content changes (text, sprite): only a layout that reads this object's preferred size cares,
    /// that is a group on the parent or a size fitter on the object itself.
    /// </summary>
    internal void MarkLayoutDirtyIfControlled()
    {
        if (UISystemIfAny() is not { } ui) return;
        if (Has<ILayoutSelfController>(gameObject) || parent is { } p && Has<ILayoutGroup>(p.gameObject)) ui.MarkLayoutDirty(this);
    }

    /// <summary>Whether the object has a live, switched-on component of the kind.</summary>
    internal static bool Has<T>(GameObject go) where T : class
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].enabled && !comps[i].IsDestroyed) return true;
        return false;
    }

    internal UISystem? UISystemIfAny() => _ui ??= gameObject?.Host.FindSystem<UISystem>();

    private void Changed()
    {
        UISystemIfAny()?.MarkLayoutDirty(this);
        OnChanged();
    }

    internal Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    internal Vector2 AnchorReference(Rect parentRect) => new(
        parentRect.x + parentRect.width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X),
        parentRect.y + parentRect.height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y));

    /// <summary>Rect and pivot position of this transform for a known parent rect (the draw pass walks top-down).</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal void ComputeLocal(in Rect parentRect, out Rect localRect, out Vector2 localPos)
    {
        if (DrivingCanvas() is { } c)
        {
            var rs = c.RootSize;
            localRect = new Rect(-_pivot.X * rs.X, -_pivot.Y * rs.Y, rs.X, rs.Y);
            localPos = c.RootCenter;
            return;
        }
        var s = parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
        localRect = new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        localPos = AnchorReference(parentRect) + _anchoredPosition;
    }

    /// <summary>The 2D part of the local pose: scale, z rotation, then translation to <paramref name="localPos"/>.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal Matrix3x2 LocalMatrix2D(Vector2 localPos)
    {
        var s = localScale;
        var q = localRotation;
        Matrix3x2 m;
        if (q == Quaternion.Identity) m = new Matrix3x2(s.X, 0, 0, s.Y, 0, 0);
        else
        {
            var ax = Vector3.Transform(Vector3.UnitX, q);
            var len = MathF.Sqrt(ax.X * ax.X + ax.Y * ax.Y);
            float c = len > 1e-6f ? ax.X / len : 1f, sn = len > 1e-6f ? ax.Y / len : 0f;
            m = new Matrix3x2(s.X * c, s.X * sn, -s.Y * sn, s.Y * c, 0, 0);
        }
        m.M31 = localPos.X;
        m.M32 = localPos.Y;
        return m;
    }

    /// <summary>The root canvas that sizes this rect to the screen, if any.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal Canvas? DrivingCanvas()
    {
        var go = gameObject;
        if (go._canvasCount == 0) return null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.IsDestroyed) return c.isRootCanvas ? c : null;
        return null;
    }

    protected override void OnPoseChanged() => ChangedForLists(false);

    protected override void OnEnable() => UISystemIfAny()?.MarkLayoutDirty(this);
    protected override void OnDisable() => UISystemIfAny()?.MarkLayoutDirty(this);
    protected override void OnParentChanged() => UISystemIfAny()?.MarkLayoutDirty(this);
}
