namespace Vantrel;

/// <summary>The shop's badge: nothing in the shop calls for a look, so it is never lit.</summary>
public sealed class NotificationConditionShop : NotificationCondition
{
    public override bool IsActive() => false;
}
