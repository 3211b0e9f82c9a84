/*
 * Hands out an instance for a service type and optional key.
 */
namespace Quorvale.Inject;

public interface IServiceLocator
{
    object Resolve(Type aType, string? aKey = null);

    T Resolve<T>(string? aKey = null);
}
