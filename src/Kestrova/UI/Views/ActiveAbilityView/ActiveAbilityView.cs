using Engine;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The pop-up that announces a newly charged hero ability: one card per ability and its take button.</summary>
public sealed class ActiveAbilityView : UIView
{
    public event Action<ActiveAbilityData>? EventTakeAbility;

    public float oneElementHeight = 600f;
    public float twoElementsHeight = 800f;
    public Engine.UI.RectTransform? container;
    public ActiveAbilityElement[] elements = [];

    private bool _elementsHooked;
    private readonly OpeningTapGuard _tapGuard = new();

    public void Show(bool instant)
    {
        if (!_elementsHooked) _tapGuard.Opened();
        HookElements(true);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        HookElements(false);
        HideView(instant);
    }

    /// <summary>Fills the cards in order, the first one marked new; the others are hidden.</summary>
    public void UpdateView(ActiveAbilityData[] abilities)
    {
        for (int i = 0; i < elements.Length; i++)
        {
            bool used = i < abilities.Length;
            elements[i].gameObject.SetActive(used);
            if (used) elements[i].SetAbility(abilities[i], i == 0);
        }
        container?.SetHeight(abilities.Length == 1 ? oneElementHeight : twoElementsHeight);
    }

    // a second show while open must not hook the cards twice
    private void HookElements(bool on)
    {
        if (_elementsHooked == on) return;
        _elementsHooked = on;
        foreach (var e in elements)
            if (on) e.EventClick += TakeHandler;
            else e.EventClick -= TakeHandler;
    }

    private void TakeHandler(ActiveAbilityData ability)
    {
        if (!_tapGuard.Refuses()) EventTakeAbility?.Invoke(ability);
    }
}
