using System.Numerics;
using Engine;

namespace Vantrel;

/// <summary>
/// Turns the first touch, or the left mouse button, into static press, move and release events in screen
/// pixels (origin bottom-left, y up), and classifies each finished press as a tap or a swipe. Lengths are
/// measured in centimetres from the screen's dots per inch.
/// </summary>
public sealed class InputManager : Component
{
    public const float EIGHT_DIR_ANGLE = 0.906f;
    public const float FOUR_DIR_ANGLE = 0.5f;
    public const float DEFAULT_DPI = 72f;
    public const float DPCM_FACTOR = 2.54f;

    public delegate void OnSwipeDetectedHandler(Swipe swipeDirection, Vector2 swipeVelocity, Vector2 firstPressPosition);

    /// <summary>Shortest press path, in centimetres, that counts as a swipe.</summary>
    public float minSwipeLength = 0.5f;
    public bool triggerSwipeAtMinLength;
    public bool useEightDirections;
    public bool canUseInUI;
    public bool alwaysEnabled = true;

    private static InputManager? _instance;
    public static bool isActive;
    private static bool _autoDetectSwipes;
    private static float _dpcm = DEFAULT_DPI / DPCM_FACTOR;
    private static Vector2 _firstPressPos, _secondPressPos;
    private static float _swipeStartTime, _swipeEndTime;
    private static bool _isTap, _isPressed, _swipeEnded;
    private static Swipe _swipeDirection;
    private static OnSwipeDetectedHandler? _swipe;

    /// <summary>Of the last swipe: its screen delta multiplied by its duration in seconds.</summary>
    public static Vector2 swipeVelocity;

    public static event Action<Vector2>? EventPress;
    public static event Action<Vector2>? EventMove;
    public static event Action<Vector2>? EventRelease;
    public static event Action<Vector2>? EventTap;

    /// <summary>Raised once per press when a swipe is found. Subscribing also switches the per-frame pass on.</summary>
    public static event OnSwipeDetectedHandler? EventSwipe
    {
        add
        {
            _swipe += value;
            _autoDetectSwipes = true;
        }
        remove => _swipe -= value;
    }

    public static InputManager? Instance => _instance;

    /// <summary>Screen dots per centimetre used for lengths.</summary>
    public static float DotsPerCentimetre => _dpcm;

    public static float swipeLength
    {
        get => _instance?.minSwipeLength ?? 0.5f;
        set { if (_instance is not null) _instance.minSwipeLength = value; }
    }

    protected override void Awake()
    {
        _instance = this;
        float dpi = Screen.dpi;
        _dpcm = (dpi == 0f ? DEFAULT_DPI : dpi) / DPCM_FACTOR;
        isActive = true;
        if (alwaysEnabled) _autoDetectSwipes = true;
    }

    protected override void Update()
    {
        if (isActive && _autoDetectSwipes) DetectSwipe();
    }

    public static bool IsSwiping() => _swipeDirection != Swipe.None;

    public static bool IsSwipingDirection(Swipe swipeDir)
    {
        _instance?.DetectSwipe();
        return _swipeDirection == swipeDir;
    }

    public static bool IsSwipingUp() => IsSwipingDirection(Swipe.Up);
    public static bool IsSwipingDown() => IsSwipingDirection(Swipe.Down);
    public static bool IsSwipingLeft() => IsSwipingDirection(Swipe.Left);
    public static bool IsSwipingRight() => IsSwipingDirection(Swipe.Right);
    public static bool IsSwipingUpLeft() => IsSwipingDirection(Swipe.UpLeft);
    public static bool IsSwipingUpRight() => IsSwipingDirection(Swipe.UpRight);
    public static bool IsSwipingDownLeft() => IsSwipingDirection(Swipe.DownLeft);
    public static bool IsSwipingDownRight() => IsSwipingDirection(Swipe.DownRight);

    /// <summary>One input pass: poll the touch (else the mouse), then classify a finished press.</summary>
    public void DetectSwipe()
    {
        if (!canUseInUI && PointerOverUI.IsOver()) return;
        bool touching = Input.touchCount > 0;
        bool ended = GetTouchInput();
        // the engine's touch 0 is the mouse: with a touch seen, the mouse would report the same press twice
        if (!ended && !touching) ended = GetMouseInput();
        if (!ended)
        {
            _swipeDirection = Swipe.None;
            return;
        }
        if (_swipeEnded) return;
        var delta = _secondPressPos - _firstPressPos;
        float centimetres = delta.Length() / _dpcm;
        if (centimetres < minSwipeLength)
        {
            if (!triggerSwipeAtMinLength) _swipeDirection = Swipe.None;
            EventTap?.Invoke(_firstPressPos);
            return;
        }
        _isTap = false;
        float now = Time.time;
        _swipeEndTime = now;
        swipeVelocity = delta * (now - _swipeStartTime);
        var direction = CardinalDirection.Classify(delta, useEightDirections);
        _swipeDirection = direction;
        _swipeEnded = true;
        _swipe?.Invoke(direction, swipeVelocity, _firstPressPos);
    }

    private bool GetTouchInput()
    {
        if (Input.touchCount == 0) return false;
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began) BeginPress(touch.position);
        else if (touch.phase == TouchPhase.Ended && _isTap) return EndPress(touch.position);
        else if (_isTap && triggerSwipeAtMinLength) return true;
        if (_isPressed) EventMove?.Invoke(touch.position);
        return false;
    }

    private bool GetMouseInput()
    {
        var position = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) BeginPress(position);
        else if (Input.GetMouseButtonUp(0) && _isTap) return EndPress(position);
        else if (_isTap && triggerSwipeAtMinLength) return true;
        if (_isPressed) EventMove?.Invoke(position);
        return false;
    }

    private static void BeginPress(Vector2 position)
    {
        _firstPressPos = position;
        _swipeStartTime = Time.time;
        _swipeEnded = false;
        _isTap = true;
        _isPressed = true;
        EventPress?.Invoke(position);
    }

    private static bool EndPress(Vector2 position)
    {
        _secondPressPos = position;
        EventRelease?.Invoke(position);
        _isPressed = false;
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Back to the state before any input manager ran, events included (tests).</summary>
    public static void ResetStatics()
    {
        _instance = null;
        isActive = false;
        _autoDetectSwipes = false;
        _dpcm = DEFAULT_DPI / DPCM_FACTOR;
        _firstPressPos = _secondPressPos = Vector2.Zero;
        _swipeStartTime = _swipeEndTime = 0f;
        _isTap = _isPressed = _swipeEnded = false;
        _swipeDirection = Swipe.None;
        swipeVelocity = Vector2.Zero;
        _swipe = null;
        EventPress = null;
        EventMove = null;
        EventRelease = null;
        EventTap = null;
    }
}
