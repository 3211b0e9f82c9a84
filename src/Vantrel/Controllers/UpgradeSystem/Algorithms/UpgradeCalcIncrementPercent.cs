namespace Vantrel;

/// <summary>The initial value compounded by a percentage per level above the first.</summary>
public sealed class UpgradeCalcIncrementPercent : UpgradeCalcBase
{
    public int percentI;
    public float percentF;

    public override string hintText => "Увеличение исходного значения на определенный процент за каждый уровень.";

    public override int GetIntValue(UpgradeCalcArgs<int> aArgs)
    {
        // Compounds on the unrounded value; only the result is rounded.
        float x = aArgs.initialValue;
        for (int i = 1; i < aArgs.level; i++) x += x * (percentI / 100f);
        return Round(x);
    }

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs)
    {
        var x = aArgs.initialValue;
        for (int i = 1; i < aArgs.level; i++) x += x * (percentF / 100f);
        return x;
    }

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;
}
