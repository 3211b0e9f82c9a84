using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>Mouse, wheel, keys and typed characters from raylib (polled by raylib at the end of each frame).</summary>
public sealed class RaylibInput : IInputBackend, IDisposable
{
    private static readonly RlKey[] KeyMap = BuildKeyMap();
    private static readonly KeyCode[] KeyOf = BuildReverseMap();
    private static readonly RlMouseButton[] Buttons = [RlMouseButton.Left, RlMouseButton.Right, RlMouseButton.Middle];
    private readonly X11ButtonPresses _serverPresses = new();
    private readonly int[] _drained = new int[3];
    // presses the server reported that raylib has not shown yet (a raw event can arrive a poll after raylib's)
    private readonly int[] _unseen = new int[3];

    /// <summary>
    /// Keys from raylib's queue of key presses, which keeps a stroke that went down and up in one poll; buttons
    /// from the server's press events, counted against the presses raylib itself saw.
    /// </summary>
    public void CollectPresses(Span<bool> buttons, Span<bool> keys)
    {
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            if (_window is not null && IsFullScreenKey(k)) { _window.ToggleFullScreen(); continue; }
            if (k > 0 && k < KeyOf.Length && KeyOf[k] is var key && key != KeyCode.None && (int)key < keys.Length) keys[(int)key] = true;
        }
        _serverPresses.Drain(_drained);
        for (int i = 0; i < Buttons.Length && i < buttons.Length; i++)
        {
            _unseen[i] += _drained[i];
            if (RL.IsMouseButtonPressed(Buttons[i])) _unseen[i]--;
            _unseen[i] = Math.Max(_unseen[i], -1);
            if (_unseen[i] > 0 && !RL.IsMouseButtonDown(Buttons[i]) && RL.IsCursorOnScreen())
            {
                buttons[i] = true;
                _unseen[i]--;
            }
            else if (!RL.IsCursorOnScreen()) _unseen[i] = Math.Min(_unseen[i], 0);
        }
    }

    private readonly RaylibWindow? _window;

    public RaylibInput() { }

    /// <param name="window">Takes F11 and Alt+Enter, which switch it to full screen and back; the game does not see them.</param>
    public RaylibInput(RaylibWindow window) => _window = window;

    // read from the queue of presses: a quick stroke goes down and up within one poll, where the key state misses it
    private static bool IsFullScreenKey(int k) =>
        k == (int)RlKey.F11 ||
        ((k == (int)RlKey.Enter || k == (int)RlKey.KpEnter) && (RL.IsKeyDown(RlKey.LeftAlt) || RL.IsKeyDown(RlKey.RightAlt)));

    public void Dispose() => _serverPresses.Dispose();

    public Vector2 MousePosition => RL.GetMousePosition();

    public bool IsMouseButtonDown(int button) => button switch
    {
        0 => RL.IsMouseButtonDown(RlMouseButton.Left),
        1 => RL.IsMouseButtonDown(RlMouseButton.Right),
        2 => RL.IsMouseButtonDown(RlMouseButton.Middle),
        _ => false,
    };

    public float MouseWheel => RL.GetMouseWheelMove();

    public bool IsKeyDown(KeyCode key)
    {
        var i = (int)key;
        if (i <= 0 || i >= KeyMap.Length) return false;
        var k = KeyMap[i];
        return k != RlKey.Null && RL.IsKeyDown(k);
    }

    public int GetCharPressed() => RL.GetCharPressed();

    public float Dpi => 96f * RL.GetWindowScaleDPI().X;

    /// <summary>The raylib key for each engine key; Null where raylib has none.</summary>
    internal static RlKey Map(KeyCode key) => (int)key > 0 && (int)key < KeyMap.Length ? KeyMap[(int)key] : RlKey.Null;

    private static KeyCode[] BuildReverseMap()
    {
        var map = new KeyCode[512];
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            int r = (int)ToRaylib(k);
            if (r > 0 && r < map.Length) map[r] = k;
        }
        return map;
    }

    private static RlKey[] BuildKeyMap()
    {
        var values = Enum.GetValues<KeyCode>();
        var map = new RlKey[values.Max(v => (int)v) + 1];
        foreach (var k in values) map[(int)k] = ToRaylib(k);
        return map;
    }

    private static RlKey ToRaylib(KeyCode k)
    {
        if (k is >= KeyCode.A and <= KeyCode.Z) return RlKey.A + (k - KeyCode.A);
        if (k is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) return RlKey.Zero + (k - KeyCode.Alpha0);
        if (k is >= KeyCode.F1 and <= KeyCode.F12) return RlKey.F1 + (k - KeyCode.F1);
        return k switch
        {
            KeyCode.Escape => RlKey.Escape,
            KeyCode.Space => RlKey.Space,
            KeyCode.Return => RlKey.Enter,
            KeyCode.Backspace => RlKey.Backspace,
            KeyCode.Tab => RlKey.Tab,
            KeyCode.Delete => RlKey.Delete,
            KeyCode.LeftArrow => RlKey.Left,
            KeyCode.RightArrow => RlKey.Right,
            KeyCode.UpArrow => RlKey.Up,
            KeyCode.DownArrow => RlKey.Down,
            KeyCode.LeftShift => RlKey.LeftShift,
            KeyCode.RightShift => RlKey.RightShift,
            KeyCode.LeftControl => RlKey.LeftControl,
            KeyCode.RightControl => RlKey.RightControl,
            KeyCode.BackQuote => RlKey.Grave,
            KeyCode.Minus => RlKey.Minus,
            KeyCode.Equals => RlKey.Equal,
            _ => RlKey.Null,
        };
    }
}
