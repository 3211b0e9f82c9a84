/*
 * Checks when a notification badge turns its dot on, both through the badge and by asking
 * conditions directly. Badge, Registry and Wallet build the objects a test needs, each on an
 * inactive object that is switched on once its fields are set. The tests that read upgrades,
 * heroes or seasons call Registry first, so that the conditions work on the same assets the test
 * holds. A badge changes its dot in UpdateState, so each change of data is followed by that call
 * before the dot is read.
 */
using Engine;
using Vantrel;

namespace Kestrova.Tests.UI;

/// <summary>Red-dot badges over the game's own catalogues and wallet.</summary>
public sealed class BadgeTests : UiFixture
{
    /// <summary>
    /// Gives a fixed answer and counts how often it is asked, which makes a skipped condition
    /// visible.
    /// </summary>
    private sealed class Counting(bool active) : NotificationCondition
    {
        public int asked;
        public override bool IsActive() { asked++; return active; }
    }

    private GameNotificationUi Badge(params NotificationCondition[] conditions)
    {
        var go = new GameObject("Badge");
        // Inactive while the component is added, so that its start-up code runs only at the last
        // SetActive, with the dot and the conditions in place.
        go.SetActive(false);
        var badge = go.AddComponent<GameNotificationUi>();
        badge.notificator = new GameObject("Dot");
        badge.activateConditions = conditions;
        go.SetActive(true);
        return badge;
    }

    private void Registry(params DataAsset[] assets)
    {
        var go = new GameObject("Settings");
        go.SetActive(false);
        go.AddComponent<Settings>().references = assets;
        go.SetActive(true);
    }

    private void Wallet(long money)
    {
        var go = new GameObject("Wallet");
        go.SetActive(false);
        go.AddComponent<GameWallet>().gameWalletData = Assets.Load<GameWalletData>("GameWalletData");
        go.SetActive(true);
        // Set last, on the active wallet, so the balance is the test's own and not the one the
        // loaded data starts with.
        GameWallet.SetBalance(CurrencyNameEnum.Money, money);
    }

    [Fact]
    public void A_badge_is_lit_by_its_first_active_condition_and_asks_no_further()
    {
        var no = new Counting(false);
        var yes = new Counting(true);
        var badge = Badge(no, yes);
        badge.UpdateState();
        Assert.True(badge.notificator!.activeSelf);

        var second = new Counting(false);
        // The active condition now comes first, so the second must never be asked; its count of 0
        // proves the early stop, which the lit dot alone would not.
        var reverse = Badge(yes, second);
        reverse.UpdateState();
        Assert.True(reverse.notificator!.activeSelf);
        Assert.Equal(0, second.asked);

        reverse.Hide();
        Assert.False(reverse.notificator.activeSelf);

        var empty = Badge();
        // Lit by hand first, so the dark dot below is the work of UpdateState and not just how it
        // was created.
        empty.notificator!.SetActive(true);
        empty.UpdateState();
        Assert.False(empty.notificator.activeSelf);
        Assert.True(Badge(new NotificationConditionFalse(), new NotificationConditionTrue()).AnyConditionActive());
        Assert.False(Badge(new NotificationConditionShop()).AnyConditionActive());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_base_upgrade_badge_lights_when_the_cheapest_open_upgrade_is_affordable(long offset, bool lit)
    {
        var stats = Assets.Load<BaseStatsData>("BaseStatsData");
        // Maxed upgrades are left out, since they can't be bought. The balance is this price plus
        // the offset: the exact price lights the badge and one less does not, so the comparison
        // includes equality.
        long cheapest = stats.upgradeDatas.Where(u => !u.isMaxUpgrade).Min(u => (long)u.price);
        Registry(stats);
        Wallet(cheapest + offset);

        Assert.Equal(lit, new NotificationConditionBaseUpgrade().IsActive());
    }

    [Fact]
    public void Hero_badges_sharing_one_condition_each_show_their_own_hero_when_prepared_in_turn()
    {
        var library = Assets.Load<BuildingLibrary>("BuildingLibrary");
        Registry(library);
        var ready = library.buildings[0];
        var waiting = library.buildings[1];
        ready.Unlock();
        waiting.Unlock();
        // Adds just the experience still missing for the level; Math.Max keeps the amount from
        // going negative when the hero already has more than it needs.
        ready.AddExperience(Math.Max(0, ready.GetMaxExpOnCurrentLevel() - ready.experience));

        var shared = new NotificationConditionBuildingCardUpgrade();
        var a = Badge(shared);
        var b = Badge(shared);
        // The shared condition remembers one hero at a time, so each badge has to prepare and
        // update before the next prepares. Preparing both first would have both dots answer for
        // the waiting hero.
        a.PrepareNotifications(ready.id);
        a.UpdateState();
        b.PrepareNotifications(waiting.id);
        b.UpdateState();

        Assert.True(a.notificator!.activeSelf);
        // Worked out from the data, because the second hero may already have enough experience by
        // itself.
        Assert.Equal(waiting.experience >= waiting.GetMaxExpOnCurrentLevel(), b.notificator!.activeSelf);
        // This condition is given no hero: one ready hero in the library is enough.
        Assert.True(new NotificationConditionBuildingUpgrade().IsActive());

        shared.Prepare(null);
        var e = Assert.Throws<NullReferenceException>(() => shared.IsActive());
        // The null id prints as nothing, which leaves the two spaces in the message.
        Assert.Equal("Building with id  not found", e.Message);
    }

    [Fact]
    public void A_season_badge_is_dark_until_prepared_and_again_once_the_season_was_viewed()
    {
        var levels = new LevelLibrary { name = "LevelLibrary" };
        Assets.Register(levels);
        Registry(levels);
        var season = new NotificationConditionSeasonUnitView();
        var badge = Badge(season);

        // No season is prepared yet, so the badge must stay dark even though season 1 has not been
        // viewed.
        badge.UpdateState();
        Assert.False(badge.notificator!.activeSelf);

        badge.PrepareNotifications(1);
        badge.UpdateState();
        Assert.True(badge.notificator.activeSelf);

        // a later badge's creation-time prepare leaves the index
        Badge(season);
        // The new badge shares the condition object, so a reset at its creation would also have
        // darkened the first badge.
        Assert.Equal(1, season.seasonIndex);

        levels.SetSeasonViewed(1);
        badge.UpdateState();
        Assert.False(badge.notificator.activeSelf);
    }
}
