/*
 * RemoteConfig.GetDecision picks one of these components by key; Execute does nothing in the base
 * and only logs in the two subclasses.
 */
using Engine;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>One branch of an A/B test.</summary>
public class Decision : Component
{
    public virtual void Execute() { }
}

public sealed class DecisionA : Decision
{
    public override void Execute() => QorDebug.Log("Test decision A.");
}

public sealed class DecisionB : Decision
{
    public override void Execute() => QorDebug.Log("Test decision B.");
}
