using System.Diagnostics;
using System.Reflection;

namespace TestSupport;

/// <summary>What the build under test was compiled as.</summary>
public static class BuildUnderTest
{
    /// <summary>
    /// True when the engine and the tests are compiled optimized. A debug build compiles async methods and closures
    /// into classes of their own, so what allocates nothing optimized allocates there.
    /// </summary>
    public static bool IsOptimized { get; } = Optimized(typeof(Engine.EngineHost).Assembly) && Optimized(typeof(BuildUnderTest).Assembly);

    /// <summary>True when the game was built in its Release configuration.</summary>
    public static bool IsRelease { get; } =
        typeof(Engine.EngineHost).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration == "Release";

    private static bool Optimized(Assembly assembly) =>
        assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;

    public const string NotOptimized = "counts allocations, which only an optimized build holds to: run it with -c Release";
    public const string AsyncMachinesAreClasses = "prepares the value-type machines an optimized build makes of async methods; a debug build makes them classes, which share one compiled body: run it with -c Release";
    public const string NotDebug = "checks what a debug build adds: run it with -c Debug";
}

/// <summary>A fact that counts allocations: skipped, with its reason, in an unoptimized build.</summary>
public sealed class OptimizedBuildFactAttribute : FactAttribute
{
    public OptimizedBuildFactAttribute(string? reason = null)
    {
        if (!BuildUnderTest.IsOptimized) Skip = reason ?? BuildUnderTest.NotOptimized;
    }
}

/// <summary>A theory that counts allocations: skipped, with its reason, in an unoptimized build.</summary>
public sealed class OptimizedBuildTheoryAttribute : TheoryAttribute
{
    public OptimizedBuildTheoryAttribute()
    {
        if (!BuildUnderTest.IsOptimized) Skip = BuildUnderTest.NotOptimized;
    }
}

/// <summary>A fact about the debug build's own tools: skipped, with its reason, in a Release build.</summary>
public sealed class DebugBuildFactAttribute : FactAttribute
{
    public DebugBuildFactAttribute()
    {
        if (BuildUnderTest.IsRelease) Skip = BuildUnderTest.NotDebug;
    }
}
