using Engine;
using Engine.Services;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Harness;

/// <summary>How the simulated player plays a battle.</summary>
public enum Strategy
{
    /// <summary>Always takes the right-hand card and never taps.</summary>
    Idle,
    /// <summary>Takes building cards first and taps every building for a boost whenever the energy allows.</summary>
    Active,
}

/// <summary>One level played by one strategy.</summary>
public sealed record LevelOutcome(int level, string levelId, int season, Strategy strategy, bool won, int waveReached, int waves, float lowestBase, float seconds)
{
    /// <summary>The lowest base health of a won battle (0..1], or how far short of the last wave a loss fell (-1..0).</summary>
    public float margin => won ? lowestBase : -(1f - (waveReached - 1) / (float)Math.Max(1, waves));
}

/// <summary>
/// Plays every level of the shipped content headless on a seeded game, once per strategy, on a fresh profile each
/// (no upgrades bought, every hero the content offers at the start), and answers the outcome of each. It runs on
/// simulated time only: a battle of several minutes of game time takes well under a second.
/// </summary>
public sealed class BalanceSimulation : IDisposable
{
    /// <summary>Game time per step: coarse enough to be quick, fine enough for the fixed steps to stay 0.02 s.</summary>
    public const float Frame = 1f / 30f;
    public const float MaxBattleSeconds = 900f;

    private GameDriver? _game;

    public int Seed { get; init; } = 7;
    public bool Trace { get; init; }
    /// <summary>Only this level (1-based), or every level when 0.</summary>
    public int OnlyLevel { get; init; }

    public IReadOnlyList<LevelOutcome> Run(Strategy strategy)
    {
        Boot();
        int count = Settings.Get<LevelLibrary>()!.GetLevelsList().Length;
        var results = new List<LevelOutcome>(count);
        for (int i = 0; i < count; i++)
        {
            if (OnlyLevel > 0 && i != OnlyLevel - 1) continue;
            if (results.Count > 0) Boot();
            results.Add(Play(i, strategy));
        }
        return results;
    }

    /// <summary>A new game on a fresh profile, in the lobby.</summary>
    private void Boot()
    {
        _game?.Dispose();
        _game = new GameDriver(Seed);
        // no interstitials: they only stop the clock
        _game.Starting += _ => EngineServices.Get<RemoteConfigSource>().SetContent("{\"InterStart\": \"100000\"}");
        _game.Boot();
        _game.RunSeconds(0.5f);
    }

    /// <summary>
    /// One level on a fresh profile that holds the heroes the levels before it unlock (no upgrades bought), played
    /// until the round is over.
    /// </summary>
    private LevelOutcome Play(int level, Strategy strategy)
    {
        var game = _game!;
        foreach (var hero in Settings.Get<BuildingLibrary>()!.buildings)
            if (hero is { isLocked: true } && hero.unlockLevel <= level + 1) hero.Unlock();
        game.Seed = Seed + level;
        var battle = game.Play(level);
        game.FrameSeconds = Frame;
        var model = battle.model;
        var data = model.data!;
        var cards = GameDriver.Screen<CardsController>();
        float lowest = 1f;
        // the trace tells which side carries a battle: damage dealt by unit kind
        var dealt = new Dictionary<string, int>();
        if (Trace) battle.EventUnitDamage += (dealer, damage) => { var kind = dealer.model.data?.characterId ?? "?"; dealt[kind] = dealt.GetValueOrDefault(kind) + damage; };
        for (float t = 0f; t < MaxBattleSeconds; t += Frame)
        {
            if (model.baseMaxHealth > 0) lowest = MathF.Min(lowest, model.baseHealth / (float)model.baseMaxHealth);
            if (model.state == RoundState.Finished)
                return new LevelOutcome(level + 1, data.levelId, SeasonOf(data), strategy, model.baseHealth > 0, Math.Min(model.wave + 1, data.waves.Length), data.waves.Length, lowest, t);
            if (Trace && ((int)(t / Frame)) % 60 == 0) Console.WriteLine($"  L{level + 1} {strategy} t={t:0} wave={model.wave} base={model.baseHealth} energy={model.energy} players={model.playerUnits.Count} enemies={model.enemyUnits.Count} buildings={model.buildings.Count} experience={model.experience} state={model.state} dealt: {string.Join(" ", dealt.Select(d => d.Key + " " + d.Value))}");
            if (cards.isVisible && cards.showedCards.Count > 0 && cards.view.canSelectCard)
            {
                int pick = Choose(cards.showedCards, strategy);
                if (Trace) Console.WriteLine($"  L{level + 1} {strategy} t={t:0} takes {cards.showedCards[pick].id} of {string.Join(", ", cards.showedCards.Select(c => c.id))}");
                cards.ForceSelectCard(pick);
            }
            if (strategy == Strategy.Active && model.state == RoundState.Battle) Boost(battle);
            game.Step();
        }
        throw new InvalidOperationException($"level {level + 1} did not end within {MaxBattleSeconds} s of game time (round {model.state}, wave {model.wave}, timeScale {Time.timeScale})\n"
            + string.Join("\n", game.Log.TakeLast(30).Select(e => e.type + ": " + e.message)));
    }

    /// <summary>The index of the level's season group.</summary>
    private static int SeasonOf(LevelData data)
    {
        var groups = Settings.Get<LevelLibrary>()!.levelGroups;
        for (int g = 0; g < groups.Length; g++)
            if (Array.IndexOf(groups[g].levels, data) >= 0) return g;
        return -1;
    }

    private static int Choose(IReadOnlyList<CardData> shown, Strategy strategy)
    {
        if (strategy == Strategy.Idle) return shown.Count - 1;
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].cardType == CardType.Building) return i;
        return 0;
    }

    /// <summary>A tap on each building in turn while the energy pays for a boost; a building already boosted ignores it.</summary>
    private static void Boost(BattleMaster battle)
    {
        foreach (var building in battle.model.buildings)
            if (!building.IsDestroyed) building.CallEventClick();
    }

    /// <summary>The outcomes as a table, one line a level.</summary>
    public static string Table(IReadOnlyList<LevelOutcome> idle, IReadOnlyList<LevelOutcome> active)
    {
        var w = new StringWriter();
        w.WriteLine("level  id          waves |  idle: result wave lowest  margin | active: result wave lowest  margin");
        for (int i = 0; i < idle.Count; i++)
        {
            var a = idle[i];
            var b = active[i];
            w.WriteLine($"{a.level,5}  {a.levelId,-10}  {a.waves,5} | {Cell(a)} | {Cell(b)}");
        }
        return w.ToString();
    }

    private static string Cell(LevelOutcome o) =>
        $"{(o.won ? "win " : "lose"),13} {o.waveReached,4} {o.lowestBase,6:P0} {o.margin,7:+0.00;-0.00}";

    public void Dispose()
    {
        _game?.Dispose();
        _game = null;
    }
}
