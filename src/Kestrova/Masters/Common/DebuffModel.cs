namespace Kestrova;

/// <summary>The debuffs a unit (or the fence, or a wall) carries, in order of first application.</summary>
public sealed class DebuffModel
{
    // room for a few from the start: a unit's first debuff, late into a fight, adds no array
    public readonly List<DebuffState> debuffs = new(4);

    public bool HasDebuff(string debuffId)
    {
        for (int i = 0; i < debuffs.Count; i++)
            if (string.Equals(debuffs[i].debuffId, debuffId, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool HasDebuff(DebuffType debuffType)
    {
        for (int i = 0; i < debuffs.Count; i++)
            if (debuffs[i].debuffType == debuffType) return true;
        return false;
    }

    /// <summary>The sum of every value of that name in the records of that type (int: rounded half to even).</summary>
    public T GetDebuffValue<T>(DebuffType debuffType, DebuffValueName valueName)
    {
        float sum = 0f;
        foreach (var d in debuffs)
        {
            if (d.debuffType != debuffType || d.values is null) continue;
            foreach (var v in d.values.values)
                if (v is not null && v.valueName == valueName) sum += v.value;
        }
        if (typeof(T) == typeof(int)) return (T)(object)(int)Math.Round(sum, MidpointRounding.ToEven);
        if (typeof(T) == typeof(float)) return (T)(object)sum;
        throw new InvalidOperationException($"Can't get value with type {typeof(T).Name}");
    }
}
