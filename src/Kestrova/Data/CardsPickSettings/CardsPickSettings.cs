using Engine;

namespace Kestrova.Internal_Assets.Data.CardsPickOptions;

/// <summary>How many rerolls and take-alls the card pick allows per battle.</summary>
public sealed class CardsPickSettings : DataAsset
{
    public int rerollMaxValue = 3;
    public int takeAllMaxValue = 1;
}
