using Engine;

namespace Quorvale.Fsm;

/// <summary>A state of a <see cref="QorFsmAgent"/>: a component on the state's own object, active only while current.</summary>
public abstract class QorFsmState : Component
{
    /// <summary>Called once when the agent builds its states.</summary>
    public virtual void Create(GameObject aAgentObject) { }

    public virtual void Enter() { }

    /// <summary>Called every frame while the state is current.</summary>
    public virtual void Execute() { }

    public virtual void Exit() { }
}
