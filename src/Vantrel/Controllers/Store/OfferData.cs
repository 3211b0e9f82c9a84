using Engine;

namespace Vantrel;

/// <summary>The conditions of one offer: one may make it Active, one may send it back to None, one decides whether it pops up.</summary>
public sealed class OfferData : DataAsset
{
    /// <summary>The offer is listed in the lobby's carousel.</summary>
    public bool showInOfferBox;
    public OfferConditionCalc? addCondition;
    public OfferConditionCalc? removeCondition;
    public OfferConditionCalc? showCondition;
}
