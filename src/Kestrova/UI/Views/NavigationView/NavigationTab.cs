/*
 * Draws one tab in its active, inactive or locked look and reports clicks by index. A click does
 * not activate the tab: ClickHandler only pulses it and raises EventClick, and the owner answers
 * with Activate. The owner also gives the index through SetIndex, without which the tab reports 0.
 * Colour fades and the click pulse have different tween targets, so each can be stopped without
 * the other.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>One tab button of the tab bar: its highlight, caption, icon and lock.</summary>
public sealed class NavigationTab : Component
{
    public const string LockedLevelTerm = "Tabs/Level";

    public event Action<int>? EventClick;

    public Button? button;
    public Image? highlightImage;
    public Image? buttonTopImage;
    public Image? iconImage;
    public GameObject? lockedPanel;
    public Text? labelText;
    public Text? lockedText;
    public bool canClickInactive;
    public RectTransform? linePosition;
    public RectTransform? indicatorPosition;
    public TweenSettings highlightTween = new(0.2f, Vector3.Zero, Ease.OutQuad);
    /// <summary>
    /// Two yoyo loops make one press: down to 0.92 and back to the starting scale.
    /// </summary>
    public TweenSettings clickScaleTween = new(0.08f, new Vector3(0.92f, 0.92f, 1f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };
    public Color activeColor = Color.white;
    public Color inactiveColor = Color.white;

    private int _index;
    private GameNotificationUi? _gameNotificationUi;
    private bool _isActive;

    public int index => _index;
    public bool isActive => _isActive;
    public bool isLocked => lockedPanel is not null && lockedPanel.activeSelf;
    public GameNotificationUi? notification => _gameNotificationUi;

    protected override void Awake()
    {
        _gameNotificationUi = GetComponentInChildren<GameNotificationUi>(true);
        highlightImage?.SetAlpha(0f);
        // Starts unlocked; the caption made from -1 stays unseen because the lock panel is
        // switched off.
        SetLocked(false, -1);
    }

    protected override void OnEnable() => button?.onClick.AddListener(ClickHandler);

    protected override void OnDisable() => button?.onClick.RemoveListener(ClickHandler);

    public void SetIndex(int aIndex) => _index = aIndex;

    public void SetLabelText(string text)
    {
        if (labelText is not null) labelText.text = text;
    }

    /// <summary>A locked tab shows its lock panel with the caption, hides its label and cannot be clicked.</summary>
    public void SetLocked(bool value, string label)
    {
        labelText?.gameObject.SetActive(!value);
        if (button is not null) button.interactable = !value;
        if (lockedText is not null) lockedText.text = label;
        lockedPanel?.SetActive(value);
        // Locking hides the notification, but unlocking does not bring it back.
        if (value) _gameNotificationUi?.Hide();
    }

    public void SetLocked(bool value, int unlockLevel) => SetLocked(value, LocText.Format(LockedLevelTerm, unlockLevel));

    public void Activate(bool value, bool instant)
    {
        _isActive = value;
        // Stops fades from an earlier call, also before an instant change, where a running one
        // would go on overwriting the values set below.
        KillLookTweens();
        var color = value ? activeColor : inactiveColor;
        // The top image runs opposite to the highlight: an active tab has cover 0 and highlight 1,
        // an inactive one 1 and 0.
        float cover = value ? 0f : 1f;
        float highlight = value ? 1f : 0f;
        if (instant)
        {
            if (labelText is not null) labelText.color = color;
            if (iconImage is not null) iconImage.color = color;
            buttonTopImage?.SetAlpha(cover);
            highlightImage?.SetAlpha(highlight);
        }
        else
        {
            if (labelText is not null)
            {
                var label = labelText;
                // SetTarget ties this hand-made tween to the label, which is how KillLookTweens
                // finds it.
                Tween.To(() => label.color, c => label.color = c, color, highlightTween.duration).SetEase(highlightTween.ease).SetTarget(label).SetUpdate(true);
            }
            iconImage?.DoColor(color, highlightTween).SetUpdate(true);
            buttonTopImage?.DoFade(cover, highlightTween).SetUpdate(true);
            highlightImage?.DoFade(highlight, highlightTween).SetUpdate(true);
        }
        if (value) _gameNotificationUi?.Hide();
    }

    public void ClickHandler()
    {
        // The active tab ignores clicks unless canClickInactive is set.
        if (!canClickInactive && _isActive) return;
        Tween.Kill(transform);
        // A quick second click may stop the pulse partway, say at 0.95; starting from there, the
        // yoyo would return to 0.95 and leave the tab small.
        transform.localScale = Vector3.One;
        transform.DoScale(clickScaleTween.value, clickScaleTween).SetUpdate(true);
        EventClick?.Invoke(_index);
    }

    private void KillLookTweens()
    {
        if (highlightImage is not null) Tween.Kill(highlightImage);
        if (labelText is not null) Tween.Kill(labelText);
        if (iconImage is not null) Tween.Kill(iconImage);
        if (buttonTopImage is not null) Tween.Kill(buttonTopImage);
    }
}
