using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start loading an object a loop will reach a few steps later, so that the waits for
/// scattered objects across a crowd overlap. Only a hint: it never faults, and an address the collector has moved
/// meanwhile costs nothing but the hint.
/// </summary>
internal static class CacheHint
{
    public static bool Supported => Sse.IsSupported;

    /// <summary>The first two cache lines of the object (header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Load(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        nint at = Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0((void*)at);
        Sse.Prefetch0((void*)(at + 64));
    }
}
