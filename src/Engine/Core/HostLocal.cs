using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// State of a static facade that each host keeps for itself. The facade holds one of these in a static readonly
/// field and reads <see cref="Value"/>: the current host's own copy, made on first use, found by a slot index (no
/// lookup by type, nothing allocated after the first use). A new host starts with new copies, so the facade needs
/// no reset; a copy that is <see cref="IDisposable"/> is disposed with its host, and one that is a
/// <see cref="Services.IHostService"/> is told its host when it is made.
/// </summary>
public sealed class HostLocal<T> where T : class, new()
{
    private readonly int _slot = EngineHost.NewSlot();
    // outside every host the copy flows with the code, as the current host does, so two tests apart share none
    private readonly AsyncLocal<T?> _hostless = new();

    /// <summary>The current host's copy; throws when no host runs.</summary>
    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => For(EngineHost.RequireCurrent());
    }

    /// <summary>The current host's copy, or without a host one copy kept for code that runs outside every host.</summary>
    public T ValueOrHostless
    {
        get
        {
            var host = EngineHost.Current;
            if (host is not null) return For(host);
            return _hostless.Value ??= new T();
        }
    }

    /// <summary>The copy of <paramref name="host"/>, made on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T For(EngineHost host) => host.SlotValue(_slot) is { } value ? Unsafe.As<T>(value) : Make(host);

    /// <summary>The copy of <paramref name="host"/> (the current one when null) if it was made, else null.</summary>
    public T? Find(EngineHost? host = null) => (host ?? EngineHost.Current)?.SlotValue(_slot) as T;

    /// <summary>Drops the copy of <paramref name="host"/> (the current one when null): its next use makes a new one.</summary>
    public void Forget(EngineHost? host = null) => (host ?? EngineHost.Current)?.ClearSlotValue(_slot);

    /// <summary>The copy kept outside every host if one was made, else null.</summary>
    public T? FindHostless() => _hostless.Value;

    /// <summary>Forgets the copy kept outside every host (tests).</summary>
    public void ResetHostless() => _hostless.Value = null;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Make(EngineHost host)
    {
        var value = new T();
        host.SetSlotValue(_slot, value);
        (value as Services.IHostService)?.Attach(host);
        return value;
    }
}
