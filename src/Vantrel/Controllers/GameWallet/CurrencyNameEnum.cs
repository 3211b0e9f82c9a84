namespace Vantrel;

/// <summary>The currencies; the value names appear in localization terms and messages.</summary>
public enum CurrencyNameEnum
{
    None = 0,
    Money = 1,
    Gems = 2,
}

/// <summary>A price: a currency and an amount.</summary>
public sealed class Price
{
    public CurrencyNameEnum currency;
    public int amount;

    public Price() { }

    public Price(CurrencyNameEnum aCurrency, int aAmount)
    {
        currency = aCurrency;
        amount = aAmount;
    }
}
