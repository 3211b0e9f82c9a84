namespace Engine.UI;

/// <summary>
/// A clickable control: <see cref="onClick"/> runs when the left pointer is released over the same button it
/// was pressed on, while the button is interactable. <see cref="onPressed"/> and <see cref="onReleased"/>
/// report each press and its release with the pointer id (0 = left / touch 0).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private bool _pressed;

    public readonly UIEvent onClick = new();
    public readonly UIEvent<int> onPressed = new();
    public readonly UIEvent<int> onReleased = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _pressed = true;
        onPressed.Invoke(eventData.pointerId);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!_pressed) return;
        _pressed = false;
        onReleased.Invoke(eventData.pointerId);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected override void OnDisable()
    {
        _pressed = false;
        base.OnDisable();
    }
}
