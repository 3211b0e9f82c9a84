using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Battle;

/// <summary>
/// Whole battles on the real content, headless, from the phase hub's play event back to the lobby: the boot and
/// main scenes load, the battle scene loads additively, the card picks are made through the card pick's
/// controller and the debriefing is collected through its own. The random source is seeded and time is stepped.
/// </summary>
public sealed class BattleRoadTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 90210);
    private readonly List<BattleCompleteState> _results = new();
    private readonly List<int> _fenceHits = new();
    private readonly List<int> _picksAtWave = new();
    private readonly int _logFrom;

    public BattleRoadTests()
    {
        _game.Boot();
        // what the battles log, apart from whatever the start-up logged
        _logFrom = _game.Log.Count;
        _game.Picking += cards =>
        {
            if (_picksAtWave.Count == 0 || cards.turn != _picksAtWave.Count) _picksAtWave.Add(_game.Battle!.model.wave);
        };
    }

    public void Dispose() => _game.Dispose();

    private IEnumerable<LogEntry> BattleLog => _game.Log.Skip(_logFrom);

    private IEnumerable<string> Log => BattleLog.Select(e => e.message);

    private IEnumerable<string> Errors => BattleLog.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    private BattleMaster Play(int levelIndex, Action<BattleMaster>? prepared = null) => _game.Play(levelIndex, battle =>
    {
        battle.EventFinish += _results.Add;
        battle.EventDamagePlayerBase += _fenceHits.Add;
        prepared?.Invoke(battle);
    });

    [Fact]
    public void Level_one_with_the_first_hero_is_won_after_its_last_wave()
    {
        var levels = Settings.Get<LevelLibrary>()!;
        var archer = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_archer");
        Assert.True(archer.isLocked);
        var battle = Play(0);
        Assert.Same(levels.GetLevel(0), battle.model.data);

        int waveAtWin = -2;
        battle.EventFinish += _ => waveAtWin = battle.model.wave;
        _game.RunToLobby(battle, 400f);

        Assert.Equal([BattleCompleteState.Win], _results);
        Assert.Equal(battle.model.data!.waves.Length, waveAtWin);
        Assert.Equal("hero_warrior", Assert.Single(battle.model.buildings).model.data!.id);
        Assert.True(_picksAtWave.Count >= 2, "the first pick and at least one level-up pick");
        Assert.Equal(-1, _picksAtWave[0]);
        Assert.Equal(1, _game.Debriefings);
        Assert.Equal(1, levels.levelsComplete);
        Assert.Equal(1, levels.lastLevelIndex);
        Assert.False(archer.isLocked); // level 2 is the archer's: unlocked by this win
        Assert.True(GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money) >= 120);
        Assert.Null(_game.Battle);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_base_with_little_health_and_no_defenders_falls_on_the_expected_fence_hit()
    {
        const int health = 20;
        var battle = Play(0, b => b.EventLoadGame += () =>
        {
            // no slot for any building: the first pick's card is lost and no defender ever comes
            b.refs.buildingSlots = [];
            b.model.baseHealth = b.model.baseMaxHealth = health;
        });
        bool lateWin = false;
        _game.RunToLobby(battle, 400f, b =>
        {
            // a projectile in flight killing the last enemy after the fall: a second result that must change nothing
            if (lateWin || b.model.state != RoundState.Finished) return;
            lateWin = true;
            b.CallEventFinish(BattleCompleteState.Win);
        });

        Assert.True(lateWin);
        Assert.Equal([BattleCompleteState.Lose], _results);
        Assert.Single(Log, l => l.Contains("Sent <b>DebriefingOpened</b>")); // nothing to collect: it opened and closed at once
        Assert.Contains(Log, l => l.StartsWith("Empty slot for building not found.", StringComparison.Ordinal));
        Assert.Empty(battle.model.buildings);
        int sum = 0, fatal = -1;
        for (int i = 0; i < _fenceHits.Count && fatal < 0; i++)
            if ((sum += _fenceHits[i]) >= health) fatal = i;
        Assert.Equal(_fenceHits.Count - 1, fatal); // the hit that took the base to 0 was the last one
        Assert.Equal(0, battle.model.baseHealth);
        Assert.Equal(0, Settings.Get<LevelLibrary>()!.levelsComplete);
        // the first pick was drawn before the slots went: its card is refused, and nothing fails
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Every hero unlocked and a city of two slots: the player takes a building card whenever one is offered, so
    /// the slots run out early in the battle. From then on no pick offers a building card, no pick offers a card
    /// of a hero that does not stand, and the battle logs no error.
    /// </summary>
    [Fact]
    public void When_the_city_runs_out_of_slots_mid_battle_no_pick_offers_a_card_it_cannot_take()
    {
        foreach (var hero in Settings.Get<BuildingLibrary>()!.buildings) hero.Unlock();
        var battle = Play(1, b => b.EventLoadGame += () => b.refs.buildingSlots = b.refs.buildingSlots[..2]);
        var cards = GameDriver.Screen<CardsController>();
        int picks = 0, picksWithCityFull = 0;
        _game.RunToLobby(battle, 600f, b =>
        {
            if (!cards.isVisible || cards.showedCards.Count == 0 || !cards.view.canSelectCard) return;
            if (cards.turn == 1)
            {
                // drawn before the test took two slots away: the first pick only takes its first building card
                _game.PickCard();
                return;
            }
            var placer = b.GetComponent<BattleBuildings>()!;
            int free = b.refs.buildingSlots.Count(s => s.IsEmpty());
            var offered = cards.showedCards.ToList();
            Assert.True(offered.Count(c => c.cardType == CardType.Building) <= free,
                $"pick {picks} offers {string.Join(", ", offered.Select(c => c.id))} with {free} free slots");
            foreach (var card in offered.Where(c => c.cardType == CardType.Ability))
                Assert.True(placer.HasBuilding(Settings.Get<CardLibrary>()!.GetBuildingIdByCard(card)), card.id + " is offered without its hero");
            if (free == 0) picksWithCityFull++;
            picks++;
            _game.PickCard(Math.Max(0, offered.FindIndex(c => c.cardType == CardType.Building)));
        });

        Assert.Equal(2, battle.model.buildings.Count);
        Assert.True(picksWithCityFull >= 2, $"only {picksWithCityFull} of {picks} picks came with the city full");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Leaving_through_the_exit_reports_the_reached_wave_and_comes_back_to_the_lobby()
    {
        var battle = Play(0);
        bool left = false;
        _game.RunToLobby(battle, 200f, b =>
        {
            if (left || b.model.wave != 0 || b.model.state != RoundState.Battle || b.model.enemyUnits.Count == 0) return;
            left = true;
            GameDriver.Screen<InGameController>().MoveToLobby();
        });

        Assert.True(left);
        Assert.Equal([BattleCompleteState.Exit], _results);
        Assert.Contains(Log, l => l.Contains("Sent <b>LevelExit</b>") && l.Contains("completeState=Exit") && l.Contains("wave=1"));
        Assert.Equal(0, Settings.Get<LevelLibrary>()!.levelsComplete);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Losing_focus_in_battle_raises_the_snapshot_hook_and_regaining_it_opens_the_pause_screen()
    {
        var battle = Play(0);
        int saves = 0;
        _game.GameManager.EventSaveGame += () => saves++;
        _game.RunUntil(() => battle.model.state == RoundState.Battle && !GameDriver.Screen<CardsController>().isVisible, 20f);

        _game.Host.NotifyFocus(false);
        _game.Host.NotifyFocus(false); // a repeated notification changes nothing
        Assert.Equal(1, saves);
        _game.Host.NotifyFocus(true);
        Assert.True(GameDriver.Screen<SettingsController>().isVisible);
        Assert.True(TimeScaleWrapper.isPaused);
        Assert.Empty(Errors);
    }
}
