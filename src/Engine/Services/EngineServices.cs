using System.Runtime.CompilerServices;

namespace Engine.Services;

/// <summary>A platform service that hooks itself into the host it belongs to (frame systems, draw passes).</summary>
public interface IHostService
{
    void Attach(EngineHost host);
}

/// <summary>
/// The platform services of each host (web client, ad network, analytics back-ends, remote configuration),
/// made on first use. Every host has its own set, so a new host starts with fresh services.
/// </summary>
public static class EngineServices
{
    private static readonly ConditionalWeakTable<EngineHost, Dictionary<Type, object>> _perHost = new();

    /// <summary>The host's service of type T, made with its parameterless constructor on first use.</summary>
    public static T Get<T>() where T : class, new() => Get<T>(EngineHost.RequireCurrent());

    public static T Get<T>(EngineHost host) where T : class, new()
    {
        var map = _perHost.GetOrCreateValue(host);
        if (map.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = new T();
        map[typeof(T)] = created;
        (created as IHostService)?.Attach(host);
        return created;
    }

    /// <summary>The host's service of type T when one was made or set, else null.</summary>
    public static T? Find<T>(EngineHost? host = null) where T : class
    {
        host ??= EngineHost.Current;
        if (host is null || !_perHost.TryGetValue(host, out var map)) return null;
        return map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>Puts a service in place of the default one (tests, or the desktop's own choice).</summary>
    public static void Set<T>(T service, EngineHost? host = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        host ??= EngineHost.RequireCurrent();
        _perHost.GetOrCreateValue(host)[typeof(T)] = service;
        (service as IHostService)?.Attach(host);
    }
}
