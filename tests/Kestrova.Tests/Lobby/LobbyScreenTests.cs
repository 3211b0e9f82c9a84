/*
 * Puts the lobby in a known state, acts on it through clicks, a key tap or controller calls, and
 * compares what its view shows with the level library, the wallet and the stored preferences. Most
 * tests unlock levels first and call ShowLobby afterwards, because the lobby opens on the furthest
 * unlocked level. Level indexes start at 0 and run on across seasons, while the label on screen
 * starts at 1 in each season. Calls that play a transition are followed by RunSeconds, so that the
 * asserts see the settled screen.
 */
using Engine;
using Engine.Storage;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

public sealed class LobbyScreenTests : LobbyFixture
{
    /// <summary>
    /// Fetches the controller through the fixture on each access, so a test holds no screen from
    /// before it was shown.
    /// </summary>
    private LobbyController Lobby => Screen<LobbyController>();
    private LobbyView View => Lobby.view;

    [Fact]
    public void A_fresh_save_shows_level_1_of_its_season_with_no_arrows_and_the_first_mark_current()
    {
        ShowLobby();

        Assert.True(View.IsVisible);
        Assert.Equal("Level 1", View.levelText!.text);
        Assert.False(View.prevLevelButton!.gameObject.activeSelf);
        Assert.False(View.nextLevelButton!.gameObject.activeSelf);
        var season = View.seasonProgressElement!;
        Assert.Equal(Levels.GetSeasonName(LevelLibrary.Season.Winter), season.titleText!.text);
        Assert.Equal(Levels.levelGroups[0].levels.Length, season.levelElements.Count);
        // The icon's place in levelIcons is the state of a mark: 0 for passed, 1 for current, 2
        // for not yet reached. On a fresh save the first mark is current and the rest are still
        // ahead.
        Assert.Same(season.levelIcons[1], season.levelElements[0].icon!.sprite);
        Assert.All(season.levelElements.Skip(1), e => Assert.Same(season.levelIcons[2], e.icon!.sprite));
        // The invariant culture keeps the decimal sign the same whatever the regional settings of
        // the machine that runs the test.
        Assert.Equal("Promo score x" + Levels.GetLevelPromoMultiplier(0).ToString(System.Globalization.CultureInfo.InvariantCulture), View.promoScoreMultiplierText!.text);
    }

    [Fact]
    public void The_rewards_and_the_enemy_preview_follow_the_level()
    {
        ShowLobby();
        var level = Levels.GetLevel(0);

        var rewards = View.rewardsContainer!.GetComponentsInChildren<RewardElement>();
        Assert.Equal(level.levelRewards.Length, rewards.Length);
        for (int i = 0; i < rewards.Length; i++)
        {
            Assert.Equal(level.levelRewards[i].count.ToString(System.Globalization.CultureInfo.InvariantCulture), rewards[i].countText!.text);
            Assert.Equal(CurrencyNameEnum.None, rewards[i].currencyName);
        }
        Assert.Same(GameWallet.GetCurrencyIcon(CurrencyNameEnum.Money), rewards[0].rewardImage!.sprite);

        // The dictionary maps an enemy to its count, so the sum is the number of images: two kinds
        // with 3 and 2 give 5. It takes the view's own unitCountMod, since another modifier could
        // give other counts.
        int expected = level.GetUtits(View.unitCountMod).Sum(u => u.Value);
        Assert.Equal(expected, View.spawnedUnits.Count);
        // lower images are drawn over higher ones
        var ys = View.spawnedUnits.OrderBy(u => u.GetSiblingIndex()).Select(u => u.anchoredPosition.Y).ToList();
        // Sibling order is drawing order, so going through it the heights must fall or stay equal.
        // Images at the same height may come in either order, because only the values are
        // compared.
        Assert.Equal(ys.OrderByDescending(y => y), ys);
    }

    [Fact]
    public void Play_stores_the_shown_level_raises_the_play_event_and_counts_the_battle()
    {
        // The lobby now opens on index 2, so one step back lands on index 1, which the label shows
        // as "Level 2" and Play stores as 1.
        Levels.DebugUnlockLevel(2);
        ShowLobby();
        int played = 0;
        GameManager.EventPlayGame += () => played++;

        Click(View.prevLevelButton);
        Assert.Equal("Level 2", View.levelText!.text);
        Click(View.playButton);

        Assert.Equal(1, played);
        Assert.Equal(1, Levels.lastLevelIndex);
        Assert.Equal(1, PlayerPrefs.GetInt(LobbyController.LevelCounterKey));
        Assert.Equal(GameState.Prepare, GameManager.model.state);
        Assert.False(Lobby.isVisible);

        // A second battle shows that the counter adds up in the preferences instead of being set
        // to 1 again. The animated show needs its second before the button is clicked.
        Lobby.Show(false);
        RunSeconds(1f);
        Click(View.playButton);
        Assert.Equal(2, PlayerPrefs.GetInt(LobbyController.LevelCounterKey));
    }

    [Fact]
    public void Stepping_across_a_season_changes_the_row_and_the_badge_and_the_arrows_stop_at_the_ends()
    {
        // The length of the first group is also the index of the first level of the next one: with
        // 10 winter levels, indexes 0 to 9 are winter and 10 is "Level 1" of spring.
        int winter = Levels.levelGroups[0].levels.Length;
        Levels.DebugUnlockLevel(winter);
        ShowLobby();
        Assert.Equal(winter, Lobby.levelIndex);
        Assert.Equal("Level 1", View.levelText!.text);
        Assert.Equal(Levels.GetSeasonName(LevelLibrary.Season.Spring), View.seasonProgressElement!.titleText!.text);
        Assert.False(View.nextLevelButton!.gameObject.activeSelf);

        Click(View.prevLevelButton);
        Assert.Equal(Levels.GetSeasonName(LevelLibrary.Season.Winter), View.seasonProgressElement.titleText.text);
        Assert.Equal("Level " + winter, View.levelText.text);
        // a season wholly behind the frontier shows every other level as passed
        var season = View.seasonProgressElement;
        // The last mark is left out because it belongs to the level now shown, so it need not
        // carry the passed icon.
        Assert.All(season.levelElements.Take(winter - 1), e => Assert.Same(season.levelIcons[0], e.icon!.sprite));
        Assert.True(View.nextLevelButton.gameObject.activeSelf);
        Assert.True(View.prevLevelButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_new_season_fades_out_the_old_background_and_runs_the_one_shot_callback_once()
    {
        int spawned = 0;
        // Registered before the lobby is shown, since the first show already spawns a background
        // and must raise the callback. The spring background later on must leave the count at 1.
        Lobby.SetOnSeasonBackgroundSpawned(() => spawned++);
        ShowLobby();
        Assert.Equal(1, spawned);
        var winterBackground = View.seasonBackground;
        Assert.NotNull(winterBackground);

        // within the season the background stays
        Levels.DebugUnlockLevel(1);
        Lobby.NextLevelHandler(true);
        RunSeconds(1f);
        Assert.Same(winterBackground, View.seasonBackground);

        // The next season's first level is unlocked while the lobby is open, so it is hidden and
        // shown again to move to the new frontier.
        Levels.DebugUnlockLevel(Levels.levelGroups[0].levels.Length);
        Lobby.Hide(true);
        Lobby.Show(false);
        RunSeconds(1f);
        Assert.Equal(1, spawned);
        Assert.NotSame(winterBackground, View.seasonBackground);
        // The local variable still refers to the old background, so a null check would prove
        // nothing; IsAlive tells whether the engine has destroyed the object.
        Assert.False(winterBackground.IsAlive());
    }

    [Fact]
    public void The_units_button_opens_the_level_info_with_each_enemy_once_and_marks_the_season_viewed()
    {
        ShowLobby();
        Assert.True(View.gameNotificationUi!.notificator!.activeSelf);

        Click(View.unitsButton);
        RunSeconds(0.5f);
        var info = Screen<LevelInfoController>();
        Assert.True(info.isVisible);
        var cards = info.view.unitsContainer!.GetComponentsInChildren<UnitElement>();
        var level = Levels.GetLevel(0);
        // Keys occur once in a dictionary, so comparing the titles in order checks the order of
        // the cards and that an enemy with several units gets a single card.
        Assert.Equal(level.GetUtits(0).Keys.Select(u => u.title), cards.Select(c => c.nameText!.text));
        Assert.True(Levels.IsSeasonViewed(0));
        Assert.False(View.gameNotificationUi.notificator.activeSelf);

        // the back key closes the window at once
        TapKey(KeyCode.Escape);
        Assert.False(info.isVisible);
    }

    [Fact]
    public void A_press_on_the_enemies_caption_with_its_badge_opens_the_level_info()
    {
        ShowLobby();
        // the caption sits on the top edge of the preview, half of it above the preview's own rect
        var caption = (Engine.UI.RectTransform)View.unitsButton!.transform.Find("Enemies")!;

        // Clicks a point on the screen and not the button itself, so the press has to find its way
        // from the caption to the button.
        Click(CentreOf(caption));
        RunSeconds(0.5f);

        Assert.True(Screen<LevelInfoController>().isVisible);
        Assert.False(View.gameNotificationUi!.notificator!.activeSelf);
    }

    [Fact]
    public void The_lobby_follows_a_change_of_language()
    {
        ShowLobby();
        Engine.Services.EngineServices.Get<Engine.Services.Localization>().CurrentLanguage = "de";
        // The level label reads the same in German, so the proof of the change lies in the two
        // texts below. The lobby is not shown again in between.
        Assert.Equal("Level 1", View.levelText!.text);
        Assert.StartsWith("Promo-Punkte", View.promoScoreMultiplierText!.text);
        // Both sides are lowered so that the capitals of the caption do not matter.
        Assert.Equal("SPIELEN".ToLowerInvariant(), View.playButton!.GetComponentInChildren<Engine.UI.Text>()!.text.ToLowerInvariant());
    }
}
