/*
 * Looks the level up in the override table first and falls back to a power curve; initialValue
 * plays no part.
 */
namespace Vantrel;

/// <summary>A price law: priceDelta times level to the power priceMod, with per-level overrides. Int only.</summary>
public sealed class UpgradeCalcPrice : UpgradeCalcBase
{
    public record struct LevelValue(int level, int value);

    public LevelValue[] levelValues = [];
    public float priceDelta;
    public float priceMod;

    /// <summary>
    /// With priceDelta 10 and priceMod 2, level 3 costs 90. Round is checked, so a price beyond the
    /// int range throws.
    /// </summary>
    public override int GetIntValue(UpgradeCalcArgs<int> aArgs) =>
        TryOverride(levelValues, aArgs.level, static e => e.level, static e => e.value, out var v)
            ? v
            : Round(priceDelta * (float)Math.Pow(aArgs.level, priceMod));

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs) =>
        throw new NotImplementedException($"calculator {name} (UpgradeCalcPrice) has no float form");

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;
}
