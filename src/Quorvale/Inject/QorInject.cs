using Engine;

namespace Quorvale.Inject;

/// <summary>The global access point to the application's injector.</summary>
public static class QorInject
{
    // the injector belongs to the host its bootstrapper ran on; code outside every host has a slot of its own
    private static readonly HostLocal<Slot> s_slot = new();
    private static IInjector? _injector
    {
        get => s_slot.ValueOrHostless.injector;
        set => s_slot.ValueOrHostless.injector = value;
    }

    public static IInjector? Injector => _injector;

    /// <summary>The global injector as a container; null when none is set.</summary>
    public static IInjectContainer? Container => _injector is null ? null : (IInjectContainer)_injector;

    public static void SetInjector(IInjector? aInjector) => _injector = aInjector;

    /// <summary>Fills the members of T marked for injection on the object (T is the caller's static type).</summary>
    public static void Inject<T>(T aObject) where T : class => Require().Inject(aObject);

    /// <summary>The component form of <see cref="Inject{T}"/>, called from creation callbacks.</summary>
    public static void InjectMono<T>(T aComponent) where T : Component => Require().Inject(aComponent);

    /// <summary>Forgets the global injector (tests).</summary>
    public static void Reset()
    {
        s_slot.Forget();
        s_slot.ResetHostless();
    }

    private sealed class Slot
    {
        public IInjector? injector;
    }

    private static IInjector Require() =>
        _injector ?? throw new InvalidOperationException("QorInject: no injector is set (the bootstrapper creates the container).");
}
