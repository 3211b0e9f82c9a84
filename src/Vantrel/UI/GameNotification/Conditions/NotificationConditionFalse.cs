/*
 * Adds nothing to a badge's any-of check, so a badge listing only this condition stays dark.
 */
namespace Vantrel;

/// <summary>Never lit.</summary>
public sealed class NotificationConditionFalse : NotificationCondition
{
    public override bool IsActive() => false;
}
