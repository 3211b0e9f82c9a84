using Vantrel;

namespace Kestrova;

/// <summary>The flying coins of the wallet's currencies.</summary>
public sealed class FlyingCoinsView : BaseFlyingCoinsView<CurrencyNameEnum>
{
}
