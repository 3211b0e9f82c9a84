/*
 * Turns linear tween progress into eased progress with pure functions that share only constants.
 * Evaluate picks a closed formula by Ease value and leaves the piecewise curves to helpers:
 * OutBounce for the bounce family, FlashWave and its FlashPoint table for the flash family. In and
 * Out forms mirror each other, and InOut forms squeeze one into each half of the run, meeting at
 * 0.5. Reverse works on the enum alone and computes no curve.
 */
namespace Engine.Tweening;

/// <summary>The easing functions: progress t in 0..1 to eased progress (0 at 0 and 1 at 1; some overshoot between).</summary>
public static class EaseFunctions
{
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets how far the Back curves overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42 before it climbs to 1.
    /// </summary>
    private const float Back = 1.70158f;
    /// <summary>
    /// The InOut form halves its output, so the larger factor keeps the dip at about -0.1 instead
    /// of half of that.
    /// </summary>
    private const float BackInOut = Back * 1.525f;
    /// <summary>
    /// Scales the sine's argument: 10t times this makes a full turn every 3 units, so one swing
    /// lasts 0.3 of the run.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Here the argument is 20t and a turn takes 4.5 units, so one swing lasts 0.225 of the run.
    /// </summary>
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;
    // segments of the flash wave; odd, so the last one rises to the end value
    private const int FlashSegments = 7;

    /// <summary>
    /// Does not clamp t, so polynomial cases given a t outside 0..1 carry on past the ends.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            // Unset gets the tween default here, so a caller that wants Linear for it must choose
            // that before calling.
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half is the first one turned about (0.5, 0.5): t = 0.75 gives 1 - 0.5 *
            // 0.5 / 2 = 0.875, and t = 0.25 gives 0.125.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // The power never reaches 0 (at t = 0 it is 2^-10, about 0.001), so the ends are
            // pinned to land exactly.
            case Ease.InExpo: return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : t <= 0f ? 0f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps a t slightly past 1 from giving the root a negative number, which would
            // return NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow(-2f * t + 2f, 2))) + 1f) / 2f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // The 0.75 shift is a quarter turn, so the sine starts at -1 and cancels the + 1
                // at t = 0; the shift and ElasticPeriod must change together.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * Pow(t - 1f, 3) + Back * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f;
            // Plays the bounce backwards and upside down: t = 0.5 gives 1 - 0.765625 = 0.234375.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return FlashWave(t, FlashKind.Even);
            case Ease.InFlash: return FlashWave(t, FlashKind.Growing);
            case Ease.OutFlash: return FlashWave(t, FlashKind.Settling);
            case Ease.InOutFlash:
                // Both halves meet at 0.5, as the growing wave ends on 1 and the settling one
                // starts from 0.
                return t < 0.5f ? FlashWave(2f * t, FlashKind.Growing) / 2f : 0.5f + FlashWave(2f * t - 1f, FlashKind.Settling) / 2f;
            default:
                // A value added to Ease needs a case above or it throws here, while Reverse would
                // return it unchanged.
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    /// <summary>The ease that mirrors <paramref name="ease"/> in time: In and Out swap; InOut, Linear and Unset stay.</summary>
    public static Ease Reverse(Ease ease) => ease switch
    {
        Ease.InSine => Ease.OutSine,
        Ease.OutSine => Ease.InSine,
        Ease.InQuad => Ease.OutQuad,
        Ease.OutQuad => Ease.InQuad,
        Ease.InCubic => Ease.OutCubic,
        Ease.OutCubic => Ease.InCubic,
        Ease.InQuart => Ease.OutQuart,
        Ease.OutQuart => Ease.InQuart,
        Ease.InQuint => Ease.OutQuint,
        Ease.OutQuint => Ease.InQuint,
        Ease.InExpo => Ease.OutExpo,
        Ease.OutExpo => Ease.InExpo,
        Ease.InCirc => Ease.OutCirc,
        Ease.OutCirc => Ease.InCirc,
        Ease.InElastic => Ease.OutElastic,
        Ease.OutElastic => Ease.InElastic,
        Ease.InBack => Ease.OutBack,
        Ease.OutBack => Ease.InBack,
        Ease.InBounce => Ease.OutBounce,
        Ease.OutBounce => Ease.InBounce,
        Ease.InFlash => Ease.OutFlash,
        Ease.OutFlash => Ease.InFlash,
        _ when Enum.IsDefined(ease) => ease,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
    };

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; an n of 0 would return x, not 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas of the same steepness, each centred on its own low point. n equals d squared,
    /// so every arc meets the next at exactly 1; changing one constant breaks the joins. For t =
    /// 0.5 the second arc gives 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private enum FlashKind { Even, Growing, Settling }

    /// <summary>
    /// A wave of straight segments that alternate rising and falling. Even: between 0 and 1. Growing: the
    /// peaks climb towards 1. Settling: the dips rise towards 1. Always 0 at t=0 and 1 at t=1.
    /// </summary>
    private static float FlashWave(float t, FlashKind kind)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float x = t * FlashSegments;
        // Holds seg at 6 or below, so seg + 1 never passes the last point.
        int seg = Math.Min((int)x, FlashSegments - 1);
        float f = x - seg;
        // segment seg runs from point seg to point seg+1; even points are lows, odd points are highs
        float from = FlashPoint(seg, kind), to = FlashPoint(seg + 1, kind);
        // For t = 0.5, x is 3.5, halfway from point 3 to point 4: Even gives 0.5, Growing 0.25
        // (0.5 down to 0), Settling 0.75 (1 down to 0.5).
        return from + (to - from) * f;
    }

    private static float FlashPoint(int i, FlashKind kind)
    {
        // The odd points 1, 3, 5 and 7 make 4 peaks, so heights move in quarters: Growing peaks at
        // 0.25, 0.5, 0.75 and 1, Settling dips to 0.25, 0.5 and 0.75.
        const int peaks = (FlashSegments + 1) / 2;
        if (i == 0) return 0f;
        if (i == FlashSegments) return 1f;
        bool high = (i & 1) == 1;
        switch (kind)
        {
            case FlashKind.Growing: return high ? (float)((i + 1) / 2) / peaks : 0f;
            case FlashKind.Settling: return high ? 1f : (float)(i / 2) / peaks;
            default: return high ? 1f : 0f;
        }
    }
}
