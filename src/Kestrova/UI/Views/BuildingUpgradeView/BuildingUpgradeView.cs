/*
 * Shows one hero in an upgrade window and reports the wish to level up as an event; it changes no
 * hero data itself. UpdateView with isUpdate false stores the hero and builds the stat and buff
 * rows from prefabs, and later calls with isUpdate true refill those same rows. Show attaches the
 * button listeners and Hide detaches them. A press runs through UpgradeClick, a scroll to the
 * matching buff row if there is one, and PlayUpgradeAnimation, which ends by raising EventUpgrade.
 * The press disables the button, and only the next UpdateView sets its state again.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using Vantrel;

namespace Vantrel.UI;

/// <summary>
/// The hero card window: icon, name, level, experience bar, the hero's and its unit's stats with their next
/// values, and the buffs with the level each unlocks on; the level-up plays its animation before it happens.
/// </summary>
public sealed class BuildingUpgradeView : UIView, IWindowView
{
    public event Action<BuildingData>? EventUpgrade;
    public event Action? EventClose;

    public Button? upgradeButton;
    public Button? hideButton;
    public Button? closeButton;
    public Image? heroIconImage;
    public Text? heroNameText;
    public Text? levelText;
    public string levelTextTerm = "HeroCard/Level";
    public ProgressBarUI? progressBar;
    public ScrollRect? buffsScrollView;
    public RectTransform? statsContainer;
    public Prefab? statTemplate;
    public RectTransform? buffsContainer;
    public Prefab? buffTemplate;
    public ParticleSystem? upgradeParticle;
    /// <summary>
    /// Two yoyo loops carry the icon out to 1.25 and back, so it ends at the scale it started with;
    /// an odd count would leave it enlarged.
    /// </summary>
    public TweenSettings upgradeScaleTween = new(0.2f, new Vector3(1.25f, 1.25f, 1f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };
    public TweenSettings upgradeRotateTween = new(0.2f, new Vector3(0f, 0f, 12f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };

    /// <summary>
    /// Row i shows hero.buffs[i]. The refresh in UpdateView relies on that order, and only the full
    /// build changes the list.
    /// </summary>
    private readonly List<BuildingBuffElement> _buffs = new();
    private readonly List<BuildingStatElement> _stats = new();
    private BuildingData? _buildingData;

    public IReadOnlyList<BuildingBuffElement> buffs => _buffs;
    public IReadOnlyList<BuildingStatElement> stats => _stats;
    public BuildingData? buildingData => _buildingData;

    public void Show(bool instant)
    {
        // Removing first keeps a second Show without a Hide from registering the handlers twice,
        // which would raise the events twice per press.
        RemoveListeners();
        upgradeButton?.onClick.AddListener(UpgradeClick);
        closeButton?.onClick.AddListener(CloseClick);
        hideButton?.onClick.AddListener(CloseClick);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        RemoveListeners();
        HideView(instant);
    }

    /// <summary>
    /// With isUpdate true no row is added or removed, so a full build for the same hero has to come
    /// first; without one, the window shows no stats or buffs.
    /// </summary>
    public void UpdateView(BuildingData hero, StatsDisplayItem[] stats, bool isUpdate)
    {
        _buildingData = hero;
        if (heroIconImage is not null) heroIconImage.sprite = hero.icon;
        if (heroNameText is not null) LocalizedText.ShowContent(heroNameText, hero.title);
        var upgrade = hero.upgradeData ?? throw new NullReferenceException($"upgradeData is null on building {hero.name}");
        if (levelText is not null) LocalizedText.Show(levelText, levelTextTerm, upgrade.level);

        int max = hero.GetMaxExpOnCurrentLevel();
        if (progressBar is not null)
        {
            // The bar goes back to 0 on every call before it takes the hero's experience; the last
            // flag of the second call is false only on an update.
            progressBar.SetValue(0, max, true);
            progressBar.SetValue(hero.experience, max, !isUpdate);
        }
        // Reaching the maximum exactly is enough: with a maximum of 50, 50 experience enables the
        // button and 49 does not.
        if (upgradeButton is not null) upgradeButton.interactable = hero.experience >= max;

        if (isUpdate)
        {
            // Bounded by both counts: with 4 rows and 5 stats the fifth stat is not shown, and
            // with 3 stats the fourth row keeps its old text.
            for (int i = 0; i < _stats.Count && i < stats.Length; i++) _stats[i].Init(stats[i]);
            for (int i = 0; i < _buffs.Count && i < hero.buffs.Length; i++)
                _buffs[i].SetData(hero.buffs[i], hero.IsBuffLocked(i), hero.IsBuffUnlockedOnThisLevel(i));
            return;
        }

        // Both references are checked before the old rows are destroyed, so a missing one throws
        // with the stat rows still in place.
        var statParent = statsContainer ?? throw new InvalidOperationException($"BuildingUpgradeView on {gameObject.name}: statsContainer is not set");
        var statPrefab = statTemplate ?? throw new InvalidOperationException($"BuildingUpgradeView on {gameObject.name}: the stat template is not set");
        statParent.DestroyChildren();
        _stats.Clear();
        foreach (var stat in stats)
        {
            var line = statPrefab.Instantiate<BuildingStatElement>(statParent);
            line.Init(stat);
            _stats.Add(line);
        }

        var buffParent = buffsContainer ?? throw new InvalidOperationException($"BuildingUpgradeView on {gameObject.name}: buffsContainer is not set");
        var buffPrefab = buffTemplate ?? throw new InvalidOperationException($"BuildingUpgradeView on {gameObject.name}: the buff template is not set");
        buffParent.DestroyChildren();
        _buffs.Clear();
        for (int i = 0; i < hero.buffs.Length; i++)
        {
            var row = buffPrefab.Instantiate<BuildingBuffElement>(buffParent);
            // The unlocked-on-this-level flag is passed only on a refresh; a freshly built row
            // gets false even if its buff belongs to the current level.
            row.SetData(hero.buffs[i], hero.IsBuffLocked(i), false);
            _buffs.Add(row);
        }
        if (buffsScrollView is not null) buffsScrollView.verticalNormalizedPosition = 1f;
    }

    /// <summary>The level-up press: scrolls to the buff the next level unlocks, plays the icon animation, then asks for the upgrade.</summary>
    public void UpgradeClick()
    {
        // The hero is captured here and handed through the callbacks, so an UpdateView with
        // another hero during the animation does not change which one is upgraded.
        var hero = _buildingData;
        if (hero is null) return;
        // Disabled before the scroll and the animation start, so a second press cannot ask for
        // another upgrade while they run.
        if (upgradeButton is not null) upgradeButton.interactable = false;
        // Missing upgrade data counts as level 0. A hero on level 3 looks for the buff with
        // unlockedOnLevel 4; a row without buffData never matches.
        int nextLevel = (hero.upgradeData?.level ?? 0) + 1;
        var row = _buffs.FirstOrDefault(b => b.buffData?.unlockedOnLevel == nextLevel);
        if (row is null || buffsScrollView is null) PlayUpgradeAnimation(hero);
        else buffsScrollView.ScrollToCenterWithTween(row.rectTransform, 0.25f, Ease.InCubic, () => PlayUpgradeAnimation(hero));
    }

    private void PlayUpgradeAnimation(BuildingData hero)
    {
        // The scroll may end after the view is gone. Without a live view or an icon there is
        // nothing to animate, so the upgrade is asked for at once instead of being dropped.
        if (heroIconImage is null || !this.IsAlive())
        {
            EventUpgrade?.Invoke(hero);
            return;
        }
        var icon = heroIconImage.transform;
        if (levelText is not null) Tween.Kill(levelText.rectTransform);
        Tween.Kill(icon);
        var angle = upgradeRotateTween.value;
        // About half of the presses tilt the icon the other way: the default 12 degrees becomes
        // -12.
        if (Rng.value >= 0.5f) angle = -angle;
        var sequence = Tween.Sequence().SetUpdate(true);
        sequence.Join(icon.DoScale(upgradeScaleTween.value, upgradeScaleTween).SetUpdate(true));
        sequence.Join(icon.DoLocalRotate(angle, upgradeRotateTween).SetUpdate(true));
        upgradeParticle?.Play();
        // Both tweens are joined and run side by side, so with the default two loops of 0.2 s the
        // event comes after about 0.4 s.
        sequence.OnComplete(() => EventUpgrade?.Invoke(hero));
    }

    private void CloseClick() => EventClose?.Invoke();

    private void RemoveListeners()
    {
        upgradeButton?.onClick.RemoveListener(UpgradeClick);
        closeButton?.onClick.RemoveListener(CloseClick);
        hideButton?.onClick.RemoveListener(CloseClick);
    }
}
