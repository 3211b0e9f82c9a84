/*
 * Checks the heroes tab, the hero card opened from it and the window for a newly unlocked hero.
 * The tests set a balance, experience or level first, show the screen, and compare its texts and
 * buttons with values taken from the hero catalogue. Taps and keys go through the fixture's input
 * helpers, with time stepped where a window or animation needs it. Object identity of the card
 * elements tells a rebuilt list from one left alone.
 */
using System.Globalization;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

public sealed class HeroScreenTests : LobbyFixture
{
    private BuildingsController Tab => Screen<BuildingsController>();
    private BuildingUpgradeController Card => Screen<BuildingUpgradeController>();

    private BuildingData Warrior => Heroes.buildings.Single(b => b.id == "hero_warrior");

    private string Red => Colors.redColor.ToHex();

    [Fact]
    public void Cards_follow_the_unlock_levels_and_a_locked_hero_shows_its_lock()
    {
        Tab.Show(true);
        var cards = Tab.view.characterElements;
        // Compares the sequence as well as the content, so the cards must stand in the order of
        // GetAllBuildings; the count below shows that no hero of the catalogue is left out.
        Assert.Equal(Heroes.GetAllBuildings().Select(b => b.id), cards.Select(c => c.buildingData!.id));
        Assert.Equal(Heroes.buildings.Length, cards.Count);

        var unlocked = cards[0];
        Assert.False(unlocked.buildingData!.isLocked);
        Assert.True(unlocked.button!.interactable);
        Assert.False(unlocked.lockedOverlay!.activeSelf);
        Assert.Equal("lvl " + unlocked.buildingData.upgradeData!.level, unlocked.levelText!.text);

        // First throws if no hero is locked, so the test needs a catalogue with at least one hero
        // still locked at the start.
        var locked = cards.First(c => c.buildingData!.isLocked);
        Assert.False(locked.button!.interactable);
        Assert.True(locked.lockedOverlay!.activeSelf);
        Assert.False(locked.levelText!.gameObject.activeSelf);
        Assert.False(locked.progressBar!.gameObject.activeSelf);
        Assert.Equal("Unlocked<br>on lvl." + locked.buildingData!.unlockLevel, locked.lockedText!.text);
    }

    [Fact]
    public void Summon_captions_follow_the_gems_balance()
    {
        // The second price must be above the first, because a balance of price1 has to enable one
        // button and leave the other disabled.
        int price1 = Heroes.GetSummonPrice(1), price2 = Heroes.GetSummonPrice(2);
        SetGems(0);
        Tab.Show(true);
        var view = Tab.view;
        Assert.False(view.summon1Button!.interactable);
        Assert.Equal($"<sprite=1><color=#{Red}>{price1}</color><br>Summon 10", view.summon1ButtonText!.text);
        Assert.Equal($"<sprite=1><color=#{Red}>{price2}</color><br>Summon 25", view.summon2ButtonText!.text);

        var before = view.characterElements[0];
        SetGems(price1);
        Assert.True(view.summon1Button.interactable);
        Assert.False(view.summon2Button!.interactable);
        Assert.Equal($"<sprite=1>{price1}<br>Summon 10", view.summon1ButtonText.text);
        // a gems change rebuilds every card
        Assert.NotSame(before, view.characterElements[0]);
        var again = view.characterElements[0];
        // Money plays no part in summoning, so the same card object must still be there
        // afterwards.
        SetMoney(77);
        Assert.Same(again, view.characterElements[0]);
    }

    [Fact]
    public void A_tap_opens_the_hero_card_and_leaving_the_tab_closes_it_and_rebuilds_the_cards_once()
    {
        Tab.Show(true);
        var first = Tab.view.characterElements[0];
        Click(first.button);
        RunSeconds(0.5f);
        Assert.True(Card.isVisible);
        Assert.Same(first.buildingData, Card.view.buildingData);

        // Hiding the tab has to take the card down with it at once, as no time is stepped before
        // the checks.
        Tab.Hide(false);
        Assert.False(Card.isVisible);
        Assert.NotSame(first, Tab.view.characterElements[0]);
    }

    [Fact]
    public void Escape_with_the_hero_card_open_closes_only_the_card()
    {
        // The heroes tab is locked early in the game, so the levels are unlocked before the lobby
        // is shown and the tab is selected.
        Levels.DebugUnlockLevel(4);
        ShowLobby();
        var bar = Screen<NavigationController>();
        bar.SwitchTab(NavigationController.HeroesTab, true);
        RunSeconds(0.5f);
        Click(Tab.view.characterElements[0].button);
        RunSeconds(0.5f);
        Assert.True(Card.isVisible);

        // One key press must be used up by the card on top; if it also reached the tab, the active
        // tab would change.
        TapKey(KeyCode.Escape);
        Assert.False(Card.isVisible);
        Assert.True(Tab.isVisible);
        Assert.Equal(NavigationController.HeroesTab, bar.activeTab);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_level_up_button_needs_the_whole_experience_of_the_level(int short_, bool enabled)
    {
        var hero = Warrior;
        // AddExperience takes a difference, so the experience already held is subtracted to land
        // on an exact total. With 100 needed and 30 held, a shortfall of 1 adds 69 and gives 99.
        hero.AddExperience(hero.GetMaxExpOnCurrentLevel() - short_ - hero.experience);
        Card.SetBuildingData(hero, false).Show(true);
        Assert.Equal(enabled, Card.view.upgradeButton!.interactable);
    }

    [Fact]
    public void The_stat_lines_show_the_next_level_in_green()
    {
        var hero = Warrior;
        Card.SetBuildingData(hero, false).Show(true);
        var stats = BuildingUpgradeController.DisplayStats(hero);
        Assert.NotEmpty(stats);
        var lines = Card.view.stats.Select(s => s.statText!.text).ToList();
        string green = Colors.greenColor.ToHex();
        for (int i = 0; i < stats.Length; i++)
        {
            var s = stats[i];
            // A stat going from 10 to 12 reads 10 followed by a green 12 in brackets, while one
            // staying at 10 shows just 10. Lines are matched by index, so the card must keep the
            // order of DisplayStats.
            Assert.Equal(s.currentValue == s.nextValue
                ? $"{s.title}: {s.currentValue}"
                : $"{s.title}: {s.currentValue} (<color=#{green}>{s.nextValue}</color>)", lines[i]);
        }
        Assert.Equal(hero.buffs.Length, Card.view.buffs.Count);
    }

    [Fact]
    public void A_level_up_plays_its_animation_then_raises_the_hero_and_reports_it()
    {
        var hero = Warrior;
        int level = hero.upgradeData!.level;
        int need = hero.GetMaxExpOnCurrentLevel();
        // Brings the total to 3 above the need, so the 3 left afterwards shows that the level-up
        // takes only its cost and keeps the rest.
        hero.AddExperience(need + 3 - hero.experience);
        Card.SetBuildingData(hero, false).Show(true);

        Click(Card.view.upgradeButton);
        // The button is disabled as soon as it is clicked, which blocks a second purchase while
        // the animation runs; the level rises only later.
        Assert.False(Card.view.upgradeButton!.interactable);
        Assert.Equal(level, hero.upgradeData.level);
        RunSeconds(1.5f);

        Assert.Equal(level + 1, hero.upgradeData.level);
        Assert.Equal(3, hero.experience);
        Assert.Equal("lvl " + (level + 1), Card.view.levelText!.text);
        // The 3 points carried over do not fill the next level, so the button stays disabled.
        Assert.False(Card.view.upgradeButton.interactable);
        Assert.Equal([("CardId", hero.id), ("CardLevel", (level + 1).ToString(CultureInfo.InvariantCulture)), ("GameLevel", "1")], PropertiesOf(TrackId.CardUpgraded));
        // the buffs of the new level now show as unlocked
        for (int i = 0; i < hero.buffs.Length; i++)
            Assert.Equal(!hero.IsBuffLocked(i), Card.view.buffs[i].isShownUnlocked);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_buff_list()
    {
        Card.SetBuildingData(Warrior, false).Show(true);
        // Gives the list frames to lay itself out before its position and corners are read; a
        // position of 1 is the top.
        Run(2);
        var scroll = Card.view.buffsScrollView!;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        var c = new System.Numerics.Vector3[4];
        ((Engine.UI.RectTransform)scroll.transform).GetWorldCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre of the list. The
        // height is subtracted because the mouse counts y from the top and the corners count it
        // from the bottom.
        InputDevice.MousePosition = new System.Numerics.Vector2((c[0].X + c[2].X) / 2f, Renderer.ScreenHeight - (c[0].Y + c[2].Y) / 2f);
        InputDevice.MouseWheel = -3f;
        Run(1);
        // The wheel value is static and stays until changed, so without this reset the following
        // 30 frames would go on scrolling.
        InputDevice.MouseWheel = 0f;
        Run(30);
        Assert.True(scroll.verticalNormalizedPosition < 0.99f, "the list did not move: " + scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void The_hero_unlocked_window_shows_current_values_only_and_runs_its_callback_once()
    {
        var window = Screen<CharacterUnlockController>();
        var hero = Heroes.buildings.Single(b => b.id == "hero_archer");
        int closed = 0;
        window.SetOnClose(() => closed++).SetBuildingData(hero).Show(false);
        RunSeconds(0.5f);
        Assert.True(window.isVisible);
        Assert.Same(hero.unlockIcon, window.view.heroIconImage!.sprite);
        Assert.Equal(hero.characterData!.title, window.view.titleText!.text);
        var lines = window.view.statsContainer!.GetComponentsInChildren<BuildingStatElement>();
        Assert.Equal(BuildingUpgradeController.DisplayStats(hero).Length, lines.Length);
        // No colour tag means no next-level value, in contrast to the hero card, which adds one in
        // green for the same stats.
        Assert.All(lines, l => Assert.DoesNotContain("<color", l.statText!.text));

        TapKey(KeyCode.Escape);
        Assert.False(window.isVisible);
        // Hiding a window that is already closed must not run the callback again, so the count
        // stays at 1.
        window.Hide(false);
        Assert.Equal(1, closed);
    }
}
