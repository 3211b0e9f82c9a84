/*
 * Presents one hero in a window whose two buttons both raise EventClose; hiding the window is left
 * to whoever listens. UpdateView stores the hero, fills the picture and texts and builds the stat
 * lines anew, while Show and Hide attach and detach the button listeners.
 */
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel;

namespace Vantrel.UI;

/// <summary>The window that presents a newly unlocked hero: its picture, its unit's title and description, and its stats now.</summary>
public sealed class CharacterUnlockView : UIView, IWindowView
{
    public event Action? EventClose;

    public Button? hideButton;
    public Button? closeButton;
    public Image? heroIconImage;
    public Text? titleText;
    public Text? descriptionText;
    public RectTransform? statsContainer;
    public Prefab? statTemplate;

    private BuildingData? _buildingData;

    public BuildingData? buildingData => _buildingData;

    public void Show(bool instant)
    {
        RemoveListeners();
        closeButton?.onClick.AddListener(CloseClick);
        hideButton?.onClick.AddListener(CloseClick);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        RemoveListeners();
        HideView(instant);
    }

    public void UpdateView(BuildingData hero, StatsDisplayItem[] stats)
    {
        _buildingData = hero;
        if (heroIconImage is not null) heroIconImage.sprite = hero.unlockIcon;
        // Without character data the hero's own title stands in, while the description below
        // becomes empty.
        if (titleText is not null) LocalizedText.ShowContent(titleText, hero.characterData?.title ?? hero.title);
        if (descriptionText is not null) LocalizedText.ShowContent(descriptionText, hero.characterData?.description ?? "");
        var parent = statsContainer ?? throw new InvalidOperationException($"CharacterUnlockView on {gameObject.name}: statsContainer is not set");
        var template = statTemplate ?? throw new InvalidOperationException($"CharacterUnlockView on {gameObject.name}: the stat template is not set");
        parent.DestroyChildren();
        // The lines are not kept, so every call rebuilds them. A line adds the next value whenever
        // it differs from the current one: 10 and 10 shows only 10, while 10 and 12 shows both.
        foreach (var stat in stats) template.Instantiate<BuildingStatElement>(parent).Init(stat);
    }

    private void CloseClick() => EventClose?.Invoke();

    private void RemoveListeners()
    {
        closeButton?.onClick.RemoveListener(CloseClick);
        hideButton?.onClick.RemoveListener(CloseClick);
    }
}
