/*
 * Fills one hero's card and reports a click together with that hero. SetData stores the hero,
 * writes its texts, icon and experience, and passes the lock state to SetLocked, which decides
 * what is visible. The button listener lives from enable to disable, and a click reports the hero
 * that SetData stored last.
 */
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel;

namespace Vantrel.UI;

/// <summary>One hero card: name, icon, level and experience, or the lock with its unlock level.</summary>
public sealed class BuildingElement : Component
{
    public event Action<BuildingData>? EventClick;

    public Button? button;
    public Text? nameText;
    public Image? iconImage;
    public Text? levelText;
    public string levelTextTerm = "Heroes/Level";
    public Text? lockedText;
    public string lockedTextTerm = "Heroes/UnlockedOn";
    public ProgressBarUI? progressBar;
    public GameObject? lockedOverlay;
    public GameNotificationUi? gameNotificationUi;

    private BuildingData? _buildingData;

    public BuildingData? buildingData => _buildingData;

    protected override void OnEnable() => button?.onClick.AddListener(ClickHandler);

    protected override void OnDisable() => button?.onClick.RemoveListener(ClickHandler);

    public void SetData(BuildingData hero)
    {
        _buildingData = hero;
        if (nameText is not null) LocalizedText.ShowContent(nameText, hero.title);
        if (iconImage is not null) iconImage.sprite = hero.icon;
        // A hero without upgrade data is shown as level 0.
        int level = hero.upgradeData?.level ?? 0;
        if (levelText is not null) LocalizedText.Show(levelText, levelTextTerm, level);
        if (lockedText is not null) LocalizedText.Show(lockedText, lockedTextTerm, hero.unlockLevel);
        progressBar?.SetValue(hero.experience, hero.GetMaxExpOnCurrentLevel(), true);
        SetLocked(hero.isLocked);
        if (gameNotificationUi is not null)
        {
            gameNotificationUi.PrepareNotifications(hero.id);
            gameNotificationUi.UpdateState();
        }
    }

    /// <summary>
    /// The two groups exclude each other: a locked card shows the overlay and unlock text and
    /// cannot be pressed, an unlocked one shows the bar and level.
    /// </summary>
    public void SetLocked(bool locked)
    {
        if (button is not null) button.interactable = !locked;
        lockedOverlay?.SetActive(locked);
        lockedText?.gameObject.SetActive(locked);
        progressBar?.gameObject.SetActive(!locked);
        levelText?.gameObject.SetActive(!locked);
    }

    private void ClickHandler()
    {
        // A click before the first SetData has no hero to report and raises nothing.
        if (_buildingData is not null) EventClick?.Invoke(_buildingData);
    }
}
