/*
 * Checks coins that fly between two screen points when currency is granted. Most tests spawn
 * flights through the controller made in the constructor and attach the landing callback in the
 * same statement. They then step time with RunSeconds and read the landings, the pool and the
 * count of flights still in the air. The last test goes through GameWallet instead, and checks the
 * balance and the completion callbacks.
 */
using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>Flying coins: pooled per currency, each flight reporting its own landings, and the wallet credited as they land.</summary>
public sealed class FlyingCoinsTests : BattleScreensFixture
{
    private readonly FlyingCoinsController _coins;
    private static readonly Vector3 From = new(100f, 100f, 0f);
    private static readonly Vector3 To = new(400f, 900f, 0f);

    public FlyingCoinsTests() : base(withCatalogues: false) => _coins = Create<FlyingCoinsController>();

    private IReadOnlyList<FlyingCoin> Pool(CurrencyNameEnum c) => _coins.view!.PoolOf(c);

    [Theory]
    [InlineData(10, 20)] // within the prewarmed 20
    [InlineData(25, 25)] // five more made, and kept
    public void Flights_reuse_free_coins_and_make_new_ones_only_when_all_are_in_the_air(int count, int poolAfter)
    {
        Assert.Equal(20, Pool(CurrencyNameEnum.Money).Count);
        var landings = new List<bool>();
        _coins.SpawnCoins(count, From, To, CurrencyNameEnum.Money).OnCoinComplete(CurrencyNameEnum.Money, landings.Add);
        // Read before any time runs, so the pool has to grow during the spawn itself. For 25 coins
        // the 20 free ones are used up first and 5 are added.
        Assert.Equal(poolAfter, Pool(CurrencyNameEnum.Money).Count);
        RunSeconds(2f);
        Assert.Equal(count, landings.Count);
        Assert.Equal(1, landings.Count(l => l));
        // The flag passed to the callback marks the end of the flight: 10 coins give nine false
        // values and then one true.
        Assert.True(landings[^1]);
        Assert.All(Pool(CurrencyNameEnum.Money), c => Assert.True(c.isFree && !c.gameObject.activeSelf));
        Assert.Equal(0, _coins.flightsInAir);
    }

    [Fact]
    public void Zero_coins_fly_nothing_and_report_nothing()
    {
        var landings = new List<bool>();
        _coins.SpawnCoins(0, From, To, CurrencyNameEnum.Gems).OnCoinComplete(CurrencyNameEnum.Gems, landings.Add);
        RunSeconds(2f);
        // An empty flight does not even send the final true, so code that waits for the last coin
        // gets no signal from a count of zero.
        Assert.Empty(landings);
        Assert.All(Pool(CurrencyNameEnum.Gems), c => Assert.True(c.isFree));
    }

    [Fact]
    public void Flights_in_the_air_together_each_report_to_their_own_callback_even_of_one_currency()
    {
        var money = new List<bool>();
        var gems = new List<bool>();
        var moneyAgain = new List<bool>();
        _coins.SpawnCoins(3, From, To, CurrencyNameEnum.Money).OnCoinComplete(CurrencyNameEnum.Money, money.Add);
        _coins.SpawnCoins(2, From, To, CurrencyNameEnum.Gems).OnCoinComplete(CurrencyNameEnum.Gems, gems.Add);
        // Spawned while the first Money flight is still up. Its callback has to join this flight
        // without replacing the earlier one, or the first list would stay short.
        _coins.SpawnCoins(1, From, To, CurrencyNameEnum.Money).OnCoinComplete(CurrencyNameEnum.Money, moneyAgain.Add);
        Assert.Equal(3, _coins.flightsInAir);
        RunSeconds(2f);
        Assert.Equal([false, false, true], money);
        Assert.Equal([false, true], gems);
        Assert.Equal([true], moneyAgain);
        Assert.Equal(0, _coins.flightsInAir);
    }

    [Fact]
    public void Coins_keep_flying_while_game_time_is_stopped()
    {
        // Stopped before the spawn, so the whole flight has to run on a clock that ignores the
        // game's time scale.
        TimeScaleWrapper.StopTime();
        var landings = new List<bool>();
        _coins.SpawnCoins(4, From, To, CurrencyNameEnum.Gems).OnCoinComplete(CurrencyNameEnum.Gems, landings.Add);
        RunSeconds(2f);
        Assert.Equal(4, landings.Count);
    }

    [Fact]
    public void Two_grants_of_one_currency_in_the_air_together_credit_exactly_their_sums()
    {
        var counter = new GameObject("Money Counter", typeof(Engine.UI.RectTransform)).AddComponent<IntVariableUIEffect>();
        counter.transform.SetParent(MainCanvas.transform, false);
        counter.currencyName = CurrencyNameEnum.Money;
        counter.intVariable = Assets.Load<IntVariable>("Money");
        GameWallet.SetCurrencyVariables([counter]);
        long before = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        int done = 0;

        GameWallet.CollectCurrency(CurrencyNameEnum.Money, 50, 2, new Vector2(50f, 50f), () => done++);
        RunSeconds(0.4f); // the first flight is still in the air
        // This callback adds 10 and the first adds 1, so a total of 11 shows one run of each. 31
        // does not divide by 3: equal whole shares of 10 would credit 30 and miss the expected 81.
        GameWallet.CollectCurrency(CurrencyNameEnum.Money, 31, 3, new Vector2(80f, 60f), () => done += 10);
        RunSeconds(2f);

        Assert.Equal(11, done);
        Assert.Equal(before + 81, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
    }
}
