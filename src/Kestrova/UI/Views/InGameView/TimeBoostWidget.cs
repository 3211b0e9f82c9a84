using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantrel.UI;

/// <summary>
/// The game-speed boost button of the head-up display: the advertisement face or the time face ("MM:SS" with
/// an on/off icon and a time group that pulses on real time while the boost runs). It only displays; the
/// battle's speed-boost parts decide everything.
/// </summary>
public sealed class TimeBoostWidget : ButtonBar
{
    public GameObject? rvGroup;
    public GameObject? timeGroup;
    public Text? timeText;
    public Vector3 fromScale = Vector3.One;
    public Vector3 toScale = new(1.1f, 1.1f, 1f);
    /// <summary>The pulse over one period, input 0..1.</summary>
    public AnimationCurve scaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    /// <summary>Pulse periods per second of real time.</summary>
    public float animationSpeed = 2f;
    public Image? buttonImage;
    public GameObject? activeIcon;
    public GameObject? inactiveIcon;
    public Color inactiveButtonBackgroundColor = new(0.6f, 0.6f, 0.6f, 1f);

    private bool _isActive;
    private float _timer;

    public bool isActive => _isActive;

    public override void Show()
    {
        base.Show();
        if (timeGroup is not null) timeGroup.transform.localScale = Vector3.One;
    }

    public bool isLoading
    {
        set { if (button is not null) button.IsLoading = value; }
    }

    public void SetActive(bool isActive)
    {
        _isActive = isActive;
        if (timeGroup is not null) timeGroup.transform.localScale = Vector3.One;
        ShowIcons();
    }

    public void ShowRvGroup(bool isVisible)
    {
        rvGroup?.SetActive(isVisible);
        if (buttonImage is not null) buttonImage.color = isVisible ? inactiveButtonBackgroundColor : Color.white;
        ShowIcons();
    }

    public void ShowTimeGroup(bool isVisible) => timeGroup?.SetActive(isVisible);

    /// <summary>The time left as minutes and seconds, each with at least two digits; minutes are not capped.</summary>
    public void SetTime(float time)
    {
        if (timeText is not null) timeText.text = FormatTime(time);
    }

    /// <summary>"MM:SS" of <paramref name="time"/> seconds; a time below 0 shows as 00:00.</summary>
    public static string FormatTime(float time)
    {
        // a countdown may step just past 0 before it is stopped
        if (!(time > 0f)) time = 0f;
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time - 60f * minutes);
        return TwoDigits(minutes) + ":" + TwoDigits(seconds);
    }

    private static string TwoDigits(int value) =>
        value < 10 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    private void ShowIcons()
    {
        activeIcon?.SetActive(_isActive);
        inactiveIcon?.SetActive(!_isActive);
    }

    protected override void Update()
    {
        if (!_isActive || timeGroup is null) return;
        _timer += Time.unscaledDeltaTime * animationSpeed;
        if (_timer > 1f) _timer -= 1f;
        float t = Math.Clamp(scaleCurve.Evaluate(_timer), 0f, 1f);
        timeGroup.transform.localScale = fromScale + (toScale - fromScale) * t;
    }
}
