using System.Numerics;
using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// Combat numbers over units, shown only while the saved switch "isShowBattleText" is on; the switch is read at
/// start-up and again whenever the settings window reports a change. An overlay that is never hidden.
/// </summary>
public sealed class BattleTextController : ViewController<BattleTextView>, IController, ICombatTextDisplay
{
    public const string ViewName = "BattleTextView";

    [Inject] private Game _game = null!;
    private SettingsController? _settings;
    private bool _isActive = true;

    /// <summary>Whether new numbers are shown (a copy of the saved switch).</summary>
    public bool isActive => _isActive;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<BattleTextView>(_game, ViewName);
        _settings = Menu.Get<SettingsController>();
        if (_settings is not null) _settings.EventSettingsChanged += SettingsChangedHandler;
    }

    public void Init() => SettingsChangedHandler();

    public void SettingsChangedHandler() => _isActive = SaveBoxLoader.Load().isShowBattleText;

    /// <summary>A number at a unit's world position; "Crit" labels use the critical motion and offset.</summary>
    public void Show(Vector3 position, string text, bool crit)
    {
        if (!_isActive) return;
        view.Show(position, text, crit, crit ? BattleTextView.CritKind : BattleTextView.DefaultKind);
    }

    public void HideAllText() => view.HideAllText();

    public void Show(bool instant) { }

    public void Hide(bool instant) { }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        if (_settings is not null) _settings.EventSettingsChanged -= SettingsChangedHandler;
        _view = null;
    }

}
