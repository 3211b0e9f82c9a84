using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Boot;

/// <summary>
/// A long session on the real content, headless: the last levels played until every hero has stood on the field,
/// then every screen of the lobby opened, past the last level, and a new start. Its log holds no exception, no
/// missing clip, no level or curve read out of range.
/// </summary>
public sealed class SessionScreensTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 78);

    public void Dispose() => _game.Dispose();

    /// <summary>Takes, at every pick, a building card of a hero not yet on the field in this session, then the first card.</summary>
    private void PreferNewHeroes(HashSet<string> fielded) => _game.Picking += cards =>
    {
        if (_game.Battle is not { } battle || battle.model.buildings.Count >= CardLibrary.MAX_CHARACTERS_COUNT) return;
        int i = cards.showedCards.ToList().FindIndex(c => c.cardType == CardType.Building && c.buildingData is { } h && !fielded.Contains(h.id));
        if (i > 0) cards.ForceSelectCard(i);
    };

    private void Open(Selectable? control, Action close)
    {
        Assert.NotNull(control);
        _game.Click(control);
        _game.RunSeconds(1.5f);
        Engine.Tasks.EngineTask.RunOnMainLoop(() => { close(); return Task.CompletedTask; });
        _game.RunSeconds(1f);
    }

    [Fact]
    public void A_session_with_every_hero_in_the_field_and_every_screen_opened_logs_no_exception_and_no_missing_clip()
    {
        _game.BootToLobby();
        var heroes = Settings.Get<BuildingLibrary>()!;
        foreach (var hero in heroes.buildings) hero.Unlock();
        var levels = Settings.Get<LevelLibrary>()!;
        var fielded = new HashSet<string>();
        PreferNewHeroes(fielded);
        // the last two levels, long enough for every card level their curves hold, until every hero has stood on the field
        for (int round = 0; round < 10 && fielded.Count < heroes.buildings.Length; round++)
        {
            levels.DebugUnlockLevel(6 + round % 2);
            _game.RunToLobby(_game.Play(6 + round % 2), 900f, b =>
            {
                fielded.UnionWith(b.model.buildings.Select(x => x.model.data!.id));
                // the advertisement after a battle is closed as a player closes it
                if (Engine.Services.EngineServices.Get<Engine.Services.DesktopAdNetwork>() is { isShowing: true } ad) ad.Close();
            });
            _game.WaitForLobby();
        }
        Assert.Equal(heroes.buildings.Select(h => h.id).Order(), fielded.Order());

        // every level won: the lobby stands past the last one
        levels.DebugUnlockLevel(levels.GetLevelsList().Length);
        GameWallet.ChangeBalance(CurrencyNameEnum.Gems, 1000);
        var bar = GameDriver.Screen<NavigationController>();
        if (Engine.Services.EngineServices.Get<Engine.Services.DesktopAdNetwork>() is { isShowing: true } ad) ad.Close();
        _game.RunSeconds(0.5f);
        if (Menu.Get<OfferController>() is { isVisible: true } offer && offer.view.IsVisible) Open(offer.view.closeButton, () => { });
        foreach (int tab in new[] { NavigationController.BaseUpgradeTab, NavigationController.HeroesTab, NavigationController.ShopTab, NavigationController.AbilitiesTab, NavigationController.LobbyTab })
        {
            Assert.False(bar.view.IsTabLocked(tab), $"tab {tab} is locked past the last level");
            _game.Click(bar.view.tabs[tab].button);
            _game.RunSeconds(1f);
            Assert.True(tab == bar.activeTab, $"tab {tab} did not open: {string.Join(", ", Shown())}, bar {bar.view.IsVisible}, phase {_game.GameManager.model.state}, battle {_game.Battle is not null}, time {Engine.Time.timeScale}");
        }
        var lobby = GameDriver.Screen<LobbyController>().view;
        Open(lobby.settingsButton, () => GameDriver.Screen<SettingsController>().Hide(false));
        Open(lobby.unitsButton, () => GameDriver.Screen<LevelInfoController>().Hide(false));
        Open(lobby.promoButton, () => GameDriver.Screen<PromoCodeController>().Hide(false));
        _game.Click(bar.view.tabs[NavigationController.HeroesTab].button);
        _game.RunSeconds(1f);
        var heroesTab = GameDriver.Screen<BuildingsController>().view;
        Open(heroesTab.characterElements[0].button, () => GameDriver.Screen<BuildingUpgradeController>().Hide(false));
        Open(heroesTab.summon1Button, () => { });
        _game.RunSeconds(4f);
        Open(GameDriver.Screen<SummonController>().view.closeButton, () => { });
        _game.Click(bar.view.tabs[NavigationController.LobbyTab].button);
        _game.RunSeconds(1f);
        AssertCleanLog();
        // and the next start, past the last level
        _game.BootToLobby();
        AssertCleanLog();
    }

    private static IEnumerable<string> Shown() =>
        new object?[] { Menu.Get<OfferController>(), Menu.Get<CharacterUnlockController>(), Menu.Get<DebriefingController>(), Menu.Get<SettingsController>(), Menu.Get<DialogController>(), Menu.Get<LevelInfoController>() }
            .Where(c => c is not null && (bool)(c.GetType().GetProperty("isVisible")?.GetValue(c) ?? false)).Select(c => c!.GetType().Name);

    private void AssertCleanLog()
    {
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
        var faults = _game.Messages.Where(m => m.Contains("Can't find clip", StringComparison.Ordinal) || m.Contains("out of levels range", StringComparison.Ordinal)
            || m.Contains("out of curve range", StringComparison.Ordinal)).Distinct().ToList();
        Assert.True(faults is [], string.Join("\n", faults));
    }
}
