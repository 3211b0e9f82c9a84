using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The common part of the battle's screen controllers that have no screen yet: the controller contract with a
/// visibility flag, so the battle and game flow runs (and is tested) through the same calls the screens answer.
/// </summary>
public abstract class ViewlessController : IController
{
    public bool isVisible { get; protected set; }

    public virtual void Create()
    {
        if (QorInject.Injector is not null) QorInject.Inject(this);
    }

    public virtual void Init() { }

    public virtual void Show(bool instant) => isVisible = true;

    public virtual void Hide(bool instant) => isVisible = false;

    public virtual void Destroy() { }
}
