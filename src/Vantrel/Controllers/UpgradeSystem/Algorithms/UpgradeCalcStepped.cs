/*
 * Accumulates whole-number steps up to the level, unless an override replaces the whole sum. The
 * float form returns the same integer sum; only its overrides can carry fractions.
 */
using System.Globalization;

namespace Vantrel;

/// <summary>A sum of steps: for i = 0..level, cardDelta times ceil(i / levelStep), each term rounded; per-level overrides.</summary>
public sealed class UpgradeCalcStepped : UpgradeCalcBase
{
    public record struct LevelValueI(int level, int value);
    public record struct LevelValueF(int level, float value);

    public LevelValueI[] levelValuesI = [];
    public LevelValueF[] levelValuesF = [];
    public float cardDelta;
    public float levelStep;

    public override int GetIntValue(UpgradeCalcArgs<int> aArgs) =>
        TryOverride(levelValuesI, aArgs.level, static e => e.level, static e => e.value, out var v) ? v : Sum(aArgs.level);

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs) =>
        TryOverride(levelValuesF, aArgs.level, static e => e.level, static e => e.value, out var v) ? v : Sum(aArgs.level);

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;

    private int Sum(int level)
    {
        // The negated comparison also refuses NaN.
        if (!(levelStep > 0)) throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"calculator {name} (UpgradeCalcStepped): levelStep must be positive, not {levelStep}"));
        int sum = 0;
        // With cardDelta 2 and levelStep 2, level 4 sums 0 + 2 + 2 + 4 + 4 = 12. The sum wraps on
        // overflow, but Round still throws when a single term exceeds the int range.
        for (int i = 0; i <= level; i++) sum = unchecked(sum + Round(cardDelta * MathF.Ceiling(i / levelStep)));
        return sum;
    }
}
