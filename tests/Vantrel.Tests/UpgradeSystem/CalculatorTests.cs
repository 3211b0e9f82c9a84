/*
 * Checks the calculators that turn an upgrade level into a number, each with its own formula. A
 * test sets the formula's fields, then calls GetValue with the level, the maximum level and the
 * initial value; the generic argument picks int or float and has to agree with the calculator's
 * valueType. Results are rounded in the int form and left unrounded in the float form. Levels
 * below 1 give the type's default, whatever the initial value is.
 */
using Args = Vantrel.UpgradeCalcBase.UpgradeCalcArgs<int>;
using ArgsF = Vantrel.UpgradeCalcBase.UpgradeCalcArgs<float>;

namespace Vantrel.Tests.UpgradeSystem;

public class CalculatorTests
{
    /// <summary>
    /// Sets valueType to match the argument type, because GetValue throws a cast error when they
    /// differ. Any valueType the caller chose is overwritten. The maximum level of -1 suits
    /// formulas that do not use it.
    /// </summary>
    private static int I(UpgradeCalcBase c, int level, int initial, int maxLevel = -1)
    {
        c.valueType = UpgradeValueType.Int;
        return c.GetValue(new Args(level, maxLevel, initial));
    }

    private static float F(UpgradeCalcBase c, int level, float initial, int maxLevel = -1)
    {
        c.valueType = UpgradeValueType.Float;
        return c.GetValue(new ArgsF(level, maxLevel, initial));
    }

    /// <summary>
    /// Level 1 is the initial value and each further level adds 5: level 4 gives 10 + 3 * 5 = 25.
    /// Level 0 gives 0, not 10.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 15)]
    [InlineData(4, 25)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void Increment(int level, int expected)
    {
        Assert.Equal(expected, I(new UpgradeCalcIncrement { valueI = 5 }, level, 10));
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 2.5f)]
    public void Increment_float(int level, float expected)
    {
        Assert.Equal(expected, F(new UpgradeCalcIncrement { valueF = 0.25f }, level, 2f));
    }

    /// <summary>
    /// The initial value grows by 10 percent per level after the first, so level 3 gives 100 * 1.1
    /// * 1.1 = 121.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 110)]
    [InlineData(3, 121)]
    [InlineData(4, 133)]  // 133.1
    [InlineData(5, 146)]  // 146.41
    public void IncrementPercent(int level, int expected)
    {
        Assert.Equal(expected, I(new UpgradeCalcIncrementPercent { percentI = 10 }, level, 100));
    }

    [Fact]
    public void IncrementPercent_float_compounds_unrounded()
    {
        // Level 3 means two steps of 50 percent, 225 in all. The expected value is built by the
        // same repeated product.
        Assert.Equal(100f * 1.5f * 1.5f, F(new UpgradeCalcIncrementPercent { percentF = 50 }, 3, 100f));
    }

    /// <summary>
    /// The factor is applied level - 1 times: level 4 gives 3 * 2 * 2 * 2 = 24.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(4, 24)]
    public void Mod(int level, int expected)
    {
        Assert.Equal(expected, I(new UpgradeCalcMod { mod = 2 }, level, 3));
    }

    /// <summary>
    /// The first increment comes at levelFrom itself and another one every second level after it:
    /// level 3 gives 10 + 2 * 5 = 20, level 5 gives 25. In the int form a maximum of 0 sets no cap.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 15)]
    [InlineData(2, 1, 0f, 15)]
    [InlineData(3, 1, 0f, 20)]
    [InlineData(5, 1, 0f, 25)]
    [InlineData(2, 3, 0f, 10)]   // below levelFrom: the initial value
    [InlineData(3, 1, 18f, 18)]  // capped
    [InlineData(9, 1, 18f, 18)]
    public void EveryNLevel(int level, int levelFrom, float max, int expected)
    {
        var c = new UpgradeCalcEveryNLevel { levelFrom = levelFrom, everyNLevel = 2, incrementI = 5, maxValue = max };
        Assert.Equal(expected, I(c, level, 10));
    }

    [Fact]
    public void EveryNLevel_edge_values()
    {
        // With an interval of 0 the increment is added once, however high the level.
        Assert.Equal(15, I(new UpgradeCalcEveryNLevel { levelFrom = 1, everyNLevel = 0, incrementI = 5 }, 9, 10));
        // A negative interval acts like its positive size: level 3 gives 20, as with 2.
        Assert.Equal(20, I(new UpgradeCalcEveryNLevel { levelFrom = 1, everyNLevel = -2, incrementI = 5 }, 3, 10));
        // Three increments of -5 would give -5; the minimum lifts that to 12.
        Assert.Equal(12, I(new UpgradeCalcEveryNLevel { levelFrom = 1, everyNLevel = 1, incrementI = -5, minValue = 12 }, 3, 10));
        // Both float bounds always apply, so 0 and 0 give 0 from levelFrom on.
        var f = new UpgradeCalcEveryNLevel { levelFrom = 2, everyNLevel = 1, incrementF = 1 };
        // Below levelFrom the bounds are not applied, so the initial 10 passes through.
        Assert.Equal(10f, F(f, 1, 10f));
        Assert.Equal(0f, F(f, 2, 10f));
        Assert.Equal(0f, F(f, 7, 10f));
        f.maxValue = 100;
        Assert.Equal(12f, F(f, 3, 10f));
    }

    /// <summary>
    /// The gain per level grows by cardDelta after every levelStep levels: levels 1 and 2 add 10
    /// each, levels 3 and 4 add 20 each, giving 10, 20, 40, 60.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 40)]
    [InlineData(4, 60)]
    [InlineData(0, 0)]
    public void Stepped(int level, int expected)
    {
        var c = new UpgradeCalcStepped { cardDelta = 10, levelStep = 2 };
        Assert.Equal(expected, I(c, level, 0));
        Assert.Equal((float)expected, F(c, level, 0));
    }

    [Fact]
    public void Stepped_overrides_win_and_each_type_has_its_own()
    {
        var c = new UpgradeCalcStepped { cardDelta = 10, levelStep = 2, levelValuesI = [new(3, 7)], levelValuesF = [new(4, 1.5f)] };
        Assert.Equal(7, I(c, 3, 0));
        // An override replaces its own level alone: level 4 is still 60 from the formula, not
        // counted on from the 7, and the float list does not touch it.
        Assert.Equal(60, I(c, 4, 0));
        Assert.Equal(1.5f, F(c, 4, 0));
    }

    /// <summary>
    /// The value follows a quarter sine over the levels: level 5 of 10 is sin(45°) * 100 = 70.71.
    /// The initial value of 999 plays no part.
    /// </summary>
    [Theory]
    [InlineData(10, 100)]
    [InlineData(5, 71)]   // 70.71
    [InlineData(1, 16)]   // 15.64
    [InlineData(15, 71)]  // past the end the quarter sine falls back
    public void Stats(int level, int expected)
    {
        Assert.Equal(expected, I(new UpgradeCalcStats { startStat = 0, endStat = 100, levels = 10 }, level, 999));
    }

    [Fact]
    public void Stats_overrides_and_bad_levels()
    {
        var c = new UpgradeCalcStats { startStat = 0, endStat = 100, levels = 10, levelValuesI = [new(5, 50), new(5, 60)] };
        // Two overrides name level 5, and the first one wins.
        Assert.Equal(50, I(c, 5, 0));
        Assert.Equal(100f, F(new UpgradeCalcStats { startStat = 0, endStat = 100, levels = 10 }, 10, 0));
        // No levels means no fraction to compute, which is reported as an error.
        Assert.Throws<InvalidOperationException>(() => I(new UpgradeCalcStats { levels = 0 }, 1, 0));
    }

    /// <summary>
    /// priceMod is an exponent on the level, so level 3 costs 100 * 3 ^ 2 = 900.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 400)]
    [InlineData(3, 900)]
    [InlineData(10, 10000)]
    public void Price(int level, int expected)
    {
        Assert.Equal(expected, I(new UpgradeCalcPrice { priceDelta = 100, priceMod = 2 }, level, 0));
    }

    [Fact]
    public void Price_takes_the_first_override_and_has_no_float_form()
    {
        var c = new UpgradeCalcPrice { priceDelta = 100, priceMod = 2, levelValues = [new(3, 1000), new(3, 5)] };
        Assert.Equal(1000, I(c, 3, 0));
        Assert.Equal(400, I(c, 2, 0));
        Assert.Equal(150, I(new UpgradeCalcPrice { priceDelta = 100, priceMod = 0.5849625f }, 2, 0)); // 2^0.585 = 1.5
        Assert.Throws<NotImplementedException>(() => F(c, 1, 0));
    }

    [Theory]
    [InlineData(UpgradeValueType.None)]
    [InlineData(UpgradeValueType.Bool)]
    public void A_calculator_without_a_number_type_fails_from_level_1(UpgradeValueType type)
    {
        // Called without the helpers, since they would overwrite the valueType under test.
        var c = new UpgradeCalcIncrement { valueType = type };
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetValue(new Args(1, -1, 0)));
        // Level 0 returns the default before the value type is looked at, so even this calculator
        // gives 0 and not the initial 5.
        Assert.Equal(0, c.GetValue(new Args(0, -1, 5)));
        Assert.False(c.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<bool>(0, -1, true)));
    }

    [Fact]
    public void Asking_in_the_other_type_is_a_cast_error()
    {
        var c = new UpgradeCalcIncrement { valueType = UpgradeValueType.Float };
        // The level has to be at least 1 here, because a lower one returns before the cast.
        Assert.Throws<InvalidCastException>(() => c.GetValue(new Args(1, -1, 0)));
        c.valueType = UpgradeValueType.Int;
        Assert.Throws<InvalidCastException>(() => c.GetValue(new ArgsF(1, -1, 0)));
        Assert.Throws<InvalidCastException>(() => c.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<bool>(1, -1, true)));
    }

    [Fact]
    public void Hint_texts()
    {
        Assert.Equal("Hint text", new UpgradeCalcPrice().hintText);
        // Compared exactly, including the two spaces after the equals sign.
        Assert.Equal("Увеличение исходного значения =  base * mod ^ level", new UpgradeCalcMod().hintText);
    }
}

/// <summary>
/// Covers the calculator that reads its value off a curve: the level divided by the maximum level
/// gives the point on the curve, and the curve's value picks a place between the minimum and the
/// maximum.
/// </summary>
public class InterpolatedCalculatorTests
{
    /// <summary>
    /// The straight curve returns its input, so the expected numbers follow from the two ranges
    /// alone.
    /// </summary>
    private static UpgradeCalcInterpolated Straight() => new()
    {
        name = "lerp",
        minMaxValuesI = new(10, 20),
        minMaxValuesF = new(1f, 3f),
        curve = Engine.AnimationCurve.Linear(0, 0, 1, 1),
    };

    [Theory]
    [InlineData(1, 12)]  // 12.5, ties to even
    [InlineData(2, 15)]
    [InlineData(3, 18)]  // 17.5
    [InlineData(4, 20)]
    [InlineData(6, 20)]  // past the end the curve's value is clamped to 1
    public void Int_values_follow_the_curve(int level, int expected)
    {
        var c = Straight();
        c.valueType = UpgradeValueType.Int;
        // With 4 levels, level 1 is a quarter of the way: 10 + 0.25 * 10 = 12.5, rounded to 12,
        // while 17.5 at level 3 becomes 18. The initial 999 is ignored.
        Assert.Equal(expected, c.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<int>(level, 4, 999)));
    }

    [Fact]
    public void Float_values_are_unrounded()
    {
        var c = Straight();
        c.valueType = UpgradeValueType.Float;
        // A quarter of the way from 1 to 3 is 1.5.
        Assert.Equal(1.5f, c.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<float>(1, 4, 0)));
    }

    [Fact]
    public void A_missing_curve_or_level_count_is_an_error()
    {
        var c = Straight();
        c.valueType = UpgradeValueType.Int;
        // This formula needs a real maximum level to divide by, so the -1 that other calculators
        // accept is an error here.
        Assert.Throws<InvalidOperationException>(() => c.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<int>(1, -1, 0)));
        c.curve = null;
        Assert.Contains("no curve", Assert.Throws<InvalidOperationException>(() => c.GetValue(new UpgradeCalcBase.UpgradeCalcArgs<int>(1, 4, 0))).Message);
    }
}
