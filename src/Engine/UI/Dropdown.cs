/*
 * Shows one chosen option in a caption and builds a list on demand for picking another.
 * Assignments to the value go through Set, which clamps the index, refreshes the caption and then
 * notifies if asked. A click toggles Show and Hide: Show creates a transparent blocker and a
 * scrollable list above it under the root canvas, and Hide destroys both. Code that edits options
 * directly must call RefreshShownValue itself, and a list already open keeps the items it was
 * built with.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>: the caption shows the chosen one; a click opens a scrollable list over
/// everything else, and picking an item sets <see cref="value"/>. A press outside the list closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text, Sprite? image = null) { this.text = text ?? ""; this.image = image; }
    }

    /// <summary>Sorting order of the open list (the blocker behind it sits one lower).</summary>
    public const int ListSortingOrder = 30000;

    /// <summary>
    /// Index into options, 0 when there are none. Removing options directly can leave it past the
    /// end, which RefreshShownValue shows as an empty caption.
    /// </summary>
    private int _value;
    /// <summary>
    /// Both are set by Show and cleared by Hide, and they sit under the root canvas, not under this
    /// object.
    /// </summary>
    private GameObject? _list, _blocker;

    /// <summary>
    /// Optional; the open list also takes its font and font size from it.
    /// </summary>
    public Text? captionText;
    public Image? captionImage;
    public readonly List<OptionData> options = new();
    public readonly UIEvent<int> onValueChanged = new();

    /// <summary>Height of one list item; 0 uses the dropdown's own height.</summary>
    public float itemHeight;
    /// <summary>
    /// Limits the height of the list, not its items: the rest are reached by scrolling.
    /// </summary>
    public int maxVisibleItems = 6;
    public Color listColor = new(0.12f, 0.13f, 0.17f, 1f);
    public Color itemColor = new(0.2f, 0.22f, 0.28f, 1f);
    public Color selectedItemColor = new(0.28f, 0.42f, 0.72f, 1f);
    public Color itemTextColor = Color.white;
    public float cornerRadius;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. The empty case is split off because
        // Math.Clamp throws when its maximum, here -1, is below its minimum.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // An unchanged index raises no event, but the caption is still refreshed because the
        // option behind it may have changed.
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>
    /// The destroyed check covers a list that went away without Hide, for example along with the
    /// root canvas.
    /// </summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index without raising onValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText is { IsDestroyed: false } t) t.text = option?.text ?? "";
        if (captionImage is { IsDestroyed: false } img)
        {
            img.sprite = option?.image;
            // An Image without a sprite would still draw a plain rectangle, so it is switched off
            // for options that have none.
            img.enabled = option?.image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || options.Count == 0) return;
        // The root canvas is the parent so that no mask or nested canvas around the dropdown clips
        // or orders the list.
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        if (root is null || root.transform is not RectTransform rootRt)
        {
            Debug.LogError($"dropdown {gameObject.name} is not under a canvas: it cannot open its list");
            return;
        }
        var self = (RectTransform)transform;
        var corners = new Vector3[4];
        self.GetWorldCorners(corners);
        // The corners come as bottom left, top left, top right; in the root's local space they
        // share units with the sizes set below.
        var bottomLeft = rootRt.InverseTransformPoint(corners[0]);
        var topLeft = rootRt.InverseTransformPoint(corners[1]);
        var topRight = rootRt.InverseTransformPoint(corners[2]);
        float width = topRight.X - topLeft.X;
        float itemH = itemHeight > 0f ? itemHeight : MathF.Max(1f, topLeft.Y - bottomLeft.Y);
        float listH = itemH * Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        // With 10 options of height 80 and 6 visible, listH is 480. For a root bottom at -960, a
        // dropdown bottom at -200 fits (-680), while one at -600 would reach -1080, so the list
        // opens above.
        bool below = bottomLeft.Y - listH >= rootRt.rect.yMin;

        _blocker = new GameObject("Dropdown Blocker", typeof(RectTransform));
        var brt = (RectTransform)_blocker.transform;
        brt.SetParent(rootRt, false);
        brt.anchorMin = Vector2.Zero; brt.anchorMax = Vector2.One; brt.sizeDelta = Vector2.Zero; brt.anchoredPosition = Vector2.Zero;
        var bc = _blocker.AddComponent<Canvas>();
        // Without overrideSorting a nested canvas draws with its parent and its sortingOrder has
        // no effect.
        bc.overrideSorting = true; bc.sortingOrder = ListSortingOrder - 1;
        _blocker.AddComponent<Image>().color = Color.clear;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        _list = new GameObject("Dropdown List", typeof(RectTransform));
        var lrt = (RectTransform)_list.transform;
        lrt.SetParent(rootRt, false);
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the corner touching the dropdown, so the list grows down from its bottom
        // edge or up from its top edge.
        lrt.pivot = below ? new Vector2(0f, 1f) : new Vector2(0f, 0f);
        lrt.sizeDelta = new Vector2(width, listH);
        lrt.anchoredPosition = below ? new Vector2(bottomLeft.X, bottomLeft.Y) : new Vector2(topLeft.X, topLeft.Y);
        var lc = _list.AddComponent<Canvas>();
        lc.overrideSorting = true; lc.sortingOrder = ListSortingOrder;
        var bg = _list.AddComponent<Image>();
        bg.color = listColor;
        bg.cornerRadius = cornerRadius;
        _list.AddComponent<RectMask2D>();
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var content = new GameObject("Content", typeof(RectTransform));
        var crt = (RectTransform)content.transform;
        crt.SetParent(lrt, false);
        crt.anchorMin = new Vector2(0f, 1f); crt.anchorMax = new Vector2(1f, 1f); crt.pivot = new Vector2(0.5f, 1f);
        // Full height of all the options; the part beyond listH is what scrolls.
        crt.sizeDelta = new Vector2(0f, itemH * options.Count);
        crt.anchoredPosition = Vector2.Zero;
        scroll.content = crt;

        var font = captionText?.font ?? Font.Default;
        float fontSize = captionText?.fontSize ?? itemH * 0.5f;
        for (int i = 0; i < options.Count; i++)
        {
            // The click handler needs its own copy: captured directly, i would equal options.Count
            // in every handler once the loop ends.
            int index = i;
            var item = new GameObject($"Item {i}: {options[i].text}", typeof(RectTransform));
            var irt = (RectTransform)item.transform;
            irt.SetParent(crt, false);
            irt.anchorMin = new Vector2(0f, 1f); irt.anchorMax = new Vector2(1f, 1f); irt.pivot = new Vector2(0.5f, 1f);
            irt.sizeDelta = new Vector2(0f, itemH - 2f);
            // Leaves 1 unit free above and below each item: at itemH 80, item 1 is 78 high and
            // spans -81 to -159 within its slot of -80 to -160.
            irt.anchoredPosition = new Vector2(0f, -i * itemH - 1f);
            var img = item.AddComponent<Image>();
            img.color = i == _value ? selectedItemColor : itemColor;
            // Setting value runs the onValueChanged listeners before Hide, so they still see the
            // list as expanded.
            item.AddComponent<Button>().onClick.AddListener(() => { value = index; Hide(); });

            var label = new GameObject("Label", typeof(RectTransform));
            var trt = (RectTransform)label.transform;
            trt.SetParent(irt, false);
            trt.anchorMin = Vector2.Zero; trt.anchorMax = Vector2.One;
            trt.offsetMin = new Vector2(itemH * 0.3f, 0f); trt.offsetMax = new Vector2(-itemH * 0.3f, 0f);
            var text = label.AddComponent<Text>();
            text.font = font;
            text.fontSize = fontSize;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleLeft;
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            // Keeps the label from catching the press meant for the item's button beneath it.
            text.raycastTarget = false;
            text.text = options[i].text;
        }
        // show the chosen item
        if (options.Count > maxVisibleItems && maxVisibleItems > 0)
            crt.anchoredPosition = new Vector2(0f, Math.Clamp(_value * itemH, 0f, itemH * options.Count - listH));
    }

    /// <summary>Closes the list (its objects go at the end of the frame).</summary>
    public void Hide()
    {
        if (_list is { IsDestroyed: false } l) Destroy(l);
        if (_blocker is { IsDestroyed: false } b) Destroy(b);
        // Destroy takes effect at the end of the frame; clearing the fields now makes IsExpanded
        // false at once, so Show can open a new list in the same frame.
        _list = null;
        _blocker = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The list is not a child of this object, so disabling the dropdown would otherwise leave
        // it and the blocker on screen.
        Hide();
        base.OnDisable();
    }
}
