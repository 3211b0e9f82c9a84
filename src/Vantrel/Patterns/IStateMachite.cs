namespace Vantrel;

/// <summary>What a state asks of its runner: a switch to another state class (null stops the machine for good).</summary>
public interface IStateMachite
{
    void SetState(Type? nextStateType);
}
