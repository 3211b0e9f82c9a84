/*
 * Checks that adding a bootstrapper component publishes a new global container and passes that
 * same container to Configure. Components created afterwards can then inject from it, so the
 * bootstrapper has to come first. The global injector is reset after the test.
 */
using Engine;
using Quorvale.Inject;

namespace Quorvale.Tests.Inject;

public sealed class TestBootstrapper : QorAbstractBootstrapper
{
    public IInjectContainer? configured;

    protected override void Configure(IInjectContainer aContainer)
    {
        configured = aContainer;
        // Registers the bootstrapper itself, which gives the marked field in NeedsBootstrapper
        // something to resolve.
        aContainer.RegisterSingleton(this);
    }
}

public sealed class NeedsBootstrapper : Component
{
    [Inject] public TestBootstrapper? boot;

    protected override void Awake() => QorInject.InjectMono(this);
}

public sealed class QorAbstractBootstrapperTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose()
    {
        QorInject.Reset();
        _host.Dispose();
    }

    [Fact]
    public void Creation_publishes_a_new_container_before_Configure_and_later_components_inject_from_it()
    {
        var boot = new GameObject("Game").AddComponent<TestBootstrapper>();

        Assert.NotNull(boot.configured);
        Assert.Same(boot.configured, QorInject.Container);
        Assert.IsType<QorInjectContainer>(QorInject.Injector);

        // Its Awake injects at once, so the field is already filled when AddComponent returns.
        var user = new GameObject("User").AddComponent<NeedsBootstrapper>();
        Assert.Same(boot, user.boot);
    }
}
