/*
 * Keeps a row of tabs in step with one active index. Awake numbers the tabs by array position, and
 * TabChangeHandler receives that kind of index from a click, activates the tab if it is not the
 * current one, then raises EventTabChanged. ActivateTab may also be called directly and raises no
 * event. Clicks are subscribed in Show and dropped in Hide.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.UI;

/// <summary>The row of tab buttons at the bottom of the lobby, with the highlight of the active tab.</summary>
public sealed class NavigationView : UIView
{
    public event Action<int>? EventTabChanged;

    public NavigationTab[] tabs = [];
    public bool useChangeTabAnimation;
    public RectTransform? activeTabLine;
    public RectTransform? activeTabIndicator;
    public TweenSettings activeElementsTween = new(0.2f, System.Numerics.Vector3.Zero, Ease.OutQuad);

    private int _activeTab;
    private GameNotificationUi[] _notifications = [];

    public int activeTab => _activeTab;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < tabs.Length; i++) tabs[i].SetIndex(i);
        // The badges are collected once, so one added under this view later is not refreshed by
        // UpdateNotificationsStates.
        _notifications = GetComponentsInChildren<GameNotificationUi>(true);
    }

    protected override void Start() => UpdateNotificationsStates();

    public void Show(bool instant)
    {
        // Dropping the handlers first keeps a repeated Show from handling one click twice.
        Unsubscribe();
        foreach (var tab in tabs) tab.EventClick += TabChangeHandler;
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        Unsubscribe();
        HideView(instant);
    }

    /// <summary>
    /// An index outside the array, such as -1, is stored too: it leaves all tabs inactive and, with
    /// the animation on, hides the line and the indicator.
    /// </summary>
    public void ActivateTab(int index, bool instant)
    {
        _activeTab = index;
        for (int i = 0; i < tabs.Length; i++) tabs[i].Activate(i == index, instant);
        if (!useChangeTabAnimation) return;
        if (index < 0 || index >= tabs.Length)
        {
            activeTabLine?.gameObject.SetActive(false);
            activeTabIndicator?.gameObject.SetActive(false);
            return;
        }
        var tab = tabs[index];
        MoveTo(activeTabLine, tab.linePosition, instant, resizeWhenInstant: true);
        MoveTo(activeTabIndicator, tab.indicatorPosition, instant, resizeWhenInstant: false);
    }

    private void MoveTo(RectTransform? element, RectTransform? place, bool instant, bool resizeWhenInstant)
    {
        if (element is null) return;
        element.gameObject.SetActive(true);
        // Finds the earlier moves because both tweens below name the element as their target; left
        // running, they would pull it away from the new place.
        Tween.Kill(element);
        if (place is null) return;
        var size = place.rect.size;
        if (instant)
        {
            element.position = place.position;
            // An instant move resizes the line but not the indicator, while the animated move
            // resizes both.
            if (resizeWhenInstant) element.sizeDelta = size;
            return;
        }
        element.TweenPosition(place.position, activeElementsTween.duration).SetEase(activeElementsTween.ease).SetTarget(element).SetUpdate(true);
        element.TweenSizeDelta(size, activeElementsTween.duration).SetEase(activeElementsTween.ease).SetTarget(element).SetUpdate(true);
    }

    /// <exception cref="IndexOutOfRangeException">No tab has that index.</exception>
    public void SetTabLabel(int tabIndex, string text) => Tab(tabIndex).SetLabelText(text);

    public void LockTab(int tabIndex, bool value, string label) => Tab(tabIndex).SetLocked(value, label);

    public void LockTab(int tabIndex, bool value, int unlockLevel) => Tab(tabIndex).SetLocked(value, unlockLevel);

    public bool IsTabLocked(int tabIndex) => Tab(tabIndex).isLocked;

    public Button? GetButton(int tabIndex) => Tab(tabIndex).button;

    public void UpdateNotificationsStates()
    {
        // Runs before the locked tabs are handled, so that their hiding has the last word.
        foreach (var n in _notifications) n.UpdateState();
        // a locked tab cannot be opened, so nothing behind it can call for a look
        foreach (var tab in tabs) if (tab.isLocked) tab.notification?.Hide();
    }

    /// <summary>
    /// The event is raised for a click on the active tab as well, and after activation, so a
    /// listener already reads the new activeTab.
    /// </summary>
    public void TabChangeHandler(int tabIndex)
    {
        if (tabIndex != _activeTab) ActivateTab(tabIndex, false);
        EventTabChanged?.Invoke(tabIndex);
    }

    private NavigationTab Tab(int index) =>
        index >= 0 && index < tabs.Length ? tabs[index] : throw new IndexOutOfRangeException($"NavigationView: no tab with index {index} of {tabs.Length}");

    private void Unsubscribe()
    {
        foreach (var tab in tabs) tab.EventClick -= TabChangeHandler;
    }
}
