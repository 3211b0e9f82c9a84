namespace Quorvale.Inject;

/// <summary>Registration side of the container.</summary>
public interface IInjectContainer
{
    /// <summary>T as a transient service of itself.</summary>
    void Register<T>() where T : class;

    /// <summary>T as a transient implementation of TInterface under the key.</summary>
    void Register<TInterface, T>(string? aKey = null) where T : class, TInterface;

    /// <summary>T as a singleton of itself, made on first resolution.</summary>
    void RegisterSingleton<T>() where T : class;

    /// <summary>The instance as the singleton of the service type T (not the instance's run-time class).</summary>
    void RegisterSingleton<T>(T aInstance, string? aKey = null) where T : class;

    /// <summary>T as a singleton implementation of TInterface under the key, made on first resolution.</summary>
    void RegisterSingleton<TInterface, T>(string? aKey = null) where T : class, TInterface;

    /// <summary>The instance as the singleton of <paramref name="type"/> under the key.</summary>
    void RegisterSingleton(object aInstance, Type type, string? aKey = null);

    /// <summary>Removes the service entry of <paramref name="aInterfaceType"/> (or <paramref name="aType"/>) with all its keys, and the record of <paramref name="aType"/>.</summary>
    void UnRegister(Type aType, Type? aInterfaceType = null);
}
