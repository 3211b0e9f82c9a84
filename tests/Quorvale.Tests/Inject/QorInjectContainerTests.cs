/*
 * Sets out the rules of the injection container and of the static entry point in front of it.
 * Registrations pair a service type and an optional key with an implementation, which is either
 * one shared object or a new one per resolution. Injection looks up members marked with the
 * attribute and resolves each by type and key. Most tests work on a container of their own, while
 * those for the static entry point share one global injector and reset it afterwards. The exact
 * exception messages are part of what is checked.
 */
using Quorvale.Inject;

namespace Quorvale.Tests.Inject;

public interface IWeapon { }

public sealed class Sword : IWeapon { }

public sealed class Bow : IWeapon { }

public sealed class Counter
{
    /// <summary>
    /// Static, so it carries over between tests and must be set to zero before counting.
    /// </summary>
    public static int Made;
    public Counter() => Made++;
}

public class HubBase
{
    [Inject] protected Sword? _baseSword;
    /// <summary>
    /// Private to the base class: reflection on a derived type does not return it, so it is filled
    /// only when the object is injected as HubBase.
    /// </summary>
    [Inject] private Bow? _privateBaseBow = null;
    public Bow? PrivateBaseBow => _privateBaseBow;
    public Sword? BaseSword => _baseSword;
}

public sealed class Hub : HubBase
{
    [Inject] public IWeapon? weapon;
    [Inject("ranged")] public IWeapon? ranged;
    /// <summary>
    /// The setter is private, yet the property is still filled.
    /// </summary>
    [Inject] public Sword? Sword { get; private set; }
    public Bow? notMarked;
}

public sealed class Plain
{
    public int value = 7;
}

/// <summary>
/// This class and the next need each other, which forms the smallest dependency loop between two
/// types.
/// </summary>
public sealed class NeedsB { [Inject] public NeedsA? a; }

public sealed class NeedsA { [Inject] public NeedsB? b; }

public class QorInjectContainerTests
{
    private readonly QorInjectContainer _container = new();

    [Fact]
    public void Container_answers_itself_as_service_locator()
    {
        // A new container already holds itself under this interface, without a registration.
        Assert.Same(_container, _container.Resolve<IServiceLocator>());
    }

    [Fact]
    public void Unregistered_type_fails_with_the_not_registered_message()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _container.Resolve<Sword>());
        Assert.Equal("The type `Sword` is not registered.", e.Message);
    }

    [Fact]
    public void Missing_key_fails_naming_key_and_full_type_name()
    {
        _container.Register<IWeapon, Sword>("melee");

        // Only "melee" is registered. A call without a key looks for the empty key, which is why
        // the message shows nothing between the quotes.
        var e = Assert.Throws<KeyNotFoundException>(() => _container.Resolve<IWeapon>());
        Assert.Equal("There is no implementation registered with the key `` for the type `Quorvale.Tests.Inject.IWeapon`.", e.Message);
        e = Assert.Throws<KeyNotFoundException>(() => _container.Resolve<IWeapon>("ranged"));
        Assert.Equal("There is no implementation registered with the key `ranged` for the type `Quorvale.Tests.Inject.IWeapon`.", e.Message);
    }

    [Fact]
    public void One_implementation_class_serves_one_registration_only()
    {
        _container.Register<IWeapon, Bow>("ranged");

        // Bow already has a record from the keyed registration, so using it again as its own
        // service is refused, although that service type is new.
        var e = Assert.Throws<InvalidOperationException>(() => _container.RegisterSingleton(new Bow()));
        Assert.Equal("Register type is failed!", e.Message);
    }

    [Fact]
    public void Registering_a_service_type_twice_under_one_key_fails()
    {
        _container.RegisterSingleton(new Sword());

        var e = Assert.Throws<InvalidOperationException>(() => _container.RegisterSingleton(new Sword()));
        Assert.Equal("Register type is failed!", e.Message);
        // The underlying duplicate error is kept as the inner exception, behind the general
        // message.
        Assert.IsType<ArgumentException>(e.InnerException);
    }

    [Fact]
    public void A_failed_registration_leaves_nothing_behind()
    {
        _container.Register<IWeapon, Sword>("melee");

        // Sword already has its record, so this fails after its key was added; the key must not stay.
        Assert.Throws<InvalidOperationException>(() => _container.RegisterSingleton<IWeapon, Sword>("other"));
        var e = Assert.Throws<KeyNotFoundException>(() => _container.Resolve<IWeapon>("other"));
        Assert.Contains("`other`", e.Message);
        // The earlier registration must survive the rollback of the failed one.
        Assert.IsType<Sword>(_container.Resolve<IWeapon>("melee"));
    }

    [Fact]
    public void No_key_and_empty_key_are_the_same()
    {
        var sword = new Sword();
        _container.RegisterSingleton<IWeapon>(sword);

        Assert.Same(sword, _container.Resolve<IWeapon>());
        Assert.Same(sword, _container.Resolve<IWeapon>(""));
        // Null, an empty string and a left-out key lead to the same entry.
        Assert.Same(sword, _container.Resolve(typeof(IWeapon), null));
    }

    [Fact]
    public void Instance_is_registered_under_the_static_type_argument()
    {
        // The type argument decides the service type, so the object's own class Sword stays
        // unknown to the container.
        _container.RegisterSingleton<IWeapon>(new Sword());

        Assert.Throws<KeyNotFoundException>(() => _container.Resolve<Sword>());
    }

    [Fact]
    public void Singleton_without_instance_is_made_once_and_cached()
    {
        Counter.Made = 0;
        _container.RegisterSingleton<Counter>();

        // No object was supplied, so the first resolution makes one and the second returns it,
        // which leaves the counter at 1.
        var first = _container.Resolve<Counter>();
        Assert.Same(first, _container.Resolve<Counter>());
        Assert.Equal(1, Counter.Made);
    }

    [Fact]
    public void Transient_is_made_on_every_resolution()
    {
        _container.Register<IWeapon, Bow>();

        Assert.NotSame(_container.Resolve<IWeapon>(), _container.Resolve<IWeapon>());
    }

    [Fact]
    public void Inject_fills_marked_fields_and_properties_including_inherited_non_private_ones()
    {
        var sword = new Sword();
        _container.RegisterSingleton(sword);
        // One object can serve two service types, because each call registers it under a different
        // type argument.
        _container.RegisterSingleton<IWeapon>(sword);
        _container.Register<IWeapon, Bow>("ranged");

        var hub = _container.Inject(new Hub());

        Assert.Same(sword, hub.weapon);
        Assert.IsType<Bow>(hub.ranged);
        // The property is typed as the class, so it uses the Sword registration, while the weapon
        // field uses the unkeyed IWeapon one; both hold the same object.
        Assert.Same(sword, hub.Sword);
        Assert.Same(sword, hub.BaseSword);
        // Bow was registered only as a keyed IWeapon, so a lookup of this private field by its
        // class would have thrown; null shows it was never attempted.
        Assert.Null(hub.PrivateBaseBow);
        Assert.Null(hub.notMarked);
    }

    [Fact]
    public void Injecting_as_the_base_class_fills_only_the_base_members()
    {
        var sword = new Sword();
        _container.RegisterSingleton(sword);
        _container.RegisterSingleton(new Bow());

        // The variable's static type becomes the type argument, so members are collected from
        // HubBase alone. That skips the fields of Hub but makes the private base field visible.
        HubBase hub = new Hub();
        _container.Inject(hub);

        Assert.Same(sword, hub.BaseSword);
        Assert.NotNull(hub.PrivateBaseBow);
        Assert.Null(((Hub)hub).weapon);
    }

    [Fact]
    public void Injecting_an_unknown_class_makes_it_a_transient_of_itself_and_blocks_a_later_singleton()
    {
        var plain = new Plain();
        // Injecting an unregistered class also registers it as a transient. The object passed in
        // is returned, but it is not stored.
        Assert.Same(plain, _container.Inject(plain));
        Assert.Equal(7, plain.value);

        // The transient record yields a new object here, and it also makes the later singleton
        // registration fail.
        Assert.NotSame(plain, _container.Resolve<Plain>());
        var e = Assert.Throws<InvalidOperationException>(() => _container.RegisterSingleton(new Plain()));
        Assert.Equal("Register type is failed!", e.Message);
    }

    [Fact]
    public void Unregister_removes_every_key_and_the_stored_instance()
    {
        _container.RegisterSingleton(new Sword());
        _container.UnRegister(typeof(Sword));

        var e = Assert.Throws<KeyNotFoundException>(() => _container.Resolve<Sword>());
        Assert.Equal("The type `Sword` is not registered.", e.Message);
        // Passes by not throwing: the removal must clear the implementation record as well as the
        // key.
        _container.RegisterSingleton(new Sword());
    }

    [Fact]
    public void Unregister_by_interface_removes_all_its_keys()
    {
        _container.Register<IWeapon, Sword>("a");
        // The first argument is the implementation and the second the service type; afterwards key
        // "a" is free for Bow.
        _container.UnRegister(typeof(Sword), typeof(IWeapon));

        Assert.Throws<KeyNotFoundException>(() => _container.Resolve<IWeapon>("a"));
        _container.Register<IWeapon, Bow>("a");
        Assert.IsType<Bow>(_container.Resolve<IWeapon>("a"));
    }

    [Fact]
    public void Failing_field_resolution_names_the_missing_type()
    {
        // The container is empty, so Sword is missing too, but injection stops at the first member
        // that fails and that exception comes out unwrapped.
        var e = Assert.Throws<KeyNotFoundException>(() => _container.Inject(new Hub()));
        Assert.Equal("The type `IWeapon` is not registered.", e.Message);
    }

    [Fact]
    public void Singletons_that_need_each_other_fail_clearly_instead_of_recursing()
    {
        _container.RegisterSingleton<NeedsA>();
        _container.RegisterSingleton<NeedsB>();

        // Making NeedsA resolves NeedsB, which asks for NeedsA again while it is still being made.
        // This has to be an exception, since endless recursion would overflow the stack and end
        // the test process.
        var e = Assert.Throws<InvalidOperationException>(() => _container.Resolve<NeedsA>());
        Assert.Contains("Circular dependency", e.Message);
    }

    [Fact]
    public void Setup_makes_and_injects_an_instance()
    {
        var sword = new Sword();
        _container.RegisterSingleton(sword);
        _container.RegisterSingleton<IWeapon>(sword);
        _container.Register<IWeapon, Bow>("ranged");

        // Hub is not registered beforehand; Setup makes it from its type and fills its members in
        // one step.
        var hub = Assert.IsType<Hub>(_container.Setup(typeof(Hub)));
        Assert.Same(sword, hub.weapon);
    }
}

public class QorInjectTests : IDisposable
{
    /// <summary>
    /// The injector is global, so it must be cleared for the next test, which may depend on there
    /// being none.
    /// </summary>
    public void Dispose() => QorInject.Reset();

    [Fact]
    public void Inject_fills_marked_fields_from_the_global_container()
    {
        var container = new QorInjectContainer();
        var sword = new Sword();
        container.RegisterSingleton<IWeapon>(sword);
        container.Register<IWeapon, Bow>("ranged");
        container.RegisterSingleton(sword);
        QorInject.SetInjector(container);

        var hub = new Hub();
        QorInject.Inject(hub);

        Assert.Same(sword, hub.weapon);
        Assert.Same(container, QorInject.Container);
        Assert.Same(container, QorInject.Injector);
    }

    [Fact]
    public void Without_an_injector_injection_fails_clearly_and_the_container_is_null()
    {
        // Reading the container without an injector gives null, while injecting without one
        // throws.
        Assert.Null(QorInject.Container);
        var e = Assert.Throws<InvalidOperationException>(() => QorInject.Inject(new Plain()));
        Assert.Contains("no injector", e.Message);
    }

    /// <summary>
    /// Implements only the injector half of the contract and returns objects untouched.
    /// </summary>
    private sealed class OnlyInjector : IInjector
    {
        public object Inject(Type aType, object aObject) => aObject;
        public T Inject<T>(T aObject) where T : class => aObject;
    }

    [Fact]
    public void Container_of_a_plain_injector_is_an_invalid_cast()
    {
        QorInject.SetInjector(new OnlyInjector());
        // The getter casts the injector to the container interface. Null passes such a cast, but
        // an injector that is not a container does not.
        Assert.Throws<InvalidCastException>(() => QorInject.Container);
    }
}
