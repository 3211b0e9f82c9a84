/*
 * Builds one card for each entry of the unit array, in array order, and reports when the window
 * should close. Both buttons lead to CloseHandler, which only raises EventClose; the window stays
 * open until its owner answers with Hide.
 */
using Engine;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The enemy units of one level, one card each, in the order they first appear.</summary>
public sealed class LevelInfoView : UIView
{
    public event Action? EventClose;

    public Button? closeButton;
    public Button? backButton;
    public Prefab? unitTemplate;
    public RectTransform? unitsContainer;

    public void Show(bool instant)
    {
        // Show may come twice without a Hide between; removing first keeps one handler per button,
        // so a click raises EventClose once.
        RemoveListeners();
        closeButton?.onClick.AddListener(CloseHandler);
        backButton?.onClick.AddListener(CloseHandler);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        RemoveListeners();
        HideView(instant);
    }

    public void UpdateView(CharacterData[] units)
    {
        // Both references are checked before the old cards are destroyed, so a failure leaves them
        // in place.
        var container = unitsContainer ?? throw new InvalidOperationException($"LevelInfoView on {gameObject.name}: unitsContainer is not set");
        var template = unitTemplate ?? throw new InvalidOperationException($"LevelInfoView on {gameObject.name}: the unit card template is not set");
        container.DestroyChildren();
        foreach (var unit in units) template.Instantiate<UnitElement>(container).SetData(unit);
    }

    public void CloseHandler() => EventClose?.Invoke();

    private void RemoveListeners()
    {
        closeButton?.onClick.RemoveListener(CloseHandler);
        backButton?.onClick.RemoveListener(CloseHandler);
    }
}
