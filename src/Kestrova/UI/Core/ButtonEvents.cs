using System.Collections;
using Engine;
using Engine.Tasks;
using Engine.UI;

namespace Kestrova;

/// <summary>
/// A press-and-hold button: while held it repeats <see cref="EventPressed"/> (first after
/// <see cref="startDelay"/> + <see cref="seconds"/> of game time, then every <see cref="seconds"/>), and it
/// raises <see cref="EventClick"/> only for a press that released before any repeat.
/// </summary>
public sealed class ButtonEvents : Component, IPointerDownHandler, IPointerUpHandler
{
    public event Action? EventPressed;
    public event Action? EventClick;

    public float startDelay = 1f;
    public float seconds = 0.25f;

    private bool _pressed;
    private bool _pressedFired;
    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    /// <summary>Ends the current hold: no more repeats, and the release raises nothing.</summary>
    public void Stop() => _pressed = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!RequireButton().IsInteractable()) return;
        _pressed = true;
        _pressedFired = false;
        this.StartRoutine(Hold());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed) return;
        _pressed = false;
        this.StopAllRoutines();
        if (!_pressedFired) EventClick?.Invoke();
    }

    private IEnumerator Hold()
    {
        float elapsed = -startDelay;
        while (_pressed)
        {
            elapsed += Time.deltaTime;
            if (elapsed < seconds)
            {
                yield return null;
                continue;
            }
            // the same frame's step counts again after a repeat
            _pressedFired = true;
            EventPressed?.Invoke();
            elapsed = 0f;
        }
    }

    private Button RequireButton() => _button ??= GetComponent<Button>()
        ?? throw new InvalidOperationException($"ButtonEvents on {gameObject.name} needs a Button on the same object");
}
