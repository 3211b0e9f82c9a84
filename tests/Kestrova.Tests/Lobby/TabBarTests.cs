/*
 * Exercises the tab bar at the bottom of the lobby flow: which tabs are locked, which screen a tab
 * opens, what Escape does and when a badge is lit. Locks follow the progress in Levels and are
 * worked out when the bar is shown, so the tests unlock levels before ShowLobby, or hide and show
 * the bar after progress. Tab positions in View.tabs match the tab constants of
 * NavigationController, with the lobby tab at 2. Switching takes animated time, which RunSeconds
 * lets pass before the asserts.
 */
using Engine;
using Engine.Tweening;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

public sealed class TabBarTests : LobbyFixture
{
    private NavigationController Bar => Screen<NavigationController>();
    private NavigationView View => Bar.view;

    [Fact]
    public void A_fresh_save_lands_on_the_battle_tab_with_three_tabs_locked_by_level()
    {
        ShowLobby();

        Assert.Equal(NavigationController.LobbyTab, Bar.activeTab);
        Assert.True(View.tabs[2].isActive);
        // Tabs 0, 1 and 3 wait for a level, while 2 and 4 are open from the start. The captions
        // below name the level as the player sees it, counted from 1.
        Assert.Equal([true, true, false, true, false], View.tabs.Select(t => t.isLocked));
        Assert.Equal("Open on level 3", View.tabs[0].lockedText!.text);
        Assert.Equal("Open on level 2", View.tabs[1].lockedText!.text);
        Assert.Equal("Open on level 3", View.tabs[3].lockedText!.text);
        Assert.False(View.tabs[1].button!.interactable);
        Assert.Equal("Battle", View.tabs[2].labelText!.text);
    }

    /// <summary>
    /// One completed level brings the player to level 2 and opens tab 1; two bring them to level 3
    /// and open tabs 0 and 3 as well.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false, true, false })]
    [InlineData(2, new[] { false, false, false, false, false })]
    public void Completing_levels_opens_the_tabs_on_the_next_show(int completed, bool[] locked)
    {
        ShowLobby();
        for (int i = 0; i < completed; i++)
        {
            // Marks the frontier level as the one played, as the Play button would, so that
            // completing it moves the progress on by one on each pass.
            Levels.lastLevelIndex = Levels.levelIndex;
            Levels.CompleteLevel();
        }
        // The progress has changed but the bar has not been shown again, so the old lock must
        // still stand.
        Assert.True(View.tabs[1].isLocked);

        Bar.Hide();
        RunSeconds(1f);
        Bar.Show();
        RunSeconds(1f);
        Assert.Equal(locked, View.tabs.Select(t => t.isLocked));
        Assert.Equal(NavigationController.LobbyTab, Bar.activeTab);
    }

    [Fact]
    public void An_instant_show_still_opens_the_default_tab()
    {
        Screen<LobbyController>().Show(true);
        Bar.Show(true);
        Assert.True(View.IsVisible);
        Assert.Equal(NavigationController.LobbyTab, Bar.activeTab);
        Assert.True(View.tabs[2].isActive);

        // after a battle the bar has no active tab and an instant show lands on the lobby tab again
        Bar.Hide();
        Bar.Hide(true);
        // The value -1 stands for no active tab. The show that follows therefore has to choose the
        // lobby tab itself, without an animation to do it later.
        Assert.Equal(-1, Bar.activeTab);
        Bar.Show(true);
        Assert.Equal(NavigationController.LobbyTab, Bar.activeTab);
    }

    [Fact]
    public void The_parameterless_show_raises_its_event_even_when_already_shown()
    {
        int shown = 0;
        // Subscribed before ShowLobby, so its show counts as the first and the call on the visible
        // bar as the second.
        Bar.EventShow += () => shown++;
        ShowLobby();
        Bar.Show();
        Assert.Equal(2, shown);
    }

    [Fact]
    public void Tabs_switch_screens_and_the_lobby_stays_under_the_other_tabs()
    {
        Levels.DebugUnlockLevel(4);
        ShowLobby();
        var lobby = Screen<LobbyController>();
        var upgrades = Screen<BaseStatsUpgradeController>();
        var heroes = Screen<BuildingsController>();

        Click(View.tabs[1].button);
        RunSeconds(0.5f);
        Assert.True(upgrades.isVisible);
        // The lobby stays visible beneath another tab's screen, whereas moving from tab 1 to tab 3
        // closes the screen of tab 1.
        Assert.True(lobby.isVisible);
        Assert.True(View.tabs[1].isActive);

        Click(View.tabs[3].button);
        RunSeconds(0.5f);
        Assert.False(upgrades.isVisible);
        Assert.True(heroes.isVisible);

        Click(View.tabs[2].button);
        RunSeconds(0.5f);
        Assert.False(heroes.isVisible);
        Assert.True(lobby.isVisible);
        Assert.Equal(NavigationController.LobbyTab, Bar.activeTab);
    }

    [Fact]
    public void Pressing_the_active_battle_tab_closes_the_level_info_then_nudges_the_play_button()
    {
        ShowLobby();
        var lobby = Screen<LobbyController>();
        var info = Screen<LevelInfoController>();
        Click(lobby.view.unitsButton);
        RunSeconds(0.5f);
        Assert.True(info.isVisible);

        // Choosing the tab that is already active has two effects in turn: with the level info
        // open it closes that and leaves the button still, and with nothing open it starts the
        // tween on the play button.
        Bar.ChangeTab(NavigationController.LobbyTab);
        Assert.False(info.isVisible);
        Assert.False(Tween.IsTweening(lobby.view.playButton!.transform));

        Bar.ChangeTab(NavigationController.LobbyTab);
        Assert.True(Tween.IsTweening(lobby.view.playButton.transform));
    }

    [Theory]
    [InlineData(NavigationController.BaseUpgradeTab)]
    [InlineData(NavigationController.HeroesTab)]
    public void Escape_on_a_tab_returns_to_the_lobby_tab(int tab)
    {
        // Unlocking up to index 4 is past the highest level a tab asks for, so neither tab under
        // test is locked.
        Levels.DebugUnlockLevel(4);
        ShowLobby();
        Click(View.tabs[tab].button);
        RunSeconds(0.5f);
        Assert.Equal(tab, Bar.activeTab);

        TapKey(KeyCode.Escape);
        RunSeconds(0.5f);
        Assert.Equal(NavigationController.LobbyTab, Bar.activeTab);
        Assert.True(View.tabs[2].isActive);
    }

    [Theory]
    [InlineData(NavigationController.BaseUpgradeTab)]
    [InlineData(NavigationController.HeroesTab)]
    public void One_escape_closes_only_the_settings_window_open_over_a_tab(int tab)
    {
        Levels.DebugUnlockLevel(4);
        ShowLobby();
        Click(View.tabs[tab].button);
        RunSeconds(0.5f);
        var settings = Screen<SettingsController>();
        settings.Show(false);
        RunSeconds(0.5f);

        // The window on top takes this key press, so the tab beneath stays. If both reacted, one
        // press would drop the player back to the lobby. The second press finds no window and
        // reaches the tab.
        TapKey(KeyCode.Escape);
        RunSeconds(0.5f);
        Assert.False(settings.isVisible);
        Assert.Equal(tab, Bar.activeTab);

        TapKey(KeyCode.Escape);
        RunSeconds(0.5f);
        Assert.Equal(NavigationController.LobbyTab, Bar.activeTab);
    }

    [Fact]
    public void The_upgrade_badge_is_lit_while_some_base_upgrade_is_affordable()
    {
        // Index 1 is enough to open the upgrade tab; while it is locked its badge would stay dark
        // whatever the balance.
        Levels.DebugUnlockLevel(1);
        SetMoney(0);
        ShowLobby();
        var badge = View.tabs[1].notification!;
        Assert.False(badge.notificator!.activeSelf);

        SetMoney(100000);
        // Asks for a new look at the badge conditions after the balance was changed from the test.
        Bar.UpdateNotifications();
        Assert.True(badge.notificator.activeSelf);
    }

    [Fact]
    public void A_locked_tab_shows_no_badge_even_when_its_condition_holds()
    {
        SetMoney(100000);
        ShowLobby();
        // Confirms the precondition: the money is the same amount that lights the badge on an open
        // tab, so the lock is what keeps it dark.
        Assert.True(View.tabs[1].isLocked);
        Bar.UpdateNotifications();
        Assert.False(View.tabs[1].notification!.notificator!.activeSelf);
    }
}
