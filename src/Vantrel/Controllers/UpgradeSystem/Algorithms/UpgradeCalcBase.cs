using System.Runtime.CompilerServices;
using Engine;

namespace Vantrel;

/// <summary>Turns a level into a parameter value. Holds only its authored values; every question is answered afresh.</summary>
public abstract class UpgradeCalcBase : DataAsset
{
    /// <summary>The question: the level asked for, the upgrade asset's level count and the parameter's initial value.</summary>
    public readonly record struct UpgradeCalcArgs<T>(int level, int maxLevel, T initialValue);

    /// <summary>The only type this calculator answers in.</summary>
    public UpgradeValueType valueType;

    public bool _isIntValue => valueType == UpgradeValueType.Int;
    public bool _isFloatValue => valueType == UpgradeValueType.Float;
    public bool _isBoolValue => valueType == UpgradeValueType.Bool;

    /// <summary>A short description for whoever sets the calculator up.</summary>
    public virtual string hintText => "Hint text";

    public abstract int GetIntValue(UpgradeCalcArgs<int> aArgs);
    public abstract float GetFloatValue(UpgradeCalcArgs<float> aArgs);
    public abstract bool GetBoolValue(UpgradeCalcArgs<bool> aArgs);

    /// <summary>The value at the record's level: the zero value below level 1, else the calculator's own type only.</summary>
    /// <exception cref="InvalidCastException">T is not the calculator's value type.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The calculator's value type is None or Bool.</exception>
    public T GetValue<T>(UpgradeCalcArgs<T> aArgs)
    {
        if (aArgs.level < 1) return default!;
        switch (valueType)
        {
            case UpgradeValueType.Float:
                if (typeof(T) != typeof(float)) throw WrongType<T>();
                var f = GetFloatValue(Unsafe.As<UpgradeCalcArgs<T>, UpgradeCalcArgs<float>>(ref aArgs));
                return Unsafe.As<float, T>(ref f);
            case UpgradeValueType.Int:
                if (typeof(T) != typeof(int)) throw WrongType<T>();
                var i = GetIntValue(Unsafe.As<UpgradeCalcArgs<T>, UpgradeCalcArgs<int>>(ref aArgs));
                return Unsafe.As<int, T>(ref i);
            default:
                throw new ArgumentOutOfRangeException(nameof(valueType), valueType, $"calculator {name} ({GetType().Name}) has no usable value type");
        }
    }

    private InvalidCastException WrongType<T>() =>
        new($"calculator {name} ({GetType().Name}) answers in {valueType}, not {typeof(T).Name}");

    /// <summary>The nearest integer, ties to even.</summary>
    protected static int Round(float x) => checked((int)Math.Round((double)x));

    /// <summary>The value of the first override entry for the level, if any.</summary>
    protected static bool TryOverride<TEntry, TValue>(TEntry[]? entries, int level, Func<TEntry, int> levelOf, Func<TEntry, TValue> valueOf, out TValue value)
    {
        if (entries is not null)
            foreach (var e in entries)
                if (levelOf(e) == level) { value = valueOf(e); return true; }
        value = default!;
        return false;
    }
}
