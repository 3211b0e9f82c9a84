/*
 * Drives buttons on the fixture's main canvas with simulated pointer input and checks what they
 * report, how they scale and which side effects they ask for. Each Make helper builds a button
 * object, adds the component under test and hands back the point to press. Handlers append to the
 * shared _events list, so one assertion covers both the order and the number of calls, and a test
 * with several rounds clears the list in between. Timing tests step frames with Run and
 * RunSeconds, and some set Time.timeScale to 0 to tell game time from real time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova.UI;
using Vantrel;
using VantrelUI;

namespace Kestrova.Tests.UI;

/// <summary>The shared button, the press-and-hold button, the button's look and the click feedback.</summary>
public sealed class ButtonTests : UiFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty without any reset.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The extra callback runs on the finished object before the handlers are attached, so a test
    /// can add and set up further components ahead of the first press.
    /// </summary>
    private (UIButton button, Button canvasButton, Vector2 at) MakeUIButton(Action<GameObject>? extra = null)
    {
        var rt = MakeButtonObject(MainCanvas.transform);
        var button = rt.gameObject.AddComponent<UIButton>();
        extra?.Invoke(rt.gameObject);
        button.EventPressed += () => _events.Add("pressed");
        button.EventClick += () => _events.Add("click");
        // A bool joins as "True" or "False" with a capital, which the expected strings must match.
        button.EventLocked += v => _events.Add("locked " + v);
        return (button, rt.GetComponent<Button>()!, CentreOf(rt));
    }

    [Fact]
    public void A_press_and_its_release_give_pressed_then_click_even_when_released_off_the_button()
    {
        var (_, _, at) = MakeUIButton();
        Click(at);
        Assert.Equal(["pressed", "click"], _events);

        _events.Clear();
        Press(at);
        // The release lands away from the press point, and the click still comes: it depends on
        // where the press began, not on where the pointer ends.
        Release(new Vector2(5f, 5f));
        Assert.Equal(["pressed", "click"], _events);
    }

    [Fact]
    public void A_lock_set_during_a_press_keeps_the_release_quiet_and_every_set_of_the_lock_is_reported()
    {
        var (button, _, at) = MakeUIButton();
        Press(at);
        // The lock goes on between press and release, so "locked True" stands where the click
        // would have been.
        button.IsLocked = true;
        Release(at);
        Assert.Equal(["pressed", "locked True"], _events);

        // The value does not change here, yet the event is raised again. Listeners must therefore
        // cope with repeated reports of the same state.
        button.IsLocked = true;
        Assert.Equal(["pressed", "locked True", "locked True"], _events);
        Assert.True(button.IsLocked);
    }

    [Fact]
    public void A_press_on_a_button_that_is_not_interactable_starts_nothing_and_its_release_says_nothing()
    {
        var (button, canvasButton, at) = MakeUIButton();
        canvasButton.interactable = false;
        Press(at);
        // Interactable is back on before the release, so the silence that follows proves the press
        // itself was never taken up, not that the release was refused.
        canvasButton.interactable = true;
        Release(at);
        Assert.Empty(_events);

        Press(at);
        // Stop drops the press in progress: "pressed" was already reported, but the release no
        // longer turns into a click.
        button.Stop();
        Release(at);
        Assert.Equal(["pressed"], _events);
    }

    [Fact]
    public void Loading_swaps_the_reward_mark_for_the_spinner_and_the_caption_and_active_flag_read_back()
    {
        var (button, _, _) = MakeUIButton();
        var icon = new GameObject("Reward", typeof(RectTransform), typeof(Image));
        icon.transform.SetParent(button.transform, false);
        button.sprRewardIcon = icon.GetComponent<Image>();

        Assert.Equal("", button.Caption);
        // Setting the caption on this button neither throws nor is remembered, so the property
        // keeps no copy of its own.
        button.Caption = "ignored";
        Assert.Equal("", button.Caption);

        button.IsLoading = true;
        Assert.False(icon.activeSelf);
        button.IsLoading = false;
        Assert.True(icon.activeSelf);

        Assert.True(button.Active);
        // Active follows the object's own active flag, so switching it off hides the whole button.
        button.Active = false;
        Assert.False(button.Active);
        Assert.False(button.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_canvas_button_the_first_press_fails_naming_the_object()
    {
        var go = new GameObject("Bare", typeof(RectTransform));
        var button = go.AddComponent<UIButton>();
        // Adding the component without a Button succeeds; only the first press fails. The handler
        // is called directly so that the exception reaches the assertion.
        var e = Assert.Throws<InvalidOperationException>(() => button.OnPointerDown(new PointerEventData(UISystem.Get().Events)));
        Assert.Contains("Bare", e.Message);
    }

    // ---------- press and hold ----------

    private (ButtonEvents hold, Vector2 at, List<float> repeats) MakeHoldButton()
    {
        var rt = MakeButtonObject(MainCanvas.transform, "Hold");
        var hold = rt.gameObject.AddComponent<ButtonEvents>();
        var repeats = new List<float>();
        // The handler captures this variable, not its value, so the assignment after the warm-up
        // frame is the one the repeats are measured from. Callers should press straight away, or
        // the recorded times include the wait.
        float pressedAt = 0f;
        hold.EventPressed += () => repeats.Add(Time.time - pressedAt);
        hold.EventClick += () => _events.Add("click");
        Run(1);
        pressedAt = Time.time;
        return (hold, CentreOf(rt), repeats);
    }

    [Fact]
    public void A_short_press_clicks_and_a_long_one_repeats_on_game_time_without_a_click()
    {
        var (_, at, repeats) = MakeHoldButton();
        Press(at);
        // One second stays short of the first repeat at about 1.25 s, so the release still counts
        // as a click.
        RunSeconds(1.0f);
        Release(at);
        Assert.Empty(repeats);
        Assert.Equal(["click"], _events);

        _events.Clear();
        var (_, at2, repeats2) = MakeHoldButton();
        Press(at2);
        // A hold of 1.6 s takes in the repeats at about 1.25 s and 1.5 s. Once a hold has
        // repeated, its release gives no click.
        RunSeconds(1.6f);
        Release(at2);
        Assert.Empty(_events);
        Assert.Equal(2, repeats2.Count);
        // The ranges are 0.05 s wide because a repeat can only fall on a frame, not on the exact
        // moment.
        Assert.InRange(repeats2[0], 1.23f, 1.28f);
        Assert.InRange(repeats2[1], 1.48f, 1.53f);
    }

    [Fact]
    public void With_game_time_stopped_a_hold_never_repeats_and_its_release_clicks()
    {
        var (_, at, repeats) = MakeHoldButton();
        // Three real seconds would be ample for repeats, but game time stands still, so the hold
        // never reaches its first one and the release is treated as a short press.
        Time.timeScale = 0f;
        Press(at);
        RunSeconds(3f);
        Release(at);
        Assert.Empty(repeats);
        Assert.Equal(["click"], _events);
    }

    // ---------- click feedback ----------

    private (ButtonEffects effects, Button button, Vector2 at) MakeEffects(Action<ButtonEffects>? setup = null)
    {
        var rt = MakeButtonObject(MainCanvas.transform, "Effects");
        var effects = rt.gameObject.AddComponent<ButtonEffects>();
        // The setup runs after the component is added, so it suits only settings that are read
        // later, at a press or click.
        setup?.Invoke(effects);
        return (effects, rt.GetComponent<Button>()!, CentreOf(rt));
    }

    [Theory]
    [InlineData(ButtonEffectTypeEnum.Default, 0.9f)]
    [InlineData(ButtonEffectTypeEnum.Light, 0.95f)]
    public void A_press_shrinks_the_button_on_real_time_and_the_release_springs_it_back(ButtonEffectTypeEnum type, float pressed)
    {
        var (effects, _, at) = MakeEffects(e => e.effectType = type);
        // Game time is stopped, so the scale can only move if the tween runs on real time.
        Time.timeScale = 0f;
        Press(at);
        RunSeconds(0.15f);
        Assert.Equal(pressed, effects.transform.localScale.X, 3);

        Release(at);
        // No frame has passed since the release. The range, 0.85 to 1.05 for the default effect,
        // leaves room for a spring that swings past its ends.
        Assert.InRange(effects.transform.localScale.X, pressed - 0.05f, 1.05f);
        RunSeconds(0.25f);
        Assert.Equal(1f, effects.transform.localScale.X, 3);
    }

    [Fact]
    public void The_secondary_pointer_button_does_not_press_and_a_disabled_animation_stays_still()
    {
        var (effects, _, at) = MakeEffects();
        Press(at, button: 1);
        RunSeconds(0.2f);
        // Compared without a precision, because the scale must not have moved at all.
        Assert.Equal(1f, effects.transform.localScale.X);
        Release(at, button: 1);

        // The flag is set after the component was created, so this also shows that it is read at
        // the press.
        effects.disableAnimation = true;
        Press(at);
        RunSeconds(0.2f);
        Assert.Equal(1f, effects.transform.localScale.X);
    }

    [Fact]
    public void A_click_asks_for_the_click_sound_by_name_or_the_override_and_none_when_switched_off()
    {
        var (effects, _, at) = MakeEffects();
        Click(at);
        // No audio library holds the clip, so the warning reveals which name was asked for without
        // any sound being played.
        Assert.Contains("Can't find clip button_click in audio libraries", Warnings);

        effects.overrideClickSound = "coin";
        Click(at);
        Assert.Contains("Can't find clip coin in audio libraries", Warnings);

        // The warnings of the two earlier clicks would otherwise fail the last assertion.
        Host.Log.Clear();
        effects.disableSound = true;
        Click(at);
        Assert.DoesNotContain(Warnings, w => w.StartsWith("Can't find clip", StringComparison.Ordinal));
    }

    [Fact]
    public void The_double_click_guard_keeps_the_button_off_for_its_interval_of_game_time_and_a_disable_ends_it()
    {
        var (effects, button, at) = MakeEffects(e => e.allowMultipleClicks = false);
        Click(at);
        Assert.False(button.interactable);
        // Still off after 0.15 s and on again after 0.25 s, which places the end of the guard
        // between the two.
        RunSeconds(0.15f);
        Assert.False(button.interactable);
        RunSeconds(0.1f);
        Assert.True(button.interactable);

        Click(at);
        Assert.False(button.interactable);
        // Disabling gives the button back at once instead of leaving it stuck off. The half second
        // after enabling it again shows that nothing left over from the old guard turns it off.
        effects.gameObject.SetActive(false);
        Assert.True(button.interactable);
        effects.gameObject.SetActive(true);
        RunSeconds(0.5f);
        Assert.True(button.interactable);
    }

    [Theory]
    [InlineData(true, VibrateType.Light, 1)]
    [InlineData(true, VibrateType.None, 0)]
    [InlineData(false, VibrateType.Light, 0)]
    public void A_click_vibrates_only_with_the_saved_switch_on(bool vibration, VibrateType type, int expected)
    {
        // The saved switch is written before the button exists and is clicked. A vibration needs
        // the switch on and a type other than None.
        SaveBoxLoader.Write(new SaveBox { enableVibro = vibration });
        var (_, _, at) = MakeEffects(e => { e.useHaptic = true; e.vibrateType = type; });
        Click(at);
        Assert.Equal(expected, Haptics.TriggerCount);
    }

    [Fact]
    public void A_toggle_with_click_feedback_only_sounds()
    {
        var rt = MakeButtonObject(MainCanvas.transform, "Toggle");
        // Removed immediately, so the Toggle is the only control on the object when the feedback
        // component is added.
        EngineObject.DestroyImmediate(rt.GetComponent<Button>());
        rt.gameObject.AddComponent<Toggle>();
        rt.gameObject.AddComponent<ButtonEffects>();
        Click(CentreOf(rt));
        Assert.Contains("Can't find clip button_click in audio libraries", Warnings);
        Assert.Equal(1f, rt.localScale.X);
    }

    // ---------- the button's look ----------

    [Fact]
    public void The_look_scales_down_on_press_back_on_click_and_follows_the_lock_with_its_background()
    {
        // One-pixel sprites are enough, since the lock assertions compare references and not
        // pictures.
        var active = Sprite.Create("on", Texture2D.FromPixels("on", 1, 1, [255, 255, 255, 255]));
        var inactive = Sprite.Create("off", Texture2D.FromPixels("off", 1, 1, [0, 0, 0, 255]));
        UIButtonVisualAndAnimation? look = null;
        var (button, _, at) = MakeUIButton(go =>
        {
            look = go.AddComponent<UIButtonVisualAndAnimation>();
            look.animateOnClick = true;
            look.scaleTweenSetting = new TweenSettings(0.1f, new Vector3(0.8f, 0.8f, 1f), Engine.Tweening.Ease.Linear);
            look.changeBackgroundOnLockStateChange = true;
            look.targetBackground = go.GetComponent<Image>();
            look.activeBackground = active;
            look.inactiveBacground = inactive;
        });

        Press(at);
        // The tween lasts 0.1 s, so 0.15 s lets it finish before the scale is read.
        RunSeconds(0.15f);
        Assert.Equal(0.8f, button.transform.localScale.X, 3);
        Release(at);
        RunSeconds(0.15f);
        Assert.Equal(1f, button.transform.localScale.X, 3);

        // The background is checked without running a frame, so the look must react inside the
        // lock's setter.
        button.IsLocked = true;
        Assert.Same(inactive, button.GetComponent<Image>()!.sprite);
        button.IsLocked = false;
        Assert.Same(active, button.GetComponent<Image>()!.sprite);

        // a press whose release gives no click keeps its pressed scale
        Press(at);
        RunSeconds(0.15f);
        // The lock takes away the click, and the return to full scale hangs on the click rather
        // than on the release.
        button.IsLocked = true;
        Release(at);
        RunSeconds(0.15f);
        Assert.Equal(0.8f, button.transform.localScale.X, 3);
    }
}
