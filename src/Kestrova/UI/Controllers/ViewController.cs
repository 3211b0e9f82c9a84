namespace Vantrel.UI;

/// <summary>
/// A screen controller's one view: made from its template in the controller's <c>Create</c>, dropped in its
/// <c>Destroy</c>. <see cref="view"/> fails naming the controller while there is none.
/// </summary>
public abstract class ViewController<TView> where TView : class
{
    protected TView? _view;

    /// <exception cref="InvalidOperationException">Before <c>Create</c>, or after <c>Destroy</c>.</exception>
    public TView view => _view ?? throw new InvalidOperationException(GetType().Name + ": its view was not created, or was destroyed");

    /// <summary>The view, or none before <c>Create</c> and after <c>Destroy</c>.</summary>
    public TView? existingView => _view;
}
