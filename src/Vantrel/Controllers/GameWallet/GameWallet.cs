using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantrel;

/// <summary>The flying-coin screen: flies coins of a currency between two screen points and reports each landing.</summary>
public interface IFlyingCoins
{
    /// <summary>Flies <paramref name="aAmount"/> coins of <paramref name="coinName"/>; each landing is reported with a last-coin flag.</summary>
    IFlyingCoins SpawnCoins(int aAmount, Vector2 aSpawnPos, Vector2 aTargetPos, string coinName);

    /// <summary>Registers the landing callback of a currency (one per currency at a time).</summary>
    IFlyingCoins OnCoinComplete(string coinName, Action<bool> aCallback);
}

/// <summary>
/// The wallet: every balance lives in a saved number variable listed per currency by the wallet data. Balances are
/// looked up, changed (saved at once by the variable), tested against prices and granted with flying coins. An
/// amount that does not fit the balance's variable is refused with an error, never cut down.
/// </summary>
[CreationOrder(-9998)]
public sealed class GameWallet : Component
{
    public GameWalletData? gameWalletData;

    public static event Action<CurrencyNameEnum>? EventCurrencyChanged
    {
        add => S.currencyChanged += value;
        remove => S.currencyChanged -= value;
    }

    // the wallet data, the counters and the listeners belong to the host, so a new host starts with none
    private static readonly HostLocal<WalletState> s_state = new();
    private static WalletState S => s_state.Value;

    protected override void Awake()
    {
        S.walletData = gameWalletData;
        if (gameWalletData is null) return;
        foreach (var temp in gameWalletData.tempStorage) temp.ResetValue();
    }

    // ---------- balances ----------

    public static CurrencyData? GetCurrencyData(CurrencyNameEnum currency)
    {
        var data = S.walletData;
        if (data is null)
        {
            Debug.Log("WalletData is null. Change DefaultExecutionOrder.");
            return null;
        }
        return Find(data.currencies, currency) ?? Find(data.resources, currency) ?? Find(data.tempStorage, currency)
            ?? throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Currency data in GameManager.currencies for {0} not found.", currency));
    }

    private static CurrencyData? Find(List<CurrencyData> list, CurrencyNameEnum currency)
    {
        foreach (var c in list)
            if (c.currencyName == currency) return c;
        return null;
    }

    private static CurrencyData Require(CurrencyNameEnum currency) =>
        GetCurrencyData(currency) ?? throw new InvalidOperationException("The wallet has no data yet (GameWallet is created before the screens).");

    public static long GetCurrencyBalance(CurrencyNameEnum currency) => Require(currency).GetValue();

    public static bool HasCurrency(CurrencyNameEnum currency, long value) => Require(currency).HasEnoughtValue(value);

    public static void SetBalance(CurrencyNameEnum currency, long value)
    {
        Require(currency).SetValue(value);
        S.currencyChanged?.Invoke(currency);
    }

    /// <summary>Adds <paramref name="value"/> (negative to pay); the wallet does not refuse a balance below 0.</summary>
    public static void ChangeBalance(CurrencyNameEnum currency, long value)
    {
        Require(currency).AddValue(value);
        S.currencyChanged?.Invoke(currency);
    }

    public static int GetCurrencyIconIndex(CurrencyNameEnum currency) => GetCurrencyData(currency)?.glyxIconIndex ?? -1;

    public static string GetCurrencySound(CurrencyNameEnum currency) => GetCurrencyData(currency)?.pickUpSound ?? "";

    public static Sprite? GetCurrencyIcon(CurrencyNameEnum currency) => GetCurrencyData(currency)?.currencyIcon;

    public static string GetPriceText(Price price)
    {
        var data = S.walletData ?? throw new InvalidOperationException("The wallet has no data yet.");
        var format = HasCurrency(price.currency, price.amount) ? data.priceStringFormat : data.priceNoCurrencyStringFormat;
        return string.Format(LocWrapper.numberFormat, format, GetCurrencyIconIndex(price.currency), price.amount);
    }

    public static Dictionary<CurrencyNameEnum, long> GetBalances()
    {
        var data = S.walletData ?? throw new InvalidOperationException("The wallet has no data yet.");
        var result = new Dictionary<CurrencyNameEnum, long>();
        foreach (var c in data.currencies) result.Add(c.currencyName, c.GetValue());
        foreach (var c in data.resources) result.Add(c.currencyName, c.GetValue());
        return result;
    }

    public static void SetCurrencyMaxValue(CurrencyNameEnum currency, long value) => Require(currency).SetMaxValue(value);

    public static long GetCurrencyMaxValue(CurrencyNameEnum currency) => Require(currency).GetMaxValue();

    // ---------- counters and flying coins ----------

    public static void SetCurrencyVariables(List<IntVariableUIEffect> intVariables) => S.currencyVariables = intVariables;

    public static IntVariableUIEffect GetCurrencyVariable(CurrencyNameEnum currency)
    {
        var variables = S.currencyVariables ?? throw new NullReferenceException("CurrencyVariables is not set in GameWallet");
        foreach (var v in variables)
            if (v is not null && v.currencyName == currency) return v;
        throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Currency {0} not found in currencyVariables (GameWallet)", currency));
    }

    /// <summary>The screen point of the counter's icon (canvas positions are screen points).</summary>
    public static Vector2 GetCurrencyIconPosition(CurrencyNameEnum currency)
    {
        var counter = GetCurrencyVariable(currency);
        var p = (counter.icon is not null ? counter.icon.transform : counter.transform).position;
        return new Vector2(p.X, p.Y);
    }

    public static void StopCollectAnimation()
    {
        if (S.currencyVariables is not { } variables) return;
        foreach (var v in variables)
            if (EngineObject.IsAlive(v)) v.StopAnimation();
    }

    /// <summary>Grants <paramref name="value"/> with flying coins from a rectangle's position.</summary>
    public static void CollectCurrency(CurrencyNameEnum currency, long value, int spawnItemsCount, RectTransform spawnPosition, Action? completeCallback)
    {
        var p = spawnPosition.position;
        CollectCurrency(currency, value, spawnItemsCount, new Vector2(p.X, p.Y), completeCallback);
    }

    /// <summary>
    /// Grants <paramref name="value"/> with flying coins from a screen point to the currency's counter: each landing
    /// adds its share, the last adds what is left, so the sum is exactly the value; the callback runs once, after the last.
    /// </summary>
    public static void CollectCurrency(CurrencyNameEnum currency, long value, int spawnItemsCount, Vector2 positionInScreenSpace, Action? completeCallback)
    {
        var counter = GetCurrencyVariable(currency);
        var target = GetCurrencyIconPosition(currency);
        var data = Require(currency);
        data.CheckFits(value); // refuse up front rather than halfway through the landings
        long remainder = value;
        // A count of 0 or below flies one coin with a share of 0: the landing then adds the whole value.
        long share = spawnItemsCount > 0 ? value / spawnItemsCount : 0;
        var coins = ServiceLookup.Require<IFlyingCoins>("The flying-coin screen");
        coins.SpawnCoins(Math.Max(1, spawnItemsCount), positionInScreenSpace, target, currency.ToString())
            .OnCoinComplete(currency.ToString(), isLast =>
            {
                remainder -= share;
                data.AddValue(share);
                counter.Animate(true);
                if (!isLast) return;
                data.AddValue(remainder);
                counter.Animate(true);
                completeCallback?.Invoke();
            });
    }

    private sealed class WalletState
    {
        public GameWalletData? walletData;
        public List<IntVariableUIEffect>? currencyVariables;
        public Action<CurrencyNameEnum>? currencyChanged;
    }
}
