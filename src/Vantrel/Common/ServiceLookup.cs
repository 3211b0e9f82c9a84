using Quorvale.Inject;

namespace Vantrel;

/// <summary>
/// Finds services of later layers (screens, the level catalogue, the sprite library) that the framework reaches
/// through an interface of its own: they are registered in the injection container under that interface.
/// </summary>
internal static class ServiceLookup
{
    public static T? Find<T>() where T : class
    {
        if (QorInject.Injector is not IServiceLocator locator) return null;
        try
        {
            return locator.Resolve<T>();
        }
        catch (KeyNotFoundException)
        {
            return null; // not registered: the caller decides whether that is an error
        }
    }

    public static T Require<T>(string what) where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"{what} is not available: no {typeof(T).Name} is registered in the injection container");
}
