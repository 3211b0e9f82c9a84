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

    // the press being followed and the listeners belong to the host, so a new host starts with none
    private static readonly HostLocal<PressState> s_state = new();
    private static PressState S => s_state.Value;

    public static bool isActive
    {
        get => S.isActive;
        set => S.isActive = value;
    }

    /// <summary>Of the last swipe: its screen delta multiplied by its duration in seconds.</summary>
    public static Vector2 swipeVelocity
    {
        get => S.swipeVelocity;
        set => S.swipeVelocity = value;
    }

    public static event Action<Vector2>? EventPress
    {
        add => S.press += value;
        remove => S.press -= value;
    }

    public static event Action<Vector2>? EventMove
    {
        add => S.move += value;
        remove => S.move -= value;
    }

    public static event Action<Vector2>? EventRelease
    {
        add => S.release += value;
        remove => S.release -= value;
    }

    public static event Action<Vector2>? EventTap
    {
        add => S.tap += value;
        remove => S.tap -= value;
    }

    /// <summary>Raised once per press when a swipe is found. Subscribing also switches the per-frame pass on.</summary>
    public static event OnSwipeDetectedHandler? EventSwipe
    {
        add
        {
            var s = S;
            s.swipe += value;
            s.autoDetectSwipes = true;
        }
        remove => S.swipe -= value;
    }

    public static InputManager? Instance => S.instance;

    /// <summary>Screen dots per centimetre used for lengths.</summary>
    public static float DotsPerCentimetre => S.dpcm;

    public static float swipeLength
    {
        get => S.instance?.minSwipeLength ?? 0.5f;
        set { if (S.instance is not null) S.instance.minSwipeLength = value; }
    }

    protected override void Awake()
    {
        S.instance = this;
        float dpi = Screen.dpi;
        S.dpcm = (dpi == 0f ? DEFAULT_DPI : dpi) / DPCM_FACTOR;
        isActive = true;
        if (alwaysEnabled) S.autoDetectSwipes = true;
    }

    protected override void Update()
    {
        if (isActive && S.autoDetectSwipes) DetectSwipe();
    }

    public static bool IsSwiping() => S.swipeDirection != Swipe.None;

    public static bool IsSwipingDirection(Swipe swipeDir)
    {
        S.instance?.DetectSwipe();
        return S.swipeDirection == swipeDir;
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
            S.swipeDirection = Swipe.None;
            return;
        }
        if (S.swipeEnded) return;
        var delta = S.secondPressPos - S.firstPressPos;
        float centimetres = delta.Length() / S.dpcm;
        if (centimetres < minSwipeLength)
        {
            if (!triggerSwipeAtMinLength) S.swipeDirection = Swipe.None;
            S.tap?.Invoke(S.firstPressPos);
            return;
        }
        S.isTap = false;
        float now = Time.time;
        S.swipeEndTime = now;
        S.swipeVelocity = delta * (now - S.swipeStartTime);
        var direction = CardinalDirection.Classify(delta, useEightDirections);
        S.swipeDirection = direction;
        S.swipeEnded = true;
        S.swipe?.Invoke(direction, S.swipeVelocity, S.firstPressPos);
    }

    private bool GetTouchInput()
    {
        if (Input.touchCount == 0) return false;
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began) BeginPress(touch.position);
        else if (touch.phase == TouchPhase.Ended && S.isTap) return EndPress(touch.position);
        else if (S.isTap && triggerSwipeAtMinLength) return true;
        if (S.isPressed) S.move?.Invoke(touch.position);
        return false;
    }

    private bool GetMouseInput()
    {
        var position = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) BeginPress(position);
        else if (Input.GetMouseButtonUp(0) && S.isTap) return EndPress(position);
        else if (S.isTap && triggerSwipeAtMinLength) return true;
        if (S.isPressed) S.move?.Invoke(position);
        return false;
    }

    private static void BeginPress(Vector2 position)
    {
        S.firstPressPos = position;
        S.swipeStartTime = Time.time;
        S.swipeEnded = false;
        S.isTap = true;
        S.isPressed = true;
        S.press?.Invoke(position);
    }

    private static bool EndPress(Vector2 position)
    {
        S.secondPressPos = position;
        S.release?.Invoke(position);
        S.isPressed = false;
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.instance, this)) S.instance = null;
    }

    /// <summary>The current host's press state back to before any input manager ran, listeners included (tests); nothing without a host.</summary>
    public static void ResetStatics() => s_state.Find()?.Clear();

    private sealed class PressState
    {
        public InputManager? instance;
        public bool isActive;
        public bool autoDetectSwipes;
        public float dpcm = DEFAULT_DPI / DPCM_FACTOR;
        public Vector2 firstPressPos, secondPressPos;
        public float swipeStartTime, swipeEndTime;
        public bool isTap, isPressed, swipeEnded;
        public Swipe swipeDirection;
        public Vector2 swipeVelocity;
        public OnSwipeDetectedHandler? swipe;
        public Action<Vector2>? press, move, release, tap;

        public void Clear()
        {
            instance = null;
            isActive = autoDetectSwipes = false;
            dpcm = DEFAULT_DPI / DPCM_FACTOR;
            firstPressPos = secondPressPos = swipeVelocity = Vector2.Zero;
            swipeStartTime = swipeEndTime = 0f;
            isTap = isPressed = swipeEnded = false;
            swipeDirection = Swipe.None;
            swipe = null;
            press = move = release = tap = null;
        }
    }
}
