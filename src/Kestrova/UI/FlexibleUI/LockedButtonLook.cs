using Engine;
using Engine.UI;

namespace VantrelUI;

/// <summary>Greys a <see cref="UIButton"/> out while it is locked, so a button that would do nothing does not look as if it would.</summary>
public sealed class LockedButtonLook : Component
{
    public CanvasGroup? group;
    public float lockedAlpha = 0.45f;

    private UIButton? _button;

    protected override void Awake()
    {
        _button = GetComponent<UIButton>()
            ?? throw new InvalidOperationException($"LockedButtonLook on {gameObject.name} needs a UIButton on the same object");
        group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _button.EventLocked += Show;
        Show(_button.IsLocked);
    }

    protected override void OnDestroy()
    {
        if (_button is not null) _button.EventLocked -= Show;
    }

    private void Show(bool locked)
    {
        if (group is not null) group.alpha = locked ? lockedAlpha : 1f;
    }
}
