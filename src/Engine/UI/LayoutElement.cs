/*
 * Holds two components that steer layout from the object they sit on: LayoutElement reports fixed
 * sizes or opts the object out, ContentSizeFitter resizes its own rect. Changing a property,
 * enabling or disabling only marks the RectTransform dirty; the values take effect when a layout
 * pass reads them or calls SetLayoutHorizontal and SetLayoutVertical.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object (values below 0 leave them alone), or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// A new element overrides nothing until a size is set; 0 is a real override, not an unset
    /// value.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so this element ranks over a group on the same
    /// object.
    /// </summary>
    private int _priority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }
    public float minWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float minHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }
    public int layoutPriority { get => _priority; set { _priority = value; Dirty(); } }

    /// <summary>
    /// Nothing to compute, as the sizes come straight from the properties.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Dirty()
    {
        if (gameObject is not null && transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}

/// <summary>Sizes its own rect to the min or preferred size of what is on it (a text, a layout group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _h, _v;

    public FitMode horizontalFit { get => _h; set { _h = value; Dirty(); } }
    public FitMode verticalFit { get => _v; set { _v = value; Dirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);
    public void SetLayoutVertical() => Fit(1, _v);

    private void Fit(int axis, FitMode mode)
    {
        // Unconstrained leaves the rect alone, including a size that an earlier fit gave it.
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on axis 0 being the horizontal member and 1 the vertical one.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void Dirty()
    {
        if (gameObject is not null && transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}
