using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The tutorial's pointing hand: a step sets its one-shot callback with <see cref="OnClick"/>, then points at a
/// button, a UI element, a battle-field object or a position; the step ends on that button's click or the next
/// touch. It can also make a screen's buttons and scroll views inert while a step runs. Its view is never
/// hidden as a whole, only its hands.
/// </summary>
public sealed class TutorialController : IController
{
    public const string ViewName = "TutorialView";

    public event Action? EventClick;

    private readonly List<Button> _lockedButtons = new();
    private readonly List<ScrollRect> _lockedScrollRects = new();
    private Action? _onClickHandler;

    public TutorialView view { get; private set; } = null!;

    [Inject] public Game game { get; set; } = null!;

    public bool isVisible => view.IsAlive() && view.isVisible;

    public void Create()
    {
        QorInject.Inject(this);
        view = ControllerViews.Create<TutorialView>(game, ViewName);
        view.HideHands();
    }

    public void Init() { }

    public void Show(bool instant) { }

    public void Hide(bool instant) => HideHand();

    public void Destroy()
    {
        if (view.IsAlive()) EngineObject.Destroy(view.gameObject);
        view = null!;
    }

    /// <summary>The running step's completion, run once when the step ends.</summary>
    public TutorialController OnClick(Action callback)
    {
        _onClickHandler = callback;
        return this;
    }

    public TutorialController PointToButton(Button button, float delay, float offsetX, float offsetY, bool showOverlay, int handIndex)
    {
        Arm();
        view.PointToButton(button, delay, offsetX, offsetY, showOverlay, handIndex);
        return this;
    }

    public TutorialController PointToUiElement(RectTransform element, float delay, float offsetX, float offsetY, bool showOverlay, int handIndex)
    {
        Arm();
        view.PointToUiElement(element, delay, offsetX, offsetY, showOverlay, handIndex);
        return this;
    }

    public TutorialController PointToElement(Transform element, float delay, float offsetX, float offsetY, int handIndex)
    {
        Arm();
        view.PointToElement(element, delay, offsetX, offsetY, handIndex);
        return this;
    }

    public TutorialController Point(Vector3 position, float delay)
    {
        Arm();
        view.Point(position, delay, 0);
        return this;
    }

    public TutorialController PointAndMove(Vector3 from, Vector3 to)
    {
        view.PointAndMove(from, to, 0);
        return this;
    }

    /// <summary>One subscription however often a step points again before the tap.</summary>
    private void Arm()
    {
        view.EventClick -= OnClickHandler;
        view.EventClick += OnClickHandler;
    }

    /// <summary>Hides every hand at once.</summary>
    public TutorialController HideHand()
    {
        for (int i = 0; i < view.hands.Length; i++)
            if (view.hands[i].hand is not null) view.HideHand(true, i);
        return this;
    }

    public RectTransform GetHand(int index) => view.GetHand(index);

    public TutorialController LockView(UIView uiView, Button? extrudeButton) =>
        LockView(uiView, extrudeButton is null ? [] : [extrudeButton]);

    /// <summary>Makes every interactable button of the screen (but the spared ones) and every scroll view inert, remembering them.</summary>
    public TutorialController LockView(UIView uiView, Button[] extrudeButtons)
    {
        ArgumentNullException.ThrowIfNull(uiView);
        foreach (var button in uiView.GetComponentsInChildren<Button>(true))
        {
            if (!button.interactable || Array.IndexOf(extrudeButtons, button) >= 0) continue;
            button.interactable = false;
            _lockedButtons.Add(button);
        }
        foreach (var scroll in uiView.GetComponentsInChildren<ScrollRect>(true))
        {
            scroll.enabled = false;
            _lockedScrollRects.Add(scroll);
        }
        return this;
    }

    public void UnlockView()
    {
        foreach (var button in _lockedButtons)
            if (button.IsAlive()) button.interactable = true;
        foreach (var scroll in _lockedScrollRects)
            if (scroll.IsAlive()) scroll.enabled = true;
        _lockedButtons.Clear();
        _lockedScrollRects.Clear();
    }

    /// <summary>The end of a pointing step: the lock goes, <see cref="EventClick"/> is raised and the step's callback runs once.</summary>
    public void OnClickHandler()
    {
        view.EventClick -= OnClickHandler;
        UnlockView();
        EventClick?.Invoke();
        var callback = _onClickHandler;
        _onClickHandler = null;
        callback?.Invoke();
    }
}
