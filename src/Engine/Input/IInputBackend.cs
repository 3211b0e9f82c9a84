using System.Numerics;

namespace Engine;

/// <summary>Raw device state, polled once per frame by the engine.</summary>
public interface IInputBackend
{
    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(int button);
    /// <summary>Wheel movement since the last poll (positive = away from the user).</summary>
    float MouseWheel { get; }
    bool IsKeyDown(KeyCode key);
    /// <summary>Next typed character since the last poll, or 0 when none is left.</summary>
    int GetCharPressed();
    float Dpi { get; }
    /// <summary>
    /// Marks the mouse buttons and keys that went down since the last poll, also those already released
    /// again: a quick click or key stroke between two frames still reaches the game as a press.
    /// </summary>
    void CollectPresses(Span<bool> buttons, Span<bool> keys) { }
}

public enum KeyCode
{
    None = 0,
    Escape, Space, Return, Backspace, Tab, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    BackQuote, Minus, Equals,
}

/// <summary>Scripted input for tests: set the state, then step the host.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly Queue<int> _chars = new();
    private readonly bool[] _tappedButtons = new bool[3];
    private readonly HashSet<KeyCode> _tappedKeys = new();
    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; set; }
    public float Dpi { get; set; } = 96f;
    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];
    public void SetMouseButton(int button, bool down) => _buttons[button] = down;
    // asked for every key each frame, when mostly none is held
    public bool IsKeyDown(KeyCode key) => _keys.Count != 0 && _keys.Contains(key);
    public void SetKey(KeyCode key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }
    public void Type(string text) { foreach (var c in text) _chars.Enqueue(c); }
    public int GetCharPressed() => _chars.Count > 0 ? _chars.Dequeue() : 0;
    /// <summary>A press and its release that both fall before the next poll (the button stays up).</summary>
    public void TapMouseButton(int button) => _tappedButtons[button] = true;
    /// <summary>A key stroke that both starts and ends before the next poll.</summary>
    public void TapKey(KeyCode key) => _tappedKeys.Add(key);

    public void CollectPresses(Span<bool> buttons, Span<bool> keys)
    {
        for (int i = 0; i < _tappedButtons.Length && i < buttons.Length; i++)
        {
            if (_tappedButtons[i]) buttons[i] = true;
            _tappedButtons[i] = false;
        }
        foreach (var k in _tappedKeys) if ((int)k < keys.Length) keys[(int)k] = true;
        _tappedKeys.Clear();
    }
}
