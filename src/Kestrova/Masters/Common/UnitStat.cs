using System.Globalization;

namespace Kestrova;

/// <summary>One stat of a unit or hero building: a base value, a maximum and a current value.</summary>
public sealed class UnitStat<T> where T : struct, Enum
{
    public T statName { get; private set; }
    /// <summary>The value the stat was created with; never changes.</summary>
    public float baseValue { get; private set; }

    /// <summary>The maximum.</summary>
    public float value { get; private set; }

    /// <summary>The current value; for Health the remaining hit points.</summary>
    public float currentValue { get; private set; }

    public UnitStat(T statName, float baseValue) => Start(statName, baseValue);

    /// <summary>A record made ahead, which <see cref="Start"/> makes the stat it becomes, once.</summary>
    internal UnitStat() { }

    internal void Start(T name, float initialValue)
    {
        statName = name;
        baseValue = initialValue;
        value = initialValue;
        currentValue = initialValue;
    }

    /// <summary>Sets the maximum; a full stat stays full, a spent one keeps its current value (even above the new maximum).</summary>
    public void SetValue(float aValue)
    {
        if (currentValue == value) currentValue = aValue;
        value = aValue;
    }

    public void SetCurrentValue(float aValue) => currentValue = aValue;

    /// <summary>Adds to the current value, capped at the maximum; there is no lower bound.</summary>
    public void ChangeCurrentValue(float aValue)
    {
        var sum = currentValue + aValue;
        currentValue = sum > value ? value : sum;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{statName} {currentValue}/{value} (base {baseValue})");
}
