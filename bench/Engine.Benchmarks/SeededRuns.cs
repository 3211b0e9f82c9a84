using Kestrova;
using Vantrel;

namespace Engine.Benchmarks;

/// <summary>
/// Plays the first levels with fixed seeds and prints one line per level: the result, the frames it took, the
/// money after it, and a hash of every unit's position and health sampled through the battle. Two builds that
/// print the same lines played the same battles. Run with "seeded-runs" as the first argument.
/// </summary>
public static class SeededRuns
{
    private static readonly (int level, int seed)[] Runs = [(0, 90210), (0, 7), (1, 90210), (2, 31337)];

    public static void Print()
    {
        foreach (var (level, seed) in Runs)
        {
            using var run = LevelRun.Boot();
            long hash = 17;
            int frames = 0;
            var result = run.Play(level, seed, (battle, frame) =>
            {
                frames = frame + 1;
                if (frame % 30 != 0) return;
                hash = Mix(hash, frame);
                foreach (var list in new[] { battle.model.playerUnits, battle.model.enemyUnits })
                {
                    hash = Mix(hash, list.Count);
                    foreach (var unit in list)
                    {
                        if (unit is null || unit.IsDestroyed) continue;
                        var p = unit.transform.position;
                        hash = Mix(hash, BitConverter.SingleToInt32Bits(p.X));
                        hash = Mix(hash, BitConverter.SingleToInt32Bits(p.Y));
                        var health = unit.stats?.GetStat(CharacterUpgradeName.Health);
                        if (health is not null) hash = Mix(hash, BitConverter.SingleToInt32Bits(health.currentValue));
                    }
                }
            });
            Console.WriteLine($"level {level + 1} seed {seed}: {result} after {frames} frames, money {GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money)}, units {hash:x16}");
        }
    }

    private static long Mix(long h, long v) => unchecked((h ^ v) * 1099511628211L);
}
