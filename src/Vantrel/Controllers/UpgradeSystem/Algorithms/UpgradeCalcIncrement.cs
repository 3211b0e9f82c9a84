/*
 * Adds a constant step for each level above 1, as integer arithmetic or a running float sum.
 */
namespace Vantrel;

/// <summary>The initial value plus a fixed amount per level above the first.</summary>
public sealed class UpgradeCalcIncrement : UpgradeCalcBase
{
    public int valueI;
    public float valueF;

    public override string hintText => "Увеличение исходного значения на определенное значение (int или float) за каждый уровень.";

    /// <summary>
    /// Initial 10 with valueI 5 at level 4 gives 10 + 3 * 5 = 25; overflow wraps instead of
    /// throwing.
    /// </summary>
    public override int GetIntValue(UpgradeCalcArgs<int> aArgs) =>
        aArgs.level <= 1 ? aArgs.initialValue : unchecked(aArgs.initialValue + (aArgs.level - 1) * valueI);

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs)
    {
        var x = aArgs.initialValue;
        for (int i = 1; i < aArgs.level; i++) x += valueF;
        return x;
    }

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;
}
