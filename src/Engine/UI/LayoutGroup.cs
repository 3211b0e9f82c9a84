/*
 * Stacks child rects in a row or column and reports how much room the stack wants.
 * CalculateLayoutInputHorizontal has to run first, as it collects rectChildren and records the
 * padding. CalcAlongAxis then combines the child sizes into min, preferred and flexible totals per
 * axis, and SetChildrenAlongAxis turns those totals and the actual rect size into positions. The
 * horizontal and vertical groups share both routines and differ in the isVertical flag they pass.
 * A group is registered with UISystem while enabled, and HasInputChanged tells whether children or
 * padding differ from the last collection.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children (those not ignoring layout) inside the padding and
/// reports the size it needs to its own parent. The layout pass runs when a size-related value changed and
/// when the set or order of children changed.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// X holds the width figure, Y the height figure. CalcAlongAxis counts the padding in min and
    /// preferred, but not in flexible.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    /// <summary>
    /// Padding as it was at the last collection. An edit inside the RectOffset object does not pass
    /// through the padding setter, so HasInputChanged compares against these copies.
    /// </summary>
    private int _padL, _padR, _padT, _padB;
    // the list clock when the children were last compared with those laid out
    private long _childrenSeenAt = -1;

    /// <summary>
    /// Children that take part in layout, in sibling order; the later steps of both axes index into
    /// this list.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); Dirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; Dirty(); } }

    protected RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    public int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // The list is refilled in this step alone, so the vertical step and both SetLayout steps
        // work on the children found here.
        rectChildren.Clear();
        CollectChildren(rectChildren);
        _padL = _padding.left; _padR = _padding.right; _padT = _padding.top; _padB = _padding.bottom;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    private void CollectChildren(List<RectTransform> into)
    {
        var ch = transform._children;
        for (int i = 0; i < ch.Count; i++)
        {
            // A skipped child takes up neither a slot nor spacing. HasInputChanged has to apply
            // the same tests, or the two lists would differ with no real change.
            if (ch[i] is not RectTransform rt || !rt.gameObject.activeInHierarchy || rt.IsDestroyed) continue;
            if (Ignores(rt)) continue;
            into.Add(rt);
        }
    }

    private static bool Ignores(RectTransform rt)
    {
        var comps = rt.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i].enabled) return true;
        return false;
    }

    /// <summary>True when the children or the padding differ from what the last layout pass saw.</summary>
    internal bool HasInputChanged()
    {
        // Stays true until CalculateLayoutInputHorizontal copies the new padding.
        if (_padding.left != _padL || _padding.right != _padR || _padding.top != _padT || _padding.bottom != _padB) return true;
        // a child added, moved, shown, hidden or destroyed stamps this transform; until then the children are as seen
        var t = transform;
        if (t._listStamp <= _childrenSeenAt) return false;
        // Recorded before the comparison, so a difference in the children is reported once per
        // stamp; a caller that gets true has to act on it.
        _childrenSeenAt = gameObject.Host.ListClock;
        var ch = t._children;
        int n = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (ch[i] is not RectTransform rt || !rt.gameObject.activeInHierarchy || rt.IsDestroyed || Ignores(rt)) continue;
            // Compared position by position, so swapping two children counts as a change just as
            // adding one does.
            if (n >= rectChildren.Count || rectChildren[n] != rt) return true;
            n++;
        }
        // Catches children gone from the end: A, B, C laid out and A, B present gives n = 2
        // against 3.
        return n != rectChildren.Count;
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>0, 0.5 or 1: where the children sit along an axis (for y, 0 is the top).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var (h, v) = TextLayout.Align(_childAlignment);
        return axis == 0 ? h : v;
    }

    /// <summary>Offset from the start edge of a block of <paramref name="requiredSpaceWithoutPadding"/>, aligned in the free space.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var size = rectTransform.rect.size;
        float available = axis == 0 ? size.X : size.Y;
        // Width 200, padding 10 on both sides and a block of 100 leave 80; centred, the block
        // starts at 10 + 40 = 50. A block too large makes the surplus negative, so a centred one
        // spills over both sides and a right-aligned one over the left.
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Anchors the child to the top-left and places it <paramref name="pos"/> from that edge along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>As <see cref="SetChildAlongAxis(RectTransform,int,float,float)"/>, keeping the child's own size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        // sizeDelta equals the child's size only while its anchors coincide along this axis.
        var sd = child.sizeDelta;
        SetChildAlongAxis(child, axis, pos, axis == 0 ? sd.X : sd.Y);
    }

    protected void Dirty()
    {
        if (gameObject is not null && transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    protected override void OnEnable()
    {
        // Without a RectTransform the group logs an error and stays unregistered, rather than
        // reaching the rectTransform property, which throws.
        if (transform is not RectTransform)
        {
            Debug.LogError($"{GetType().Name} on {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");
            return;
        }
        UISystem.Get().AddGroup(this);
    }

    protected override void OnDisable() => UISystem.Get().RemoveGroup(this);
}

/// <summary>Shared rules of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _expandW = true, _expandH = true, _controlW = true, _controlH = true, _reverse;

    public float spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    /// <summary>Children share leftover width (flexible at least 1).</summary>
    public bool childForceExpandWidth { get => _expandW; set { _expandW = value; Dirty(); } }
    public bool childForceExpandHeight { get => _expandH; set { _expandH = value; Dirty(); } }
    /// <summary>The group sets its children's widths; otherwise it only places them and keeps their sizes.</summary>
    public bool childControlWidth { get => _controlW; set { _controlW = value; Dirty(); } }
    public bool childControlHeight { get => _controlH; set { _controlH = value; Dirty(); } }
    public bool reverseArrangement { get => _reverse; set { _reverse = value; Dirty(); } }

    private void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child is rigid: its current size serves as both min and preferred.
        if (!control)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their own size stays.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? padding_h : padding_v;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis runs across the stack: width for a vertical group, height for a
        // horizontal one.
        bool alongOther = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, expand, out var min, out var pref, out var flex);
            if (alongOther)
            {
                // Across the stack the largest child decides the total; along it, in the other
                // branch, the sizes add up.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(pref + padding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += pref + _spacing;
                totalFlexible += flex;
            }
        }
        // The loop added one spacing too many. Padding 20, children of 50 and 70 and spacing 10
        // sum to 160; taking off 10 gives 150 = 20 + 50 + 10 + 70.
        if (!alongOther && n > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
        // A child's min may exceed its preferred size; keeping preferred at or above min keeps the
        // divisor in SetChildrenAlongAxis from going negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private float padding_h => padding.horizontal;
    private float padding_v => padding.vertical;

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rs = rectTransform.rect.size;
        float size = axis == 0 ? rs.X : rs.Y;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        if (alongOther)
        {
            // Across the stack children don't compete for room: each is sized and aligned on its
            // own against the space inside the padding.
            float inner = size - (axis == 0 ? padding_h : padding_v);
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // a child whose minimum exceeds the room (a narrow window) gets its minimum: the bounds may cross
                float max = flex > 0f ? size : pref;
                // With an inner size of 80, a min of 100 gives 100 and overflows, a rigid child of
                // 60 stays 60, and a flexible one fills the 80. Math.Clamp would throw where min
                // exceeds max.
                float required = inner < min ? min : inner > max ? max : inner;
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // The child keeps its size and is aligned within its slot: a child of 60 in a
                    // slot of 180, centred, moves in by 60.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexMultiplier = 0f;
        // Room beyond the preferred total. With nothing flexible the whole block is shifted by the
        // alignment; otherwise the room is shared by flexible weight: 100 left over with weights 1
        // and 3 gives 25 and 75.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // The padding is taken off here because GetStartOffset adds it back.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding_h : padding_v));
            else itemFlexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        // Tells how far the children grow from min towards preferred: totals of 100 and 200 in a
        // size of 150 give 0.5. Below the min total it stays 0 and the children overflow. Equal
        // totals are skipped to avoid dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int k = 0; k < n; k++)
        {
            // Reversal changes the order of placement, not the sizes or totals: with three
            // children the indices run 2, 1, 0.
            var child = rectChildren[_reverse ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            // With min 40, preferred 80 and a lerp of 0.5 the slot is 60. The flexible part comes
            // in only when size exceeds the preferred total, where the lerp is 1 if the totals
            // differ.
            float childSize = min + (pref - min) * minMaxLerp + flex * itemFlexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot rather than the child's own size, so an uncontrolled child
            // smaller than its slot doesn't pull the next one closer.
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Has to come first: it fills rectChildren, and CalcAlongAxis would otherwise sum the
        // children of the previous pass.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Relies on the children collected by the horizontal step; here the tallest child sets the
    /// height.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects before summing, as in the horizontal group; on this axis the widest child then
        // sets the width.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Height is the stacking axis here, so child heights and spacing add up.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
