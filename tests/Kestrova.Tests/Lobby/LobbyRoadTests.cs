/*
 * Runs one long scenario in which every stage depends on the state left by the stage before, so
 * steps cannot be reordered freely. GameDriver owns the running game, and the small helpers pass
 * clicks, time and screen lookups on to it. Plain values noted during the first session, such as
 * the money and the leftover experience, become the expected values after the second boot.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

/// <summary>
/// The whole game headless on the real content and a data folder of its own: boot into the lobby, play levels
/// 1 and 2 from the play button through the debriefing and back, buy a base upgrade and a hero level in their
/// tabs, then start the game again on the same folder and find everything as it was left.
/// </summary>
public sealed class LobbyRoadTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps the random draws repeatable, and the preferences go to disk because the
    /// second boot has to read them back.
    /// </summary>
    private readonly GameDriver _game = new(seed: 4242, prefsOnDisk: true, pressButtons: true);

    public void Dispose() => _game.Dispose();

    private static T Screen<T>() where T : class => GameDriver.Screen<T>();

    private IEnumerable<string> Errors => _game.Errors;

    private void Run(float seconds) => _game.RunSeconds(seconds);

    private void Click(Selectable? control) => _game.Click(control);

    /// <summary>Presses play and steps the battle to its end and back to the lobby; returns the heroes the unlocked window showed.</summary>
    private List<BuildingData> PlayFromLobby(float maxSeconds)
    {
        // Unlocked keeps growing over the whole run, so the count taken here cuts off earlier
        // entries: with 1 before and 3 after, the last 2 are returned.
        int before = _game.Unlocked.Count;
        _game.RunToLobby(_game.PlayFromLobby(), maxSeconds);
        _game.WaitForLobby();
        return _game.Unlocked.Skip(before).ToList();
    }

    [Fact]
    public void Two_levels_from_the_lobby_then_upgrades_and_a_restart_on_the_same_data_folder()
    {
        _game.BootToLobby();
        var lobby = Screen<LobbyController>();
        var bar = Screen<NavigationController>();
        var levels = Settings.Get<LevelLibrary>()!;
        Assert.Equal("Level 1", lobby.view.levelText!.text);
        // Only the first level is open, so there is no neighbour to step to and both arrows are
        // hidden.
        Assert.False(lobby.view.prevLevelButton!.gameObject.activeSelf);
        Assert.False(lobby.view.nextLevelButton!.gameObject.activeSelf);
        Assert.Equal("Open on level 2", bar.view.tabs[1].lockedText!.text);

        var unlockedFirst = PlayFromLobby(600f);
        // The index counts from 0 while the caption counts from 1, so index 1 goes with "Level 2".
        Assert.Equal(1, levels.levelIndex);
        Assert.Equal("hero_archer", Assert.Single(unlockedFirst).id);
        Assert.Equal("Level 2", lobby.view.levelText.text);
        Assert.True(lobby.view.prevLevelButton.gameObject.activeSelf);
        Assert.False(bar.view.IsTabLocked(NavigationController.BaseUpgradeTab));
        Assert.True(bar.view.IsTabLocked(NavigationController.HeroesTab));

        PlayFromLobby(900f);
        Assert.Equal(2, levels.levelIndex);
        Assert.Equal("Level 3", lobby.view.levelText.text);
        Assert.False(bar.view.IsTabLocked(NavigationController.HeroesTab));
        Assert.Equal(2, PlayerPrefs.GetInt(LobbyController.LevelCounterKey));

        // a base upgrade bought in its tab
        var baseStats = Settings.Get<BaseStatsData>()!;
        var energy = BaseUpgradeParamName.MaxEnergy;
        int price = baseStats.GetPrice(energy);
        // Tops up only what is missing: with a price of 100 and a balance of 40 it adds 60. The
        // balance is noted after this, so the later subtraction holds whether or not money was
        // added.
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Money, price))
            GameWallet.ChangeBalance(CurrencyNameEnum.Money, price - GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        long moneyBefore = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        Click(bar.view.tabs[NavigationController.BaseUpgradeTab].button);
        Run(0.5f);
        var upgrades = Screen<BaseStatsUpgradeController>();
        Assert.True(upgrades.isVisible);
        Click(upgrades.GetUpgradeButton(energy));
        Assert.Equal(2, baseStats.GetLevel(energy));
        long money = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        Assert.Equal(moneyBefore - price, money);

        // a hero level bought with its experience on the hero card
        var warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
        int need = warrior.GetMaxExpOnCurrentLevel();
        if (warrior.experience < need) warrior.AddExperience(need - warrior.experience);
        // Experience beyond the need must survive the level-up: 62 held with 50 needed leaves 12,
        // and a topped-up hero leaves 0.
        int left = warrior.experience - need;
        Click(bar.view.tabs[NavigationController.HeroesTab].button);
        Run(0.5f);
        var heroes = Screen<BuildingsController>();
        Assert.True(heroes.isVisible);
        Click(heroes.view.characterElements.Single(c => c.buildingData == warrior).button);
        Run(0.5f);
        var card = Screen<BuildingUpgradeController>();
        Assert.True(card.isVisible);
        Click(card.view.upgradeButton);
        // The level rises only once the level-up animation has played, so time has to pass before
        // it is read.
        Run(2f);
        Assert.Equal(2, warrior.upgradeData!.level);
        Assert.Equal(left, warrior.experience);
        // The card lies over the heroes tab, so it is closed first; the tab's own back button then
        // leads to the lobby.
        Click(card.view.closeButton);
        Click(heroes.view.backButton);
        Run(0.5f);
        Assert.Equal(NavigationController.LobbyTab, bar.activeTab);

        // the language chosen in the settings window
        Click(lobby.view.settingsButton);
        Run(0.5f);
        var settings = Screen<SettingsController>();
        // The settings window stops game time while it is open, and closing it must set the scale
        // back to 1.
        Assert.Equal(0f, Time.timeScale);
        // The dropdown is set by position, so its options must stand in the same order as the
        // languages list.
        settings.view.languageDropDown!.value = settings.languages.ToList().IndexOf("de");
        Click(settings.view.closeButton);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));

        // Boots a second time on the same driver and folder. Screens and settings are fetched
        // again below, since the earlier references belong to the first session and would not show
        // what was loaded.
        _game.BootToLobby();
        lobby = Screen<LobbyController>();
        bar = Screen<NavigationController>();
        levels = Settings.Get<LevelLibrary>()!;
        Assert.Equal(2, levels.levelIndex);
        Assert.Equal(2, levels.lastLevelIndex);
        Assert.Equal("de", Engine.Services.EngineServices.Get<Engine.Services.Localization>().CurrentLanguage);
        Assert.Equal("Level 3", lobby.view.levelText!.text);
        // The expected text is formatted in the language now active, so it matches after the
        // switch to German; the invariant culture fixes how the multiplier's number is written.
        Assert.Equal(LocText.Format("Lobby/PromoMultiplier", "x" + levels.GetLevelPromoMultiplier(2).ToString(System.Globalization.CultureInfo.InvariantCulture)), lobby.view.promoScoreMultiplierText!.text);
        Assert.False(bar.view.IsTabLocked(NavigationController.HeroesTab));
        Assert.Equal(2, Settings.Get<BaseStatsData>()!.GetLevel(energy));
        Assert.Equal(money, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
        Assert.Equal(2, warrior.upgradeData!.level);
        Assert.Equal(left, warrior.experience);
        // The archer was unlocked by finishing level 1, so this checks that unlocks are kept as
        // well as levels and balances.
        Assert.False(Settings.Get<BuildingLibrary>()!.GetBuilding("hero_archer").isLocked);
        Assert.Equal(2, PlayerPrefs.GetInt(LobbyController.LevelCounterKey));
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }
}
