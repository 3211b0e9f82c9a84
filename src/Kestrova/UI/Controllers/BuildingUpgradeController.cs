/*
 * Redraws the hero card after each level-up, while WindowController supplies the window's opening
 * and closing. The caller passes a hero through SetBuildingData before showing the window, and the
 * view hands that hero back through EventUpgrade.
 */
using System.Globalization;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The hero card window over the heroes tab: shows a hero and levels it up with its experience.</summary>
public sealed class BuildingUpgradeController : WindowController<BuildingUpgradeView>
{
    public const string ViewName = "BuildingUpgradeView";

    public BuildingUpgradeController() : base(ViewName) { }

    protected override void Subscribe(BuildingUpgradeView view)
    {
        view.EventUpgrade += UpgradeHandler;
        view.EventClose += CloseHandler;
    }

    protected override void Unsubscribe(BuildingUpgradeView view)
    {
        view.EventUpgrade -= UpgradeHandler;
        view.EventClose -= CloseHandler;
    }

    public BuildingUpgradeController SetBuildingData(BuildingData hero, bool isUpdate)
    {
        // isUpdate is false when a card is opened and true when the same hero is redrawn after a
        // level-up.
        view.UpdateView(hero, DisplayStats(hero), isUpdate);
        return this;
    }

    public BuildingUpgradeController SetOnClose(Action callback)
    {
        SetCloseCallback(callback);
        return this;
    }

    public void UpgradeHandler(BuildingData hero)
    {
        // The level rises first, so both the redraw and the tracked CardLevel carry the new level.
        hero.Upgrade();
        SetBuildingData(hero, true);
        var inv = CultureInfo.InvariantCulture;
        var levels = Settings.Require<LevelLibrary>();
        StatsWrapper.Track(TrackId.CardUpgraded,
        [
            ("CardId", hero.id),
            ("CardLevel", (hero.upgradeData?.level ?? 0).ToString(inv)),
            ("GameLevel", (levels.lastLevelIndex + 1).ToString(inv)),
        ]);
    }

    /// <summary>The hero's displayed parameters, then those of its unit.</summary>
    public static StatsDisplayItem[] DisplayStats(BuildingData hero)
    {
        // Upgrade data is required on the hero but optional on its unit: with two hero stats and
        // three unit stats the array holds five, the unit's starting at index 2; without unit data
        // it holds two.
        var upgrade = hero.upgradeData ?? throw new NullReferenceException($"upgradeData is null on building {hero.name}");
        var stats = new List<StatsDisplayItem>(upgrade.GetDisplayStats());
        if (hero.characterData?.upgradeData is { } unit) stats.AddRange(unit.GetDisplayStats());
        return stats.ToArray();
    }
}
