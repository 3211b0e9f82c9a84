/*
 * Drives the controller registry with small probe controllers that write their Create and Init
 * calls to one shared list. The registry creates the probes from their types, so they report
 * through that static list and a field instead of through arguments. Registry and list are both
 * static, so they are emptied before each test, and the registry again afterwards. The tests then
 * compare lookups, call order and what is left after a failure.
 */
using Vantrel.UI;

namespace Kestrova.Tests.UI;

/// <summary>The controller registry: creation order, lookups by type, and initialisation in creation order.</summary>
public sealed class MenuTests : IDisposable
{
    private static readonly List<string> Calls = new();

    public MenuTests()
    {
        // xUnit builds a new instance of the class for each test, so this runs before each one and
        // no controller or call carries over.
        Menu.Reset();
        Calls.Clear();
    }

    public void Dispose() => Menu.Reset();

    private abstract class Probe : IController
    {
        /// <summary>
        /// Holds what a lookup returned while Create was still running, since that moment can't be
        /// observed from outside.
        /// </summary>
        public Probe? seenAtCreate;
        public virtual void Create() => Calls.Add("Create " + GetType().Name);
        public virtual void Init() => Calls.Add("Init " + GetType().Name);
        public void Show(bool instant) { }
        public void Hide(bool instant) { }
        public void Destroy() { }
    }

    private sealed class First : Probe
    {
        public override void Create()
        {
            base.Create();
            // Looks itself up during its own creation. The result is null, because a controller is
            // registered only once its Create has returned.
            seenAtCreate = Menu.Get<First>();
        }
    }

    private sealed class Second : Probe
    {
        public override void Create()
        {
            base.Create();
            seenAtCreate = Menu.Get<First>();
        }
    }

    private class Third : Probe { }

    private sealed class DerivedThird : Third { }

    private sealed class Failing : Probe
    {
        public override void Create() => throw new InvalidOperationException("template missing");
    }

    private sealed class FailingInit : Probe
    {
        public override void Init() => throw new InvalidOperationException("init failed");
    }

    /// <summary>
    /// The primary constructor takes an argument, so the type has no parameterless constructor for
    /// the registry to call.
    /// </summary>
    private sealed class NoDefaultConstructor(int value) : Probe
    {
        public int value = value;
    }

    private sealed class NotAController { }

    [Fact]
    public void A_controller_finds_only_earlier_ones_while_it_is_created_and_itself_afterwards()
    {
        var menu = new Menu();
        var first = menu.Create<First>();
        var second = menu.Create<Second>();

        Assert.Null(first.seenAtCreate);
        Assert.Same(first, second.seenAtCreate);
        Assert.Same(first, Menu.Get<First>());
        Assert.Same(second, Menu.Get<Second>());
        Assert.Same(first, Menu.Get<First>());
        // A type that was never created gives null, not an exception.
        Assert.Null(Menu.Get<Third>());
        Assert.Null(Menu.Get<TransitionController>());
    }

    [Fact]
    public void Init_runs_once_per_controller_in_creation_order_after_every_create()
    {
        var menu = new Menu();
        // Second goes before First so that creation order differs from alphabetical order; a
        // registry sorting by name would fail here.
        menu.Create<Second>();
        menu.Create<First>();
        menu.Create<Third>();

        Menu.InitializeControllers();

        Assert.Equal(["Create Second", "Create First", "Create Third", "Init Second", "Init First", "Init Third"], Calls);
    }

    [Fact]
    public void A_lookup_by_a_base_type_gives_the_first_controller_that_is_one()
    {
        var menu = new Menu();
        // The derived controller is created before the exact one. Looking up Third still returns
        // it: the earliest match wins, and an exact type gets no preference.
        var derived = menu.Create<DerivedThird>();
        menu.Create<Third>();

        Assert.Same(derived, Menu.Get<Third>());
        Assert.Same(derived, Menu.Get<IController>());
    }

    [Fact]
    public void Creation_failures_name_the_type_and_leave_nothing_registered()
    {
        var menu = new Menu();

        // Three ways to fail: no usable constructor, a type that isn't a controller, and a Create
        // that throws. The last exception reaches the caller unwrapped.
        var missing = Assert.Throws<NullReferenceException>(() => menu.Create<NoDefaultConstructor>());
        Assert.Equal("Can't create controller with type NoDefaultConstructor", missing.Message);
        Assert.Throws<InvalidCastException>(() => menu.Create<NotAController>());
        Assert.Throws<InvalidOperationException>(() => menu.Create<Failing>());

        Assert.Empty(Menu.controllers);
    }

    [Fact]
    public void An_init_failure_ends_the_walk_and_reaches_the_caller()
    {
        var menu = new Menu();
        menu.Create<First>();
        menu.Create<FailingInit>();
        menu.Create<Third>();

        // The controller before the failing one has been initialised and stays so; the one after
        // it is not reached.
        Assert.Throws<InvalidOperationException>(Menu.InitializeControllers);
        Assert.Contains("Init First", Calls);
        Assert.DoesNotContain("Init Third", Calls);
    }
}
