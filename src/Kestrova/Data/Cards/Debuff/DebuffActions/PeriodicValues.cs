namespace Kestrova;

/// <summary>The values a periodic action reads through its record.</summary>
internal static class PeriodicValues
{
    public static DebuffValues Of(DebuffState state) =>
        state.values ?? throw new NullReferenceException($"debuff {state.debuffId}: its values were not computed before it was applied");
}
