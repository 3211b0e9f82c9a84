using Engine;
using Engine.UI;
using Kestrova.UI;

namespace VantrelUI;

/// <summary>
/// A code-driven button over the canvas button on its object: <see cref="EventPressed"/> on an allowed press,
/// <see cref="EventClick"/> on the release that ends it (wherever the pointer is then), a locked state that
/// keeps both quiet, a caption and a loading state with a spinner.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public event Action? EventPressed;
    public event Action? EventClick;
    /// <summary>Raised with the new value every time <see cref="IsLocked"/> is set, also when it did not change.</summary>
    public event Action<bool>? EventLocked;

    public Text? caption;
    /// <summary>The reward or advertisement mark, hidden while loading.</summary>
    public Image? sprRewardIcon;
    public DotPreloader? preloader;

    private bool _isLocked;
    private bool _pressed;
    private Button? _button;
    private bool _active = true;

    public bool IsLocked
    {
        get => _isLocked;
        set
        {
            _isLocked = value;
            EventLocked?.Invoke(value);
        }
    }

    /// <summary>Shows the spinner instead of the reward mark; loading does not lock the button.</summary>
    public bool IsLoading
    {
        set
        {
            if (value)
            {
                preloader?.Show();
                sprRewardIcon?.gameObject.SetActive(false);
            }
            else
            {
                preloader?.Hide();
                sprRewardIcon?.gameObject.SetActive(true);
            }
        }
    }

    public string Caption
    {
        get => caption?.text ?? "";
        set { if (caption is not null) caption.text = value; }
    }

    /// <summary>The last value given (true until first set), not the object's real state.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            gameObject.SetActive(value);
        }
    }

    /// <summary>True while a press is in progress.</summary>
    public bool IsPressed => _pressed;

    protected override void Awake() => _button = GetComponent<Button>();

    /// <summary>Ends the current press without a click.</summary>
    public void Stop() => _pressed = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        var button = _button ??= GetComponent<Button>()
            ?? throw new InvalidOperationException($"UIButton on {gameObject.name} needs a Button on the same object");
        if (!button.IsInteractable()) return;
        _pressed = true;
        if (!_isLocked) EventPressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed) return;
        _pressed = false;
        if (!_isLocked) EventClick?.Invoke();
    }
}
