using System.Globalization;
using Engine;
using Kestrova.Content;
using Quorvale.Utils;
using TestSupport;
using Vantrel.UI;

namespace Kestrova.Tests.Battle;

/// <summary>
/// A real level played from the lobby, as the player's game plays it: once its fight has warmed up, the frames in
/// which no unit joins or leaves make no garbage, nor do those in which units spawn, are summoned, die or leave.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class BattleAllocationTests
{
    [OptimizedBuildTheory]
    [InlineData(2, 31337)]
    [InlineData(2, 90210)]
    [InlineData(3, 31337)]
    [InlineData(3, 90210)]
    [InlineData(8, 31337)]
    [InlineData(8, 90210)]
    public void A_real_battle_allocates_nothing_in_the_frames_in_which_no_unit_joins_or_leaves_once_warm(int level, int seed)
    {
        // on a busy machine a method can still be waiting for its optimised code past the warm-up, and its
        // unoptimised code boxes now and then: the battle is played again (the same battle) before it counts
        List<(int frame, long bytes, bool changed, bool marked)> quiet = [];
        for (int run = 0; run < 3 && (run == 0 || quiet.Sum(f => f.bytes) > 0); run++)
            quiet = Play(level, seed).Where(f => !f.changed).ToList();
        Assert.True(quiet.Count > 1000, $"only {quiet.Count} quiet frames after the warm-up");
        AssertNone(level, seed, quiet, "quiet");
    }

    /// <summary>
    /// The frames in which enemies spawn, summons join, units die or walk into the city, on the levels and seeds
    /// whose those frames hold nothing else (the card pick, the wave's texts and the combat numbers' first layouts
    /// are other frames' work).
    /// </summary>
    [OptimizedBuildTheory]
    [InlineData(2, 31337)]
    [InlineData(8, 31337)]
    public void A_real_battle_allocates_nothing_in_the_frames_in_which_a_unit_joins_or_leaves_once_warm(int level, int seed)
    {
        var frames = Play(level, seed);
        var joins = frames.Where(f => f.changed).ToList();
        Assert.True(joins.Count > 20, $"only {joins.Count} frames in which a unit joined or left after the warm-up");
        AssertNone(level, seed, joins, "join or leave");
    }

    /// <summary>
    /// The frames in which a unit summons another (its line logged) or shoots because its attack clip never fired
    /// (its warning logged): both lines reach the log without a text of their own, once warm.
    /// </summary>
    [OptimizedBuildFact]
    public void The_frames_that_log_a_summon_or_a_fallback_shot_make_no_garbage_once_warm()
    {
        var frames = Play(8, 90210, line => line.StartsWith("SpawnUnitWithCooldownActionData: spawn", StringComparison.Ordinal)
            || line.StartsWith("ShootCoroutine: alternative shoot activated", StringComparison.Ordinal));
        var logging = frames.Where(f => f.marked).ToList();
        Assert.True(logging.Count > 10, $"only {logging.Count} frames logged a summon or a fallback shot after the warm-up");
        AssertNone(8, 90210, logging, "summon or fallback");
    }

    /// <summary>
    /// The battle's last frame: the result's analytics events, the battle screen's hide and the units' victory move
    /// make no garbage (the screen's hide is built while it shows; the events' properties go in kept arrays; the
    /// analytics facade's verbose lines and the events' own lines reach the log from kept builders).
    /// </summary>
    [OptimizedBuildTheory]
    [InlineData(Verbosity.Normal)]
    [InlineData(Verbosity.Verbose)]
    public void A_battle_end_reports_hides_the_battle_screen_and_moves_the_victors_without_garbage(Verbosity verbosity)
    {
        using var game = new GameDriver(31337) { WarmUp = true };
        game.Boot();
        var battle = game.Play(1);
        var cards = GameDriver.Screen<CardsController>();
        for (int i = 0; i < 1200 && battle.model.playerUnits.Count < 2; i++)
        {
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            game.Step();
        }
        Assert.NotEmpty(battle.model.playerUnits);
        var finish = EngineObject.FindObjectOfType<BattleFinish>()!;
        var screen = GameDriver.Screen<InGameController>();
        QorDebug.verbosity = verbosity;
        int logged = game.Log.Count;

        long analytics = Warm.FewestBytes(() => finish.SendAnalistics(BattleCompleteState.Win));
        // the facade's lines did reach the log when verbose (the events themselves go to the data folder's file)
        var lines = game.Log.Skip(logged).Select(e => e.message).ToList();
        Assert.Equal(verbosity == Verbosity.Verbose, lines.Any(l => l.Contains("Sent <b>", StringComparison.Ordinal)));
        long hide = long.MaxValue;
        for (int lap = 0; lap < 3 && hide > 0; lap++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            screen.Hide(false);
            hide = Math.Min(hide, GC.GetAllocatedBytesForCurrentThread() - before);
            game.Step();
            screen.Show(true);
            game.Step();
        }
        long move = Warm.FewestBytes(() =>
        {
            foreach (var unit in battle.model.playerUnits)
                unit.GetComponent<CharacterSpawn>()!.Celebrate(unit.refs.model!, finish.unitWinScaleTween, 0.25f);
        });

        Assert.Equal((0L, 0L, 0L), (analytics, hide, move));
    }

    /// <summary>
    /// The level-up's card pick switched on again, as each pick opens it: its buttons listen again and its captions
    /// stay written in the language they were written in, so the switch makes no garbage.
    /// </summary>
    [OptimizedBuildFact]
    public void A_card_pick_switched_on_again_in_a_battle_makes_no_garbage()
    {
        using var game = new GameDriver(90210) { WarmUp = true };
        game.Boot();
        var battle = game.Play(1);
        var cards = GameDriver.Screen<CardsController>();
        int picks = 0;
        for (int i = 0; i < 3000 && picks < 2; i++)
        {
            if (cards.isVisible && cards.showedCards.Count > 0) { cards.ForceSelectCard(0); picks++; }
            game.Step();
        }
        Assert.Equal(2, picks);
        var view = cards.view.gameObject;
        long bytes = Warm.FewestBytes(() =>
        {
            view.SetActive(false);
            view.SetActive(true);
        });
        Assert.Equal("Reroll 3/3", cards.view.btnReroll!.Caption);
        Assert.Equal(0L, bytes);
    }

    /// <summary>
    /// A whole level-8 fight, the longest seeded one (its brutes die and spill their brood) included, runs without a
    /// garbage collection: one in it would copy every unit the load built ahead (17-18 ms of a frame). The fight runs
    /// in a region without collections from the load's end, and the battle's finish ends the region.
    /// </summary>
    [Theory]
    [InlineData(31337)]
    [InlineData(90210)]
    public void A_whole_level_8_fight_runs_without_a_garbage_collection_and_its_finish_ends_the_region(int seed)
    {
        var (ownerAtStart, collections, ownerAtEnd) = FightOfLevel8(seed);

        Assert.IsType<BattleWarmUp>(ownerAtStart);
        Assert.Equal(0, collections);
        Assert.Null(ownerAtEnd);
    }

    /// <summary>Plays level 8 with the seed: the region's owner when the fight starts, the collections in it and the owner after its finish.</summary>
    private static (object? ownerAtStart, int collections, object? ownerAtEnd) FightOfLevel8(int seed)
    {
        // as the player's game runs it (this suite turns the region off for its tests that run side by side)
        NoCollectionRegion.Enabled = true;
        try { return PlayLevel8(seed); }
        finally { NoCollectionRegion.Enabled = false; }
    }

    private static (object? ownerAtStart, int collections, object? ownerAtEnd) PlayLevel8(int seed)
    {
        using var game = new GameDriver(seed) { WarmUp = true };
        game.Boot();
        KestrovaGame.PaintUnitsAhead(game.Host).Wait();
        var battle = game.Play(7);
        var cards = GameDriver.Screen<CardsController>();
        var ownerAtStart = NoCollectionRegion.Owner;
        int before = GC.CollectionCount(0), frame = 0;
        for (; frame < 60 * 400 && battle.model.state != RoundState.Finished; frame++)
        {
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            game.Step();
        }
        Assert.True(battle.model.state == RoundState.Finished, $"level 8 did not end in {frame} frames");
        return (ownerAtStart, GC.CollectionCount(0) - before, NoCollectionRegion.Owner);
    }

    /// <summary>
    /// Plays the level from the lobby with the seed, picking the first card of every pick, and gives each frame after
    /// the warm-up with its bytes, whether a unit joined or left either side in it and whether it logged a line
    /// <paramref name="mark"/> picks.
    /// </summary>
    private static List<(int frame, long bytes, bool changed, bool marked)> Play(int level, int seed, Func<string, bool>? mark = null)
    {
        using var game = new GameDriver(seed) { WarmUp = true };
        game.Boot();
        KestrovaGame.PaintUnitsAhead(game.Host).Wait();
        var battle = game.Play(level - 1);
        var cards = GameDriver.Screen<CardsController>();
        var model = battle.model;
        const int warmFrames = 1200;
        int frame = 0, players = -1, enemies = -1;
        var frames = new List<(int frame, long bytes, bool changed, bool marked)>(60 * 400);
        long last = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 60 * 400 && model.state != RoundState.Finished; frame++)
        {
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            int logged = game.Log.Count;
            game.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - last;
            bool changed = model.playerUnits.Count != players || model.enemyUnits.Count != enemies;
            (players, enemies) = (model.playerUnits.Count, model.enemyUnits.Count);
            bool marked = false;
            for (int i = logged; mark is not null && i < game.Log.Count; i++) marked |= mark(game.Log[i].message);
            if (frame >= warmFrames) frames.Add((frame, bytes, changed, marked));
            last = GC.GetAllocatedBytesForCurrentThread();
        }
        Assert.True(model.state == RoundState.Finished, $"level {level} did not end in {frame} frames");
        return frames;
    }

    private static void AssertNone(int level, int seed, List<(int frame, long bytes, bool changed, bool marked)> frames, string kind)
    {
        long bytes = frames.Sum(f => f.bytes);
        var worst = frames.Where(f => f.bytes > 0).OrderByDescending(f => f.bytes).Take(8);
        Assert.True(bytes == 0, string.Create(CultureInfo.InvariantCulture,
            $"level {level} seed {seed}: {bytes} B in {frames.Count(f => f.bytes > 0)} of {frames.Count} {kind} frames ({bytes / (double)frames.Count:F1} B a frame); the most in frames {string.Join(", ", worst.Select(w => $"{w.frame} ({w.bytes} B)"))}"));
    }
}
