using System.Globalization;
using Engine;
using Kestrova.Content;
using TestSupport;
using Vantrel.UI;

namespace Kestrova.Tests.Battle;

/// <summary>
/// A real level played from the lobby, as the player's game plays it: once its fight has warmed up, the frames in
/// which no unit joins or leaves make no garbage.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class BattleAllocationTests
{
    [OptimizedBuildTheory(Skip = "not yet held: these frames still allocate 24-53 B each on average (the card pick's deck "
        + "draw, view tweens and texts; texts laid out for the first time; the wave label's tweens; animation events; the "
        + "battle's end)")]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_real_battle_allocates_nothing_in_the_frames_in_which_no_unit_joins_or_leaves_once_warm(int level)
    {
        using var game = new GameDriver(31337) { WarmUp = true };
        game.Boot();
        KestrovaGame.PaintUnitsAhead(game.Host).Wait();
        var battle = game.Play(level - 1);
        var cards = GameDriver.Screen<CardsController>();
        var model = battle.model;
        const int warmFrames = 1200;
        int frame = 0, quietFrames = 0, players = -1, enemies = -1;
        long quietBytes = 0;
        var worst = new List<(long bytes, int frame)>();
        long last = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 60 * 400 && model.state != RoundState.Finished; frame++)
        {
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            game.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - last;
            bool changed = model.playerUnits.Count != players || model.enemyUnits.Count != enemies;
            (players, enemies) = (model.playerUnits.Count, model.enemyUnits.Count);
            if (frame >= warmFrames && !changed)
            {
                quietFrames++;
                quietBytes += bytes;
                if (bytes > 0) worst.Add((bytes, frame));
            }
            last = GC.GetAllocatedBytesForCurrentThread();
        }

        Assert.True(model.state == RoundState.Finished, $"level {level} did not end in {frame} frames");
        Assert.True(quietFrames > 1000, $"only {quietFrames} quiet frames after the warm-up");
        Assert.True(quietBytes == 0, string.Create(CultureInfo.InvariantCulture,
            $"level {level}: {quietBytes} B in {worst.Count} of {quietFrames} quiet frames ({quietBytes / (double)quietFrames:F1} B a frame); the most in frames {string.Join(", ", worst.OrderByDescending(w => w.bytes).Take(8).Select(w => $"{w.frame} ({w.bytes} B)"))}"));
    }
}
