using Engine;

namespace Quorvale.Inject;

/// <summary>
/// The component that starts an application: when created it makes the injection container, publishes it as
/// the global injector and hands it to <see cref="Configure"/>.
/// </summary>
public abstract class QorAbstractBootstrapper : Component
{
    protected override void Awake()
    {
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        Configure(container);
    }

    protected abstract void Configure(IInjectContainer aContainer);
}
