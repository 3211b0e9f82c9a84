/*
 * Plays the combat text presets on a label and samples its colour, scale and position at chosen
 * moments. A test passes a label from MakeText to a preset's Show with Done as the callback, then
 * steps the game with RunSeconds. The steps add up, so a check belongs to the sum of the steps
 * before it. Many checkpoints sit a few hundredths of a second to one side of an expected moment,
 * which leaves room for whole frames. The count in _done tells a finished motion from one still
 * running or killed.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The motion presets of combat numbers: their timelines, on game time.</summary>
public sealed class CombatTextPresetTests : BattleScreensFixture
{
    public CombatTextPresetTests() : base(withCatalogues: false) { }

    /// <summary>
    /// The test runner builds a new instance for each test case, so the count starts at zero and 1
    /// means exactly one completion.
    /// </summary>
    private int _done;
    private void Done() => _done++;

    [Fact]
    public void Move_up_rises_by_its_height_fades_over_the_last_part_and_completes_at_its_duration()
    {
        var text = MakeText();
        var start = text.transform.localPosition;
        new BattleTextMoveUp().Show(text, Done);

        RunSeconds(0.65f);
        Assert.Equal(1f, text.color.a);
        RunSeconds(0.2f); // 0.85 s: half way through the fade
        Assert.InRange(text.color.a, 0.2f, 0.8f);
        Assert.Equal(0, _done);
        RunSeconds(0.17f); // 1.02 s
        Assert.Equal(1, _done);
        Assert.Equal(0f, text.color.a);
        Assert.Equal(start.Y + 0.5f, text.transform.localPosition.Y, 3);
    }

    [Theory]
    // scaleValue, time of the peak, the fade's start, completion
    [InlineData(1.5f, 0.1f, 0.9f, 1.2f)]
    [InlineData(1f, 0.1f, 0.9f, 1.2f)]
    public void Scale_and_move_up_pops_from_nothing_then_rises_and_fades(float scaleValue, float peak, float fadeStart, float end)
    {
        // The label settles on the scale it had when shown: from 100, a scaleValue of 1.5 peaks at
        // 150 and then returns to 100.
        var text = MakeText(100f);
        var preset = new BattleTextScaleAndMoveUp { scaleValue = scaleValue };
        var start = text.transform.localPosition;
        preset.Show(text, Done);
        Assert.Equal(Vector3.Zero, text.transform.localScale);

        RunSeconds(peak);
        Assert.Equal(100f * scaleValue, text.transform.localScale.X, 1);
        // With a peak at 0.1 and a fade from 0.9 this runs 0.77 s and stops at 0.87 s, just before
        // the fade. The next steps reach 1.17 s and 1.22 s, either side of the end at 1.2 s.
        RunSeconds(fadeStart - peak - 0.03f);
        Assert.Equal(1f, text.color.a);
        RunSeconds(end - fadeStart);
        Assert.Equal(0, _done);
        RunSeconds(0.05f);
        Assert.Equal(1, _done);
        Assert.Equal(100f, text.transform.localScale.X, 1);
        Assert.Equal(start.Y + 50f, text.transform.localPosition.Y, 1);
    }

    [Fact]
    public void Scale_and_shake_pulses_evenly_in_width_and_height_and_ends_at_its_settled_size()
    {
        var text = MakeText(2f);
        new BattleTextScaleAndShake().Show(text, Done);
        RunSeconds(0.1f);
        Assert.Equal(3f, text.transform.localScale.X, 1);
        RunSeconds(0.5f);
        var pulse = text.transform.localScale;
        Assert.Equal(pulse.X, pulse.Y);
        RunSeconds(0.65f);
        Assert.Equal(1, _done);
        Assert.Equal(2f, text.transform.localScale.X, 1);
    }

    [Fact]
    public void Arc_pop_with_no_spread_goes_straight_up_by_its_radius_then_drops_behind_and_squashes()
    {
        var text = MakeText();
        var sorting = text.gameObject.AddComponent<Canvas>();
        sorting.overrideSorting = true;
        var rt = text.rectTransform;
        rt.anchoredPosition = new Vector2(10f, 20f);
        var preset = new BattleTextArcPop
        {
            spawnAngle = 0f, spawnOffset = 30f, alpha = 0.6f,
            firstMove = new TweenSettings(0.2f, 60f, Ease.Linear),
            firstScale = new TweenSettings(0.1f, 0f, Ease.Linear),
            shake = new TweenSettings(0.2f, 0f, Ease.Linear),
            secondMove = new TweenSettings(0.3f, 40f, Ease.Linear),
        };
        preset.Show(text, Done);
        Assert.Equal(preset.frontSortLayerIndex, sorting.sortingOrder);

        RunSeconds(0.22f);
        // 20 + 30 of spawn offset + 60 of first move gives 110. The second move adds 40 for the
        // 150 checked later; exact equality here means it has not begun at 0.22 s.
        Assert.Equal(new Vector2(10f, 20f + 30f + 60f), rt.anchoredPosition);
        Assert.Equal(0.6f, text.color.a, 3);
        Assert.Equal(preset.backSortLayerIndex, sorting.sortingOrder);
        RunSeconds(0.5f); // 0.72 s: the second move is over, the squash (from 0.5 s, 0.3 s long) is not
        Assert.Equal(new Vector2(10f, 150f), rt.anchoredPosition);
        Assert.Equal(0, _done);
        RunSeconds(0.1f);
        Assert.Equal(1, _done);
        Assert.Equal(0f, rt.localScale.X, 3);
    }

    [Fact]
    public void Presets_stand_still_while_game_time_is_stopped_and_a_killed_motion_skips_its_callback()
    {
        var text = MakeText();
        TimeScaleWrapper.StopTime();
        var running = new BattleTextMoveUp().Show(text, Done);
        RunSeconds(2f);
        Assert.Equal(0, _done);
        Assert.Equal(1f, text.color.a);
        TimeScaleWrapper.ResumeTime();
        RunSeconds(0.5f);
        // Killed by its target about half way through a motion of about 1 s, so the second that
        // follows would have completed it.
        Tween.Kill(text);
        RunSeconds(1f);
        Assert.False(running.isActive);
        Assert.Equal(0, _done);
    }
}
