using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>Mouse, wheel, keys and typed characters from raylib (polled by raylib at the end of each frame).</summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly RlKey[] KeyMap = BuildKeyMap();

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
