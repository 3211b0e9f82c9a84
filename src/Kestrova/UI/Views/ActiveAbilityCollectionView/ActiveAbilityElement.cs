using Engine;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>
/// One hero ability as a card: in the collection it informs (the button hidden, a line telling how many cards
/// activate it); in the ability pop-up it is the card the player takes.
/// </summary>
public sealed class ActiveAbilityElement : Component
{
    public const string NewTerm = "ActiveAbilities/New";
    public const string OldTerm = "ActiveAbilities/Old";
    public const string TakeTerm = "ActiveAbilities/Take";
    public const string KeepTerm = "ActiveAbilities/Keep";

    /// <summary>The element's button was pressed, with its ability.</summary>
    public event Action<ActiveAbilityData>? EventClick;

    public Button? button;
    public Text? titleText;
    public Text? tagText;
    public Text? descriptionText;
    public Text? buttonText;
    public Text? activateText;
    /// <summary>The activation line: {0} the cards needed, {1} the tag text; a localization term.</summary>
    public string activateTextTemplate = "ActiveAbilities/ActivateLine";
    public Image? iconImage;

    private ActiveAbilityData? _abilityData;

    public ActiveAbilityData? abilityData => _abilityData;

    protected override void OnEnable() => button?.onClick.AddListener(ClickHandler);

    protected override void OnDisable() => button?.onClick.RemoveListener(ClickHandler);

    /// <summary>The pop-up's fill: "New" goes with "Take", "Old" with "Keep".</summary>
    public void SetAbility(ActiveAbilityData ability, bool isNew)
    {
        Fill(ability);
        if (tagText is not null) LocalizedText.Show(tagText, isNew ? NewTerm : OldTerm);
        if (buttonText is not null) LocalizedText.Show(buttonText, isNew ? TakeTerm : KeepTerm);
    }

    /// <summary>The collection's fill: the tag is the given name and the button is hidden.</summary>
    public void SetAbility(ActiveAbilityData ability, string characterName, int cardsToActivateCount)
    {
        Fill(ability);
        if (tagText is not null) tagText.text = characterName;
        button?.gameObject.SetActive(false);
        if (activateText is not null)
            activateText.text = LocText.Format(activateTextTemplate, cardsToActivateCount, characterName);
    }

    private void Fill(ActiveAbilityData ability)
    {
        _abilityData = ability ?? throw new ArgumentNullException(nameof(ability));
        if (titleText is not null) LocalizedText.Show(titleText, ability.titleTerm);
        if (descriptionText is not null) LocalizedText.Show(descriptionText, ability.descriptionTerm);
        if (iconImage is not null) iconImage.sprite = ability.icon;
    }

    private void ClickHandler()
    {
        if (_abilityData is not null) EventClick?.Invoke(_abilityData);
    }
}
