/*
 * Checks the maths, angle, random, rectangle, frame-rate and layer-mask helpers against values
 * worked out by hand. The classes do not depend on each other, and the static helpers are called
 * directly. Results that can pick up floating-point rounding, such as those from trigonometry, are
 * compared to a set number of decimals. The random tests seed the shared Rng first, and their
 * class resets it after each test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Quorvale.Utils;

namespace Quorvale.Tests.Utils;

public class QorMathTests
{
    [Theory]
    [InlineData(1f, 1f, 2f, false)]
    [InlineData(1.5f, 1f, 2f, true)]
    [InlineData(2f, 1f, 2f, false)]
    public void InRange_excludes_both_ends(float v, float lo, float hi, bool expected)
    {
        Assert.Equal(expected, QorMath.InRange(v, lo, hi));
    }

    [Fact]
    public void Clamps_lerps_and_remaps()
    {
        Assert.Equal(3f, QorMath.Limit(7f, 3f));
        // The second argument bounds the magnitude on both sides, so -7 becomes -3.
        Assert.Equal(-3f, QorMath.Limit(-7f, 3f));
        Assert.Equal(2f, QorMath.TrimToRange(1f, 2f, 4f));
        Assert.Equal(5f, QorMath.Closest(4f, 5f, 1f));
        // 3 lies 2 away from both candidates, and the tie goes to the last one.
        Assert.Equal(1f, QorMath.Closest(3f, 5f, 1f));
        Assert.Equal(15f, QorMath.Remap(0.5f, 0f, 1f, 10f, 20f));
        // The value comes last: 1 on the way from 0 to 4 is 0.25.
        Assert.Equal(0.25f, QorMath.LerpInv(0f, 4f, 1f));
        Assert.Equal(12f, QorMath.Lerp(10f, 20f, 0.2f), 4);
        // The factor 3 is held to 1, so the result stops at the end value.
        Assert.Equal(20f, QorMath.LerpClamped(10f, 20f, 3f));
        Assert.Equal(new Vector2(2, 4), QorMath.Lerp(Vector2.Zero, new Vector2(4, 8), 0.5f));
        Assert.True(QorMath.Equal(new Vector3(1, 2, 3), new Vector3(1.05f, 2, 3), 0.1f));
        // The tolerance applies to each component: Y differs by 0.2, which is over 0.1.
        Assert.False(QorMath.Equal(new Vector2(1, 2), new Vector2(1, 2.2f), 0.1f));
        // Two numbers are taken as the sides of a right triangle: the root of 9 + 16 is 5.
        Assert.Equal(5f, QorMath.Distance(3f, 4f));
        Assert.Equal(5f, QorMath.Distance(new Vector2(1, 1), new Vector2(4, 5)));
        Assert.Equal(3, QorMath.Max(3, -1));
        Assert.Equal(-1f, QorMath.Min(3f, -1f));
    }

    /// <summary>
    /// One scale keeps the proportions: 200 by 100 is halved to 100 by 50, and 50 by 200 to 25 by
    /// 100. A size that already fits is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 100f, 100f, 100f, 50f)]
    [InlineData(50f, 200f, 100f, 100f, 25f, 100f)]
    [InlineData(50f, 60f, 100f, 100f, 50f, 60f)]
    public void Resize_fits_into_the_maximum(float w, float h, float mw, float mh, float ew, float eh)
    {
        Assert.Equal(new Vector2(ew, eh), QorMath.Resize(w, h, mw, mh));
    }
}

public class QorAngleTests
{
    /// <summary>
    /// Full turns are removed until the angle fits: 190 - 360 gives -170. The upper end stays as it
    /// is, so 180 does not turn into -180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(720f, 0f)]
    [InlineData(-45f, -45f)]
    public void Normalize_reduces_to_plus_minus_180(float angle, float expected)
    {
        Assert.Equal(expected, QorAngle.Normalize(angle), 4);
    }

    [Fact]
    public void Angle_helpers()
    {
        Assert.Equal(90f, QorAngle.BetweenDeg(Vector2.Zero, new Vector2(0, 1)), 3);
        Assert.Equal(180f, QorAngle.BetweenDeg(Vector2.Zero, new Vector2(-1, 0)), 3);
        Assert.Equal(45f, QorAngle.BetweenDeg(1f, 1f), 3);
        Assert.Equal(MathF.PI / 2f, QorAngle.BetweenRad(new Vector2(0, 2)), 5);
        // AbsDeg adds a full turn instead of dropping the sign, so -10 becomes 350, not 10.
        Assert.Equal(350f, QorAngle.AbsDeg(-10f));
        Assert.Equal(10f, QorAngle.InvertDeg(190f), 4);
        // The shorter way from 170 to -160 is 30 degrees across the 180 mark; half of it reaches
        // 185, which is -175.
        Assert.Equal(-175f, QorAngle.LerpDeg(170f, -160f, 0.5f), 3);
        Assert.Equal(30f, QorAngle.LimitDeg(50f, 30f));
        Assert.Equal(-0.2f, QorAngle.Difference(0.1f, 0.3f), 5);
        // The inputs are 0.2 plus a full turn apart and the turn must drop out; the expected
        // expression comes to 0.2.
        Assert.Equal(0.2f - 2f * MathF.PI + 2f * MathF.PI, QorAngle.Difference(0.1f + 2f * MathF.PI, -0.1f), 4);
        Assert.True(QorAngle.Area(0.1f, 0.2f, 6f));
        Assert.False(QorAngle.Area(0.1f, 0.3f, 6f));

        // A positive angle turns counter-clockwise, taking (1, 0) to (0, 1). Rounding leaves X
        // only close to 0, hence the five decimals.
        var p = QorAngle.RotateAroundDeg(new Vector2(1, 0), Vector2.Zero, 90f);
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(1f, p.Y, 5);
    }
}

public sealed class QorRandomTests : IDisposable
{
    public void Dispose() => Rng.Reset();

    [Fact]
    public void Integer_range_includes_both_ends_at_half_weight()
    {
        Rng.InitState(7);
        var counts = new int[3];
        const int n = 100_000;
        // The weights match rounding an even spread over 0 to 2: each end collects half a unit and
        // 1 a whole one, giving 25, 50 and 25 percent. A result outside 0 to 2 would throw on the
        // array index.
        for (var i = 0; i < n; i++) counts[QorRandom.Range(0, 2)]++;

        Assert.InRange(counts[1] / (double)n, 0.49, 0.51);
        Assert.InRange(counts[0] / (double)n, 0.24, 0.26);
        Assert.InRange(counts[2] / (double)n, 0.24, 0.26);
    }

    [Fact]
    public void Float_ranges_and_guid_texts()
    {
        Rng.InitState(3);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(QorRandom.Range(2f, 4f), 2f, 4f);
            Assert.InRange(QorRandom.Range(new Vector2(-1, 1)), -1f, 1f);
        }
        Assert.Equal(36, QorRandom.GetGuidDefault().Length);
        // GetGuid does not return a standard GUID: its text has three dash-separated parts, and
        // the first two must parse as decimal numbers.
        var parts = QorRandom.GetGuid().Split('-');
        Assert.Equal(3, parts.Length);
        Assert.True(long.Parse(parts[0], CultureInfo.InvariantCulture) > 1_600_000_000);
        Assert.InRange(int.Parse(parts[1], CultureInfo.InvariantCulture), 0, 1000000);
    }
}

public class QorSmallTypesTests
{
    [Fact]
    public void QorRect_edges_follow_the_setters_and_bound_inclusively()
    {
        var r = new QorRect(1, 2, 3, 4);
        // The arguments are x, y, width and height, so right is 1 + 3 and top is 2 + 4.
        Assert.Equal((1f, 4f, 2f, 6f), (r.left, r.right, r.bottom, r.top));
        r.Width = 10;
        Assert.Equal(11f, r.right);
        Assert.True(r.IsInside(11, 6));
        Assert.True(r.IsInside(new Vector2(1, 2)));
        Assert.False(r.IsInside(0.9f, 3));

        // Setting Width moved the right edge at once, but setting x leaves the edges stale until
        // UpdateBounds runs.
        r.x = 100;
        Assert.Equal(1f, r.left);
        r.UpdateBounds();
        Assert.Equal(100f, r.left);
    }

    [Fact]
    public void Fps_counter_smooths_frame_times()
    {
        using var _ = new CultureScope("en-US");
        var c = new QorFpsCounter();
        // The counter smooths its value, so it needs many equal frames to settle on 20 ms, which
        // is 50 frames per second.
        for (var i = 0; i < 300; i++) c.Update(1f / 50f);

        Assert.Equal(50f, c.Fps, 1);
        Assert.Equal("20.0", c.MsStr);
        Assert.Equal("50.0", c.FpsStr);
    }

    [Fact]
    public void Layer_masks_from_numbers()
    {
        using var host = new EngineHost();
        // Layer numbers are bit positions: 1 and 3 give 2 + 8, or 0b1010.
        Assert.Equal(0b1010, QorLayerMask.LayerNumbersToMask(1, 3));
        Assert.Equal(~0b1010, QorLayerMask.Inverse(QorLayerMask.Create(1, 3)));
        Assert.True(QorLayerMask.IsInLayerMask(new GameObject("a") { layer = 3 }, 0b1000));
        Assert.False(QorLayerMask.IsInLayerMask(new GameObject("b") { layer = 31 }, -1));
    }
}

public class QorLayerMaskNameTests
{
    [Fact]
    public void Names_map_to_bits_and_back()
    {
        var mask = QorLayerMask.NamesToMask("Player", "Enemy");
        Assert.Equal((1 << 7) | (1 << 8), mask);
        Assert.Equal(mask, QorLayerMask.Create("Enemy", "Player"));
        // A mask keeps no argument order, so names come back by layer number, 7 before 8.
        Assert.Equal(new[] { "Player", "Enemy" }, QorLayerMask.MaskToNames(mask));
        // Bit 20 has no layer name here and is left out of the text.
        Assert.Equal("Default, Player, Enemy", QorLayerMask.MaskToString(QorLayerMask.AddToMask(mask, "Default") | (1 << 20)));
        Assert.Equal("Enemy", QorLayerMask.MaskToString(QorLayerMask.RemoveFromMask(mask, "Player"), "|"));
        Assert.Equal(~mask, QorLayerMask.SetNotLayerMask("Player", "Enemy"));
        Assert.Equal(mask, QorLayerMask.SetLayerMask("Player", "Enemy"));
        // An unknown name throws instead of quietly giving a mask without it.
        Assert.Throws<KeyNotFoundException>(() => QorLayerMask.NamesToMask("Nope"));
    }
}
