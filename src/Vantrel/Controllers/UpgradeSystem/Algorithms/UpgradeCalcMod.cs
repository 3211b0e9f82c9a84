/*
 * Scales the initial value geometrically; level 1 has exponent 0, so the factor is 1.
 */
namespace Vantrel;

/// <summary>The initial value times mod to the power (level - 1).</summary>
public sealed class UpgradeCalcMod : UpgradeCalcBase
{
    public float mod;

    public override string hintText => "Увеличение исходного значения =  base * mod ^ level";

    /// <summary>
    /// Only the product is rounded: 10 with mod 1.5 at level 3 is 22.5, giving 22.
    /// </summary>
    public override int GetIntValue(UpgradeCalcArgs<int> aArgs) => Round(MathF.Pow(mod, aArgs.level - 1) * aArgs.initialValue);

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs) => MathF.Pow(mod, aArgs.level - 1) * aArgs.initialValue;

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;
}
