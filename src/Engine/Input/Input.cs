using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Tasks;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen position in pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>
/// Per-frame input of one host. Screen positions are pixels with the origin at the bottom-left
/// (y up), the convention of camera and canvas conversions; the left mouse button is touch 0.
/// </summary>
public sealed class InputState
{
    private readonly EngineHost _host;
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    private readonly bool[] _keys = new bool[AllKeys.Length + 1];
    private readonly bool[] _prevKeys = new bool[AllKeys.Length + 1];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    // presses since the last poll, and presses owed to the next frame (one that came while the last was still held)
    private readonly bool[] _latchedKeys = new bool[AllKeys.Length + 1];
    private readonly bool[] _latchedButtons = new bool[3];
    private readonly bool[] _owedKeys = new bool[AllKeys.Length + 1];
    private readonly bool[] _owedButtons = new bool[3];
    private readonly StringBuilder _typed = new();
    private string _inputString = "";
    private Vector2 _prevMouse;
    private Touch _touch;
    private bool _touchActive;

    internal InputState(EngineHost host) { _host = host; }

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta => Free(null) ? _scroll : Vector2.Zero;
    public string inputString => Free(null) ? _inputString : "";
    public bool anyKeyDown => Free(null) && _anyKeyDown;
    public int touchCount => _touchActive && Free(null) ? 1 : 0;

    /// <summary>
    /// A full-screen layer above everything (an advertisement) that owns the pointer and the keys while set:
    /// everyone else then sees them idle, so no press reaches what lies below it. The owner reads them by
    /// passing itself as the reader.
    /// </summary>
    public object? capturedBy { get; set; }
    public bool isCaptured => capturedBy is not null;
    private bool Free(object? reader) => capturedBy is null || ReferenceEquals(capturedBy, reader);
    private Vector2 _scroll;
    private bool _anyKeyDown;

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal void Poll()
    {
        var b = _host.InputBackend;
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        Array.Clear(_latchedKeys);
        Array.Clear(_latchedButtons);
        b.CollectPresses(_latchedButtons, _latchedKeys);
        bool any = false;
        foreach (var k in AllKeys)
        {
            if (k == KeyCode.None) continue;
            int i = (int)k;
            _keys[i] = Latch(b.IsKeyDown(k), _prevKeys[i], _latchedKeys[i], ref _owedKeys[i]);
            if (_keys[i] && !_prevKeys[i]) any = true;
        }
        for (int i = 0; i < 3; i++)
        {
            _buttons[i] = Latch(b.IsMouseButtonDown(i), _prevButtons[i], _latchedButtons[i], ref _owedButtons[i]);
            if (_buttons[i] && !_prevButtons[i]) any = true;
        }
        _anyKeyDown = any;
        var raw = b.MousePosition;
        _prevMouse = mousePosition;
        mousePosition = new Vector2(raw.X, _host.Renderer.ScreenHeight - raw.Y);
        _scroll = new Vector2(0, b.MouseWheel);
        _typed.Clear();
        for (int c = b.GetCharPressed(), guard = 0; c != 0 && guard < 64; c = b.GetCharPressed(), guard++)
            _typed.Append(char.ConvertFromUtf32(c));
        _inputString = _typed.Length == 0 ? "" : _typed.ToString();
        UpdateTouch();
    }

    /// <summary>
    /// The state this frame reports: a press that was already released again is held for one frame, and a
    /// press that came while the last frame still showed the previous one held is shown after its release.
    /// </summary>
    private static bool Latch(bool down, bool wasDown, bool pressedSincePoll, ref bool owed)
    {
        if (owed) { owed = false; return true; }
        if (!pressedSincePoll) return down;
        if (!wasDown) return true;
        // released and pressed again between two polls: report the release now and the new press next frame
        owed = true;
        return false;
    }

    private void UpdateTouch()
    {
        bool down = _buttons[0], was = _prevButtons[0];
        var delta = mousePosition - _prevMouse;
        if (down && !was)
        {
            _touch = new Touch { fingerId = 0, position = mousePosition, deltaPosition = Vector2.Zero, phase = TouchPhase.Began, tapCount = 1 };
            _touchActive = true;
        }
        else if (down)
        {
            _touch.deltaPosition = delta;
            _touch.position = mousePosition;
            _touch.phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else if (was)
        {
            _touch.deltaPosition = delta;
            _touch.position = mousePosition;
            _touch.phase = TouchPhase.Ended;
            _touchActive = true;
        }
        else _touchActive = false;
    }

    public Touch GetTouch(int index) =>
        index == 0 && touchCount > 0 ? _touch : throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch");

    public bool GetKey(KeyCode k, object? reader = null) => Free(reader) && _keys[(int)k];
    public bool GetKeyDown(KeyCode k, object? reader = null) => Free(reader) && _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k, object? reader = null) => Free(reader) && !_keys[(int)k] && _prevKeys[(int)k];
    public bool GetMouseButton(int b, object? reader = null) => Free(reader) && b is >= 0 and < 3 && _buttons[b];
    public bool GetMouseButtonDown(int b, object? reader = null) => Free(reader) && b is >= 0 and < 3 && _buttons[b] && !_prevButtons[b];
    public bool GetMouseButtonUp(int b, object? reader = null) => Free(reader) && b is >= 0 and < 3 && !_buttons[b] && _prevButtons[b];
}

/// <summary>Input facade over the current host.</summary>
public static class Input
{
    private static InputState S => EngineHost.RequireCurrent().Input;
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static string inputString => S.inputString;
    public static bool anyKeyDown => S.anyKeyDown;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
}
