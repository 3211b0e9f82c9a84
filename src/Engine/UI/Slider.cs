/*
 * Turns left-button presses and drags into a number within a range and shows it by moving the
 * anchors of two optional rects. Pointer input goes through UpdateDrag, which converts the screen
 * point to a fraction and assigns normalizedValue; that leads through value to Set, the one place
 * that writes _value. Set limits the number, calls UpdateVisuals and then, if asked, raises
 * onValueChanged. Changing the range or whole-number mode takes the same path silently.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the slider.
/// <see cref="fillRect"/> is stretched to the value and <see cref="handleRect"/> placed at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private Direction _direction = Direction.LeftToRight;
    private RectTransform? _fillRect, _handleRect;

    public readonly UIEvent<float> onValueChanged = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    /// <summary>
    /// A stored value outside the new range is pulled in without an event: at value 8, setting the
    /// maximum to 5 leaves 5 and listeners hear nothing.
    /// </summary>
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range still works: from
        // 10 to 0, value 7.5 gives -2.5 / -10 = 0.25.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so the bounds are sorted
        // first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        // An equal value raises no event, but the rects are still refreshed because the range may
        // have changed around it.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (_fillRect is { IsDestroyed: false } f)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            // At n = 0.25 a reversed fill spans 0.75 to 1, a normal one 0 to 0.25.
            if (Reversed) { if (axis == 0) aMin.X = 1f - n; else aMin.Y = 1f - n; }
            else { if (axis == 0) aMax.X = n; else aMax.Y = n; }
            f.anchorMin = aMin;
            f.anchorMax = aMax;
        }
        if (_handleRect is { IsDestroyed: false } h)
        {
            float p = Reversed ? 1f - n : n;
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            // Equal anchors pin the handle to one point along the axis, while it stays stretched
            // across the other.
            if (axis == 0) { aMin.X = aMax.X = p; }
            else { aMin.Y = aMax.Y = p; }
            h.anchorMin = aMin;
            h.anchorMax = aMax;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData e)
    {
        // Anchors are fractions of the parent's rect, so the pointer is measured in that same
        // rect.
        var area = (_handleRect?.parent ?? _fillRect?.parent) as RectTransform ?? transform as RectTransform;
        if (area is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, out var local)) return;
        var r = area.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        // With r.x = -100 and width 200, a local X of 50 gives 0.75, or 0.25 once reversed.
        float t = axis == 0 ? (local.X - r.x) / size : (local.Y - r.y) / size;
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
