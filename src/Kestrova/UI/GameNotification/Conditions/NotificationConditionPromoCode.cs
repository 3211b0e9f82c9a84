using Vantrel;

namespace Kestrova;

/// <summary>Lit when the current promo task is completed.</summary>
public sealed class NotificationConditionPromoCode : NotificationCondition
{
    public override bool IsActive() =>
        Settings.Require<PromoSettings>().IsTaskCompleted;
}
