/*
 * Picks one layout from a list by comparing screen proportions, then writes that layout's flagged
 * values onto the components of its own object. Awake hooks the selection to the show events of a
 * UIView on the same object, if there is one, and runs it once directly. Nothing here watches the
 * screen size, so a change takes effect at the next call of UpdateLayout.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrova.UI;

/// <summary>
/// Switches its element between edited layouts by the screen's aspect ratio (width / height): the nearest
/// layout wins, the earlier one on a tie. Applied when created and at the start and end of every show of
/// the view on the same object.
/// </summary>
public sealed class AdaptiveElement : Component
{
    /// <summary>
    /// Each flag guards the values declared after it. An unflagged value is left as it stands, not
    /// reset, so what one layout changed stays after a switch to another that lacks the flag.
    /// </summary>
    [Serializable]
    public sealed class Layout
    {
        public string name = "";
        public float aspectRatio;
        public bool changedCanvas;
        public float matchWidthOrHeight;
        public bool changedPosition;
        public Vector2 localPosition;
        public bool changedAnchored;
        public Vector2 anchoredPosition;
        public bool changedSize;
        public Vector2 size;
        public bool changedScale;
        public Vector3 localScale = Vector3.One;
        public bool chRectOffsetMax;
        public Vector2 offsetMax;
        public bool changedFont;
        public int fontSize;
        public bool chGridLayoutGroup;
        public Vector2 gridCellSize;
        public Vector2 gridSpacing;
        public bool chVerticalLayoutGroup;
        public int verticalGroupBottom;
        public float verticalGroupSpacing;
    }

    public List<Layout> layouts = new();

    protected override void Awake()
    {
        if (GetComponent<UIView>() is { } view)
        {
            view.showBehavior.OnStart += UpdateLayout;
            view.showBehavior.OnFinished += UpdateLayout;
        }
        UpdateLayout();
    }

    public void UpdateLayout(object? sender) => UpdateLayout();

    public void UpdateLayout()
    {
        // Also guards the read of the first layout below.
        if (layouts.Count == 0) return;
        // The cast avoids integer division and Max avoids dividing by zero. At 1920x1080 the ratio
        // is about 1.78, so of layouts at 1.33 and 2.0 the second wins (0.22 against 0.44).
        float ratio = (float)Screen.width / Math.Max(1, Screen.height);
        var best = layouts[0];
        float bestDiff = MathF.Abs(best.aspectRatio - ratio);
        for (int i = 1; i < layouts.Count; i++)
        {
            float d = MathF.Abs(layouts[i].aspectRatio - ratio);
            if (d < bestDiff) { best = layouts[i]; bestDiff = d; }
        }
        OnChangeAspectRation(best);
    }

    public void OnChangeAspectRation(Layout layout)
    {
        // A canvas layout sets only the scaler: its other flags are ignored, even when no
        // CanvasScaler is found.
        if (layout.changedCanvas)
        {
            var scaler = GetComponent<CanvasScaler>();
            if (scaler is not null) scaler.matchWidthOrHeight = layout.matchWidthOrHeight;
            return;
        }
        if (transform is RectTransform rt)
        {
            // These setters touch overlapping parts of one rectangle, so with several flags set
            // their order matters.
            if (layout.changedSize) rt.sizeDelta = layout.size;
            if (layout.changedPosition) rt.localPosition = new Vector3(layout.localPosition, 0f);
            if (layout.changedAnchored) rt.anchoredPosition = layout.anchoredPosition;
            if (layout.changedScale) rt.localScale = layout.localScale;
            if (layout.chRectOffsetMax) rt.offsetMax = layout.offsetMax;
        }
        if (layout.changedFont && GetComponent<Text>() is { } text) text.fontSize = layout.fontSize;
        if (layout.chGridLayoutGroup && GetComponent<GridLayoutGroup>() is { } grid)
        {
            grid.cellSize = layout.gridCellSize;
            grid.spacing = layout.gridSpacing;
        }
        if (layout.chVerticalLayoutGroup && GetComponent<VerticalLayoutGroup>() is { } vertical)
        {
            var p = vertical.padding;
            // Only the bottom padding comes from the layout; the other three sides keep their
            // current values.
            vertical.padding = new RectOffset(p.left, p.right, p.top, layout.verticalGroupBottom);
            vertical.spacing = layout.verticalGroupSpacing;
        }
    }
}
