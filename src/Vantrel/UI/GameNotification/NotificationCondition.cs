using Engine;

namespace Vantrel;

/// <summary>
/// Decides whether a red-dot badge is lit. A parameter (a hero, a season) is kept in the asset itself and
/// shared by every badge listing it, so a caller prepares the asset right before asking.
/// </summary>
public abstract class NotificationCondition : DataAsset
{
    /// <summary>Takes the parameter of the next questions, or ignores it.</summary>
    public virtual void Prepare(object? param) { }

    public abstract bool IsActive();
}
