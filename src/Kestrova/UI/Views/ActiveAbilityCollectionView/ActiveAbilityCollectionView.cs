using Engine;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The collection tab's view: one element per ability, rebuilt on every show, and a back button.</summary>
public sealed class ActiveAbilityCollectionView : UIView
{
    public Prefab? abilityElementTemplate;
    public RectTransform? abilitiesContainer;
    public Button? backButton;

    public void Show(bool instant)
    {
        backButton?.onClick.RemoveListener(BackHandler);
        backButton?.onClick.AddListener(BackHandler);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        backButton?.onClick.RemoveListener(BackHandler);
        HideView(instant);
    }

    /// <summary>The abilities in catalogue order, each tagged with its name (not its id: the player reads it); entries without data show nothing.</summary>
    public void UpdateView(ActiveAbilityData?[] abilities, int cardsToActivateCount)
    {
        var parent = abilitiesContainer ?? throw new InvalidOperationException($"ActiveAbilityCollectionView on {gameObject.name}: abilitiesContainer is not set");
        var template = abilityElementTemplate ?? throw new InvalidOperationException($"ActiveAbilityCollectionView on {gameObject.name}: the element template is not set");
        parent.DestroyChildren();
        foreach (var ability in abilities)
        {
            if (ability is null) continue;
            template.Instantiate<ActiveAbilityElement>(parent).SetAbility(ability, ability.title, cardsToActivateCount);
        }
    }
}
