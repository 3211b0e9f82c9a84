namespace Vantrel;

/// <summary>An increment every N levels from a starting level on, within optional bounds.</summary>
public sealed class UpgradeCalcEveryNLevel : UpgradeCalcBase
{
    public int levelFrom;
    public int everyNLevel = 1;
    public int incrementI;
    public float incrementF;
    public float minValue;
    public float maxValue;

    public override string hintText => "Значение = +incrementT каждые everyNLevel уровня, начиная с levelFrom";

    public override int GetIntValue(UpgradeCalcArgs<int> aArgs)
    {
        if (aArgs.level < levelFrom) return aArgs.initialValue;
        float x = aArgs.initialValue;
        for (int i = Count(aArgs.level); i > 0; i--) x += incrementI;
        // A bound of 0 means no bound for the int result.
        if (x < minValue && minValue != 0) x = minValue;
        if (x > maxValue && maxValue != 0) x = maxValue;
        return Round(x);
    }

    public override float GetFloatValue(UpgradeCalcArgs<float> aArgs)
    {
        if (aArgs.level < levelFrom) return aArgs.initialValue;
        var x = aArgs.initialValue;
        for (int i = Count(aArgs.level); i > 0; i--) x += incrementF;
        // Both bounds always apply to the float result, 0 included.
        if (x < minValue) x = minValue;
        if (x > maxValue) x = maxValue;
        return x;
    }

    public override bool GetBoolValue(UpgradeCalcArgs<bool> aArgs) => false;

    /// <summary>How many levels from levelFrom up to the level get the increment (levelFrom itself always does).</summary>
    private int Count(int level)
    {
        var n = Math.Abs((long)everyNLevel);
        return n == 0 ? 1 : (int)((level - (long)levelFrom) / n + 1);
    }
}
