/*
 * Eases from startStat to endStat, fast at first and flat near the end, without using
 * initialValue. An override is returned before Sine is called, so an overridden level answers even
 * when levels is not positive.
 */
namespace Vantrel;

/// <summary>A quarter sine from startStat at level 0 to endStat at level <see cref="levels"/>, with per-level overrides.</summary>
public sealed class UpgradeCalcStats : UpgradeCalcBase
{
    public record struct LevelValueI(int level, int value);
    public record struct LevelValueF(int level, float value);

    public LevelValueI[] levelValuesI = [];
    public LevelValueF[] levelValuesF = [];
    public float startStat;
    public float endStat;
    public int levels;

    public override int GetIntValue(UpgradeCalcArgs<int> aArgs) =>
        TryOverride(levelValuesI, aArgs.level, static e => e.level, static e => e.value, out var v) ? v : Round(startStat + (endStat - startStat) * Sine(aArgs.level));

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs) =>
        TryOverride(levelValuesF, aArgs.level, static e => e.level, static e => e.value, out var v) ? v : startStat + (endStat - startStat) * Sine(aArgs.level);

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;

    private float Sine(int level)
    {
        if (levels <= 0) throw new InvalidOperationException($"calculator {name} (UpgradeCalcStats): levels must be positive, not {levels}");
        float twice = levels * 2f;
        // With levels 10, level 5 gives sin(pi/4), about 0.707, so stats 0 to 100 yield 71. The
        // factor peaks at 1 when level equals levels and falls beyond it.
        return (float)Math.Sin(level * 3.141592653589793 / twice);
    }
}
