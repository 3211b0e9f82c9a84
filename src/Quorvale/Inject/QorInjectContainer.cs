/*
 * Creates objects on request and fills their marked members with other registered services. The
 * Register methods go through RegisterType, which writes two tables: service type and key to
 * implementation type, and implementation type to its record. Resolve reads both, then returns the
 * stored singleton or creates an object and passes it to Inject, which calls Resolve again for
 * each marked member, so a whole dependency tree is built by recursion. Services have to be
 * registered before anything that needs them is resolved.
 */
namespace Quorvale.Inject;

/// <summary>
/// The application's injection container: service type and key to implementation type,
/// one record (singleton instance, marked members) per implementation type.
/// </summary>
public sealed class QorInjectContainer : IInjectContainer, IInjector, IServiceLocator
{
    /// <summary>
    /// Used in place of a null key, which a Dictionary does not accept.
    /// </summary>
    private const string NoKey = "";

    private readonly Dictionary<Type, Dictionary<string, Type>> types = new();
    /// <summary>
    /// Keyed by implementation type, so a class can be registered only once at a time, whatever the
    /// service or key.
    /// </summary>
    private readonly Dictionary<Type, TypeData> typeDatas = new();
    // Singletons being made right now: a cycle between them would otherwise recurse without end.
    private readonly HashSet<Type> _constructing = new();

    public QorInjectContainer()
    {
        // Lets a member of type IServiceLocator receive this container; its other interfaces are
        // not registered here.
        RegisterSingleton(this, typeof(IServiceLocator));
    }

    public void Register<T>() where T : class =>
        RegisterType(typeof(T), typeof(T), new TypeData(typeof(T), false), null);

    public void Register<TInterface, T>(string? aKey = null) where T : class, TInterface =>
        RegisterType(typeof(TInterface), typeof(T), new TypeData(typeof(T), false), aKey);

    public void RegisterSingleton<T>() where T : class =>
        RegisterType(typeof(T), typeof(T), new TypeData(typeof(T), true), null);

    public void RegisterSingleton<T>(T aInstance, string? aKey = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(aInstance);
        // The static type T is both service and implementation, so a second instance of the same T
        // fails even under another key. Resolve returns a given instance as it is, without
        // injecting it.
        RegisterType(typeof(T), typeof(T), new TypeData(typeof(T), true, aInstance), aKey);
    }

    public void RegisterSingleton<TInterface, T>(string? aKey = null) where T : class, TInterface =>
        RegisterType(typeof(TInterface), typeof(T), new TypeData(typeof(T), true), aKey);

    public void RegisterSingleton(object aInstance, Type type, string? aKey = null)
    {
        ArgumentNullException.ThrowIfNull(aInstance);
        ArgumentNullException.ThrowIfNull(type);
        // Accepts derived classes and implementations of an interface; a mismatch is caught here
        // rather than at a later cast or member assignment.
        if (!type.IsInstanceOfType(aInstance))
            throw new ArgumentException($"The instance of `{aInstance.GetType().FullName}` is not a `{type.FullName}`.", nameof(aInstance));
        RegisterType(type, type, new TypeData(type, true, aInstance), aKey);
    }

    public void UnRegister(Type aType, Type? aInterfaceType = null)
    {
        types.Remove(aInterfaceType ?? aType);
        typeDatas.Remove(aType);
    }

    /// <summary>The record of a type; a type without one becomes a transient service of itself.</summary>
    public TypeData GetTypeData(Type aType)
    {
        if (typeDatas.TryGetValue(aType, out var data)) return data;
        data = new TypeData(aType, false);
        // A type first seen through Inject can be resolved from then on.
        RegisterType(aType, aType, data, null);
        return data;
    }

    /// <summary>Makes an instance with the parameterless constructor and injects it.</summary>
    public object Setup(Type aType) => Inject(aType, Create(aType));

    /// <summary>
    /// Matches the exact service type: a registered class is not found through its base types or
    /// interfaces.
    /// </summary>
    public object Resolve(Type aType, string? aKey = null)
    {
        if (!types.TryGetValue(aType, out var keys))
            throw new KeyNotFoundException("The type `" + aType.Name + "` is not registered.");
        if (!keys.TryGetValue(aKey ?? NoKey, out var implementation))
            throw new KeyNotFoundException("There is no implementation registered with the key `" + (aKey ?? NoKey) +
                                           "` for the type `" + aType.FullName + "`.");
        // Reached when the record is gone but the service entry remains, as after Register<IA,
        // Foo>() and UnRegister(typeof(Foo)).
        if (!typeDatas.TryGetValue(implementation, out var data))
            throw new KeyNotFoundException("The type `" + implementation.Name + "` is not registered.");

        if (!data.IsSingleton) return Inject(implementation, Create(implementation));
        if (data.Instance is not null) return data.Instance;

        // Add returns false for a type already in progress. If singletons A and B inject each
        // other, resolving A starts B, B asks for A while A's Instance is still null, and this
        // throws.
        if (!_constructing.Add(implementation))
            throw new InvalidOperationException("Circular dependency while making the singleton `" + implementation.FullName + "`.");
        try
        {
            var instance = Inject(implementation, Create(implementation));
            // Stored only after injection succeeds, so a failure leaves no half-filled singleton
            // and the next call starts again.
            data.Instance = instance;
            return instance;
        }
        finally
        {
            // Also runs on failure; otherwise a later attempt would be reported as a cycle.
            _constructing.Remove(implementation);
        }
    }

    public T Resolve<T>(string? aKey = null) => (T)Resolve(typeof(T), aKey);

    /// <summary>
    /// The members come from aType, not from the object's run-time class. Fields are filled before
    /// properties, and an unregistered dependency throws with the earlier members already set.
    /// </summary>
    public object Inject(Type aType, object aObject)
    {
        ArgumentNullException.ThrowIfNull(aObject);
        var data = GetTypeData(aType);
        // indexed: an enumerator through the read-only list interface is an object of its own, made at every spawn
        var fields = data.Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var (attribute, field) = fields[i];
            field.SetValue(aObject, Resolve(field.FieldType, attribute.Key));
        }
        var properties = data.Properties;
        for (int i = 0; i < properties.Count; i++)
        {
            var (attribute, property) = properties[i];
            if (property.SetMethod is null)
                throw new InvalidOperationException("The injected property `" + aType.FullName + "." + property.Name + "` has no setter.");
            property.SetValue(aObject, Resolve(property.PropertyType, attribute.Key));
        }
        return aObject;
    }

    public T Inject<T>(T aObject) where T : class => (T)Inject(typeof(T), aObject);

    /// <summary>
    /// Private parameterless constructors work too. The constructor runs before injection, so
    /// marked members are not filled yet inside it.
    /// </summary>
    private static object Create(Type aType) =>
        Activator.CreateInstance(aType, nonPublic: true)
        ?? throw new InvalidOperationException("Could not create an instance of `" + aType.FullName + "`.");

    private void RegisterType(Type serviceType, Type implementationType, TypeData data, string? aKey)
    {
        var key = aKey ?? NoKey;
        // A new inner table joins types only at the end, so a failed first registration leaves no
        // empty entry.
        var newEntry = !types.TryGetValue(serviceType, out var keys);
        keys ??= new Dictionary<string, Type>(StringComparer.Ordinal);
        try
        {
            // Throws when the service already has this key. That happens outside the inner try, so
            // the rollback there removes only a key added by this call and leaves the earlier
            // registration in place.
            keys.Add(key, implementationType);
            try
            {
                typeDatas.Add(implementationType, data);
            }
            catch (ArgumentException)
            {
                // A failed registration leaves nothing behind.
                keys.Remove(key);
                throw;
            }
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException("Register type is failed!", e);
        }
        if (newEntry) types.Add(serviceType, keys);
    }
}
