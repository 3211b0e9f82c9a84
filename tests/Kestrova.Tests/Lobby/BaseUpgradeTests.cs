/*
 * Checks the base upgrade tab through what a player sees and what a purchase changes. Each test
 * sets the money balance, shows the tab and reads the row of one parameter, so the order matters:
 * the row takes its price colour and button state from the balance at that moment. Purchases go
 * through a click on the row's button, and their effect is read back from the wallet, the level in
 * BaseStats and the tracked events.
 */
using System.Globalization;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

public sealed class BaseUpgradeTests : LobbyFixture
{
    private BaseStatsUpgradeController Tab => Screen<BaseStatsUpgradeController>();

    /// <summary>
    /// Looks the row up again on each call, and Single throws when no row or more than one carries
    /// the name.
    /// </summary>
    private UpgradeStatElement Row(BaseUpgradeParamName p) => Tab.view.upgradeElements.Single(r => r.upgradeParamName == p);

    private string Red => Colors.redColor.ToHex();

    [Theory]
    [InlineData(BaseUpgradeParamName.BaseHealth)]
    [InlineData(BaseUpgradeParamName.MaxEnergy)]
    [InlineData(BaseUpgradeParamName.UnitDamage)]
    public void A_price_exactly_covered_is_plain_and_enabled_and_one_short_is_red_and_disabled(BaseUpgradeParamName p)
    {
        int price = BaseStats.GetPrice(p);
        SetMoney(price);
        Tab.Show(true);
        Assert.True(Row(p).upgradeButton!.interactable);
        Assert.Equal("<sprite=0> " + price.ToString(CultureInfo.InvariantCulture), Row(p).priceText!.text);

        // The tab stays open, so the row has to react to the balance change itself.
        SetMoney(price - 1);
        Assert.False(Row(p).upgradeButton!.interactable);
        Assert.Equal($"<sprite=0> <color=#{Red}>{price}</color>", Row(p).priceText!.text);
    }

    [Fact]
    public void Buying_spends_the_price_raises_the_level_and_reports_it()
    {
        var p = BaseUpgradeParamName.MaxEnergy;
        int price = BaseStats.GetPrice(p);
        int level = BaseStats.GetLevel(p);
        // The 5 left over proves that exactly the price was taken, and it is too little for the
        // next level, so the button ends up disabled.
        SetMoney(price + 5);
        Tab.Show(true);

        Click(Row(p).upgradeButton);

        Assert.Equal(5, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.Equal(level + 1, BaseStats.GetLevel(p));
        Assert.Equal("lvl. " + (level + 1), Row(p).levelText!.text);
        Assert.Equal([("UpgradeName", "MaxEnergy"), ("UpgradeLevel", (level + 1).ToString(CultureInfo.InvariantCulture)), ("GameLevel", "1")], PropertiesOf(TrackId.CastleUpgraded));
        Assert.False(Row(p).upgradeButton!.interactable);
    }

    [Fact]
    public void A_purchase_checks_the_balance_again()
    {
        var p = BaseUpgradeParamName.BaseHealth;
        int price = BaseStats.GetPrice(p);
        int level = BaseStats.GetLevel(p);
        SetMoney(price);
        Tab.Show(true);
        // the balance drops behind the wallet's back, so the row still offers the purchase
        Engine.Assets.Load<IntVariable>("Money").value = price - 1;
        Assert.True(Row(p).upgradeButton!.interactable);

        // The button still takes the click, so the refusal has to come from the purchase itself:
        // level, balance and events stay as they were.
        Click(Row(p).upgradeButton);
        Assert.Equal(level, BaseStats.GetLevel(p));
        Assert.Equal(price - 1, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.DoesNotContain(Tracked, t => t.id.Equals(TrackId.CastleUpgraded));
    }

    [Fact]
    public void Percent_rows_show_plus_and_percent_and_a_gems_change_leaves_the_tab_alone()
    {
        SetMoney(0);
        Tab.Show(true);
        Assert.StartsWith("+ ", Row(BaseUpgradeParamName.UnitDamage).statValueText!.text);
        Assert.EndsWith("%", Row(BaseUpgradeParamName.UnitDamage).statValueText!.text);
        Assert.DoesNotContain("%", Row(BaseUpgradeParamName.BaseHealth).statValueText!.text);

        var priceText = Row(BaseUpgradeParamName.BaseHealth).priceText!;
        // Any redraw of the row overwrites this marker. The money change at the end proves that,
        // so the marker surviving the gems change means something.
        priceText.text = "untouched";
        SetGems(500);
        Assert.Equal("untouched", priceText.text);
        SetMoney(1);
        Assert.NotEqual("untouched", priceText.text);
    }
}
