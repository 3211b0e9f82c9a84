using System.Runtime.CompilerServices;
using Vantrel;

namespace Kestrova;

/// <summary>One value of a debuff: the editor number, or (in a run-time copy) the number computed for a caster.</summary>
[Serializable]
public sealed class DebuffValue
{
    public string description = "";
    public DebuffValueName valueName;
    public bool stackDuration;
    public DebuffValueType valueType;
    public float value;
    public CharacterUpgradeName upgradeName;
    public Feedback? feedback;

    /// <summary>A record with the name, the number and the stacking flag; everything else at its default.</summary>
    public DebuffValue GetCopy() => new() { valueName = valueName, value = value, stackDuration = stackDuration };
}

/// <summary>The values of a debuff; names need not be unique, every lookup takes the first entry with the name.</summary>
[Serializable]
public sealed class DebuffValues
{
    public DebuffValue[] values = [];

    public DebuffValues() { }

    public DebuffValues(DebuffValue[] aValues) => values = aValues ?? [];

    public DebuffValue GetDebuffValue(DebuffValueName valueName)
    {
        foreach (var v in values)
            if (v is not null && v.valueName == valueName) return v;
        throw new NullReferenceException($"Value with name {valueName} not found in DebuffValues");
    }

    public bool HasValue(DebuffValueName valueName)
    {
        foreach (var v in values)
            if (v is not null && v.valueName == valueName) return true;
        return false;
    }

    public float GetValue(DebuffValueName valueName) => GetDebuffValue(valueName).value;

    /// <summary>int: rounded half to even; float: as stored; <see cref="Feedback"/>: the entry's feedback; any other type: its default.</summary>
    public T GetValue<T>(DebuffValueName valueName)
    {
        var entry = GetDebuffValue(valueName);
        if (typeof(T) == typeof(int))
        {
            int i = (int)Math.Round(entry.value, MidpointRounding.ToEven);
            return Unsafe.As<int, T>(ref i);
        }
        if (typeof(T) == typeof(float))
        {
            float f = entry.value;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Feedback)) return (T)(object)entry.feedback!;
        return default!;
    }

    public Feedback? GetFeedback(DebuffValueName valueName) => GetDebuffValue(valueName).feedback;
}
