/*
 * Makes a badge's any-of check succeed once it is reached; conditions listed after it are not
 * asked.
 */
namespace Vantrel;

/// <summary>Always lit.</summary>
public sealed class NotificationConditionTrue : NotificationCondition
{
    public override bool IsActive() => true;
}
