namespace Quorvale.Inject;

/// <summary>Fills the marked members of an object from the container.</summary>
public interface IInjector
{
    object Inject(Type aType, object aObject);

    T Inject<T>(T aObject) where T : class;
}
