using Engine;

namespace Vantrel;

/// <summary>The wallet's data asset: the currencies, further resources and balances that restart every run.</summary>
public sealed class GameWalletData : DataAsset, IInitializable
{
    public List<CurrencyData> currencies = new();
    public List<CurrencyData> resources = new();
    /// <summary>Balances that restart from their initial value every time the wallet starts.</summary>
    public List<CurrencyData> tempStorage = new();
    /// <summary>Price text when the price is affordable: {0} sprite index, {1} amount.</summary>
    public string priceStringFormat = "<sprite={0}>{1}";
    public string priceNoCurrencyStringFormat = "<sprite={0}><color=red>{1}</color>";

    // The settings pass fills injected members; this asset declares none.
    public void Initialize() { }
}
