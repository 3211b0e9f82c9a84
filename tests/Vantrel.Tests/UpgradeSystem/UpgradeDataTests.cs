/*
 * Checks level-based upgrade data end to end: the level kept in Prefs under the asset name plus
 * "_current_level", and the values, prices, differences and display rows worked out from it. Make
 * builds an asset and registers it with Engine.Assets, so a test that needs a saved level writes
 * it to Prefs before calling Make. Param describes one stat and IntStep gives it a linear
 * calculator; Upgrade then moves the level, and the getters are read again to see the effect. The
 * last test takes the other way in and loads an asset from JSON files instead of building it in
 * code.
 */
using Engine;

namespace Vantrel.Tests.UpgradeSystem;

public enum TestStat { None, Price, Health, Damage, Speed, Shield }

public sealed class TestUpgradeData : BaseUpgradeData<TestStat>
{
    /// <summary>
    /// Ties the price to the Price stat. GetValue throws for a stat that has no parameter, so an
    /// asset without Price can only be asked for its price where this method is not reached, as at
    /// the last level.
    /// </summary>
    public override int GetPrice() => GetValue<int>(TestStat.Price);
}

public class UpgradeDataTests : EngineFixture
{
    /// <summary>
    /// Builds one stat entry. With calc left null the stat keeps its initial value at whatever
    /// level; i and f fill separate fields, so the one that matches type is the one that counts.
    /// </summary>
    private static TestUpgradeData.UpgradeParams Param(TestStat name, UpgradeValueType type, UpgradeCalcBase? calc = null, int i = 0, float f = 0, bool show = false, string label = "") =>
        new() { name = name, valueType = type, algorithm = calc, initialValueI = i, initialValueF = f, showInStats = show, displayLabel = label };

    /// <summary>
    /// Adds step for each level above the first: with an initial value of 100 and a step of 10,
    /// levels 1, 2 and 3 give 100, 110 and 120.
    /// </summary>
    private static UpgradeCalcIncrement IntStep(int step) => new() { name = "step", valueType = UpgradeValueType.Int, valueI = step };

    /// <summary>
    /// A levelsCount of -1 means there is no last level. With no parameters passed, the asset gets
    /// a single Price stat that costs 50 at level 1. The name is set before registration because it
    /// is part of the Prefs key and of the error messages.
    /// </summary>
    private TestUpgradeData Make(int levelsCount = -1, params TestUpgradeData.UpgradeParams[] ps)
    {
        var d = new TestUpgradeData
        {
            name = "BaseStats",
            levelsCount = levelsCount,
            upgradeParams = ps.Length > 0 ? ps : [Param(TestStat.Price, UpgradeValueType.Int, new UpgradeCalcPrice { valueType = UpgradeValueType.Int, priceDelta = 50, priceMod = 1 })],
        };
        Engine.Assets.Register(d);
        return d;
    }

    [Fact]
    public void A_first_load_sets_the_initial_level_and_saves_it()
    {
        var d = Make();
        Assert.Equal(1, d.level);
        Assert.Equal(1, Prefs.GetInt("BaseStats_current_level"));
    }

    [Fact]
    public void A_saved_level_is_taken_as_it_is_and_nothing_is_written()
    {
        Prefs.SetInt("BaseStats_current_level", 5);
        var d = Make();
        Assert.Equal(5, d.level);
        // SetInt alone does not raise SaveCount, so zero here shows that loading a stored level
        // does not write it back.
        Assert.Equal(0, Prefs.SaveCount);
    }

    [Fact]
    public void Unlimited_levels_always_upgrade()
    {
        Prefs.SetInt("BaseStats_current_level", 7);
        var d = Make(levelsCount: -1);
        Assert.True(d.Upgrade());
        Assert.Equal(8, d.level);
        Assert.Equal(8, Prefs.GetInt("BaseStats_current_level"));
        Assert.False(d.isMaxUpgrade);
        // Changes the stored level behind the asset's back; Reload is needed for the asset to take
        // it up. Even a level this high is not the last when the count is -1.
        Prefs.SetInt("BaseStats_current_level", 100000);
        d.Reload();
        Assert.False(d.IsMaxUpgrade());
    }

    [Fact]
    public void At_the_last_level_an_upgrade_changes_nothing_and_costs_nothing()
    {
        // The price grows by 50 a level, so it is 50 at level 1 and 100 at level 2. Health starts
        // at 100 and gains 10 a level.
        var d = Make(3, Param(TestStat.Price, UpgradeValueType.Int, new UpgradeCalcPrice { valueType = UpgradeValueType.Int, priceDelta = 50, priceMod = 1 }),
            Param(TestStat.Health, UpgradeValueType.Int, IntStep(10), i: 100));

        Assert.False(d.isMaxUpgrade);
        Assert.Equal(50, d.price);
        Assert.Equal("10", d.GetDifferenceValue(TestStat.Health));
        Assert.True(d.Upgrade());
        Assert.Equal(100, d.price);
        Assert.True(d.Upgrade());
        Assert.Equal(3, d.level);

        // level 3 of 3 is the last one for every operation alike
        Assert.True(d.isMaxUpgrade);
        // Price and difference describe the next upgrade. With none left they become 0 and an
        // empty text, although the calculators could still give a number for level 4.
        Assert.Equal(0, d.price);
        Assert.Equal("", d.GetDifferenceValue(TestStat.Health));
        // Taken after the two successful upgrades, so that the refused third one can be shown to
        // save nothing.
        var saves = Prefs.SaveCount;
        Assert.False(d.Upgrade());
        Assert.Equal(3, d.level);
        Assert.Equal(3, Prefs.GetInt("BaseStats_current_level"));
        Assert.Equal(saves, Prefs.SaveCount);
        // Level 3 is two steps above the start: 100 + 2 * 10 = 120.
        Assert.Equal(120, d.GetValue<int>(TestStat.Health));
    }

    [Fact]
    public void A_level_count_of_zero_has_no_upgrade_at_all()
    {
        // The level still starts at 1, which is already past a count of 0. There is no Price stat
        // here, so the price of 0 below has to come from the last-level rule and not from a
        // lookup, which would throw.
        var d = Make(0, Param(TestStat.Health, UpgradeValueType.Int, IntStep(10), i: 100));
        Assert.True(d.isMaxUpgrade);
        Assert.False(d.Upgrade());
        Assert.Equal(1, d.level);
        Assert.Equal("", d.GetDifferenceValue(TestStat.Health));
        Assert.Equal(0, d.price);
    }

    [Fact]
    public void A_parameter_without_a_calculator_is_constant()
    {
        // Level 0 is chosen because a stat with a calculator is worth zero there; a constant stat
        // has to keep its initial value even so.
        Prefs.SetInt("BaseStats_current_level", 0);
        var d = Make(-1, Param(TestStat.Speed, UpgradeValueType.Float, f: 1.25f), Param(TestStat.Shield, UpgradeValueType.Bool),
            Param(TestStat.Health, UpgradeValueType.Int, i: 9));
        // Param has no argument for a bool start value, so it is set on the entry after
        // registration. The getter still sees it, because it reads the entry when asked.
        d.upgradeParams[1].initialValueB = true;

        Assert.Equal(1.25f, d.GetValue<float>(TestStat.Speed));
        Assert.Equal(1.25f, d.GetNextValue<float>(TestStat.Speed));
        Assert.True(d.GetValue<bool>(TestStat.Shield));
        Assert.Equal(9, d.GetValue<int>(TestStat.Health));
        // Asking a constant Int stat for a long gives the default of long; the 9 is neither
        // converted nor is an error raised.
        Assert.Equal(0L, d.GetValue<long>(TestStat.Health));
        Assert.Equal("0", d.GetDifferenceValue(TestStat.Speed));
        Assert.Equal("1.25", d.GetDisplayValue(TestStat.Speed, false));
        Assert.Equal("9", d.GetDisplayValue(TestStat.Health, true));
        // A Bool stat has no display text, so it shows as empty even though its value is true.
        Assert.Equal("", d.GetDisplayValue(TestStat.Shield, false));
    }

    [Fact]
    public void A_parameter_with_a_calculator_is_zero_at_level_zero()
    {
        Prefs.SetInt("BaseStats_current_level", 0);
        var d = Make(-1, Param(TestStat.Health, UpgradeValueType.Int, IntStep(10), i: 100));
        Assert.Equal(0, d.GetValue<int>(TestStat.Health));
        // The next level is 1, the first at which the initial value counts, so the next value is
        // 100 and not 110.
        Assert.Equal(100, d.GetNextValue<int>(TestStat.Health));
    }

    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(3.0f, "3")]
    [InlineData(0.333f, "0.33")]
    [InlineData(-1.005f, "-1")]
    public void Float_values_display_with_at_most_two_decimals(float value, string text)
    {
        // The step is left at zero and the level is 1, so the displayed number is the initial
        // value itself. Trailing zeros are dropped as well: 3.0 shows as "3" and -1.005 as "-1".
        var calc = new UpgradeCalcIncrement { valueType = UpgradeValueType.Float };
        var d = Make(-1, Param(TestStat.Speed, UpgradeValueType.Float, calc, f: value));
        Assert.Equal(text, d.GetDisplayValue(TestStat.Speed, false));
    }

    [Fact]
    public void The_float_difference_is_next_minus_current()
    {
        // A negative step lowers the stat: 3 at level 1 and 2.5 at level 2, so the difference
        // keeps its minus sign.
        var calc = new UpgradeCalcIncrement { valueType = UpgradeValueType.Float, valueF = -0.5f };
        var d = Make(-1, Param(TestStat.Speed, UpgradeValueType.Float, calc, f: 3));
        Assert.Equal("-0.5", d.GetDifferenceValue(TestStat.Speed));
    }

    [Fact]
    public void Asking_an_int_of_a_float_calculator_is_a_cast_error()
    {
        // The parameter says Int while its calculator says Float. Registering such a pair
        // succeeds; the mismatch shows only when a value is asked for.
        var d = Make(-1, Param(TestStat.Health, UpgradeValueType.Int, new UpgradeCalcIncrement { valueType = UpgradeValueType.Float }));
        Assert.Throws<InvalidCastException>(() => d.GetValue<int>(TestStat.Health));
        // the display asks the calculator in its own type
        Assert.Equal("0", d.GetDisplayValue(TestStat.Health, false));
    }

    [Fact]
    public void Missing_parameters_fail_with_messages_naming_them()
    {
        // The default asset has only a Price stat, which makes Damage the missing one. The value
        // getters and IsValueEqualType word their messages differently, and both texts are fixed
        // here.
        var d = Make();
        Assert.False(d.HasValue(TestStat.Damage));
        Assert.True(d.HasValue(TestStat.Price));
        Assert.Equal("Upgrade param Damage not found in BaseStats.", Assert.Throws<KeyNotFoundException>(() => d.GetValue<int>(TestStat.Damage)).Message);
        Assert.Equal("Upgrade param Damage not found in BaseStats.", Assert.Throws<KeyNotFoundException>(() => d.GetDifferenceValue(TestStat.Damage)).Message);
        Assert.Equal("Can't find param Damage in BaseStats", Assert.Throws<KeyNotFoundException>(() => d.IsValueEqualType(TestStat.Damage, UpgradeValueType.Int)).Message);
        Assert.True(d.IsValueEqualType(TestStat.Price, UpgradeValueType.Int));
    }

    [Fact]
    public void Display_rows_list_the_shown_parameters_in_order()
    {
        // The hidden Price stat stands between two shown ones, so row 1 has to be Speed: hidden
        // entries are skipped without leaving a gap and the order of the parameters is kept.
        var d = Make(-1,
            Param(TestStat.Health, UpgradeValueType.Int, IntStep(10), i: 100, show: true, label: "Health"),
            Param(TestStat.Price, UpgradeValueType.Int, IntStep(1), show: false),
            Param(TestStat.Speed, UpgradeValueType.Float, new UpgradeCalcIncrement { valueType = UpgradeValueType.Float, valueF = 0.25f }, f: 1, show: true, label: "Speed"));

        var rows = d.GetDisplayStats();

        Assert.Equal(2, rows.Length);
        Assert.Equal((int)TestStat.Health, rows[0].statName);
        Assert.Equal("Health", rows[0].title);
        Assert.Equal(("100", "110", "10"), (rows[0].currentValue, rows[0].nextValue, rows[0].differenceValue));
        Assert.Equal(("1", "1.25", "0.25"), (rows[1].currentValue, rows[1].nextValue, rows[1].differenceValue));
        // A second call builds new row objects, so a row held from an earlier call is not updated
        // by a later one.
        Assert.NotSame(rows[0], d.GetDisplayStats()[0]);
        var hidden = new TestUpgradeData { name = "Hidden", upgradeParams = [Param(TestStat.Health, UpgradeValueType.Int)] };
        Assert.Empty(hidden.GetDisplayStats());
    }

    [Fact]
    public void An_upgrade_asset_loads_from_its_file_with_calculators_by_name_or_inline()
    {
        UseTempContent();
        // The folder carries the type name and the file name is the asset name, by which the
        // algorithm field of another asset can refer to it.
        WriteContent("data/UpgradeCalcPrice/BasePrice.json", """{"valueType": "Int", "priceDelta": 100, "priceMod": 2}""");
        WriteContent("data/TestUpgradeData/Castle.json", """
            {
              "levelsCount": 5,
              "upgradeParams": [
                {"name": "Price", "valueType": "Int", "algorithm": "BasePrice"},
                {"name": "Health", "valueType": "Int", "initialValueI": 500, "showInStats": true, "displayLabel": "Walls",
                 "algorithm": {"$type": "UpgradeCalcIncrementPercent", "valueType": "Int", "percentI": 10}}
              ]
            }
            """);

        var castle = Engine.Assets.Load<TestUpgradeData>("Castle");

        Assert.Equal(1, castle.level);
        Assert.Equal(100, castle.price);
        Assert.Equal(500, castle.GetValue<int>(TestStat.Health));
        // Ten percent of the initial 500 is 50, so level 2 gives 550.
        Assert.Equal(550, castle.GetNextValue<int>(TestStat.Health));
        // A calculator referred to by name is the same object that Assets hands out under that
        // name, so a change to it reaches the assets that share it.
        Assert.Same(Engine.Assets.Load<UpgradeCalcBase>("BasePrice"), castle.upgradeParams[0].algorithm);
        // The JSON holds no name; the key shows that the asset takes its name from the file.
        Assert.Equal(1, Prefs.GetInt("Castle_current_level"));
    }
}
