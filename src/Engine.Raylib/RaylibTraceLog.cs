using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RlLogging = Raylib_cs.Logging;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Engine.Raylib;

/// <summary>The window library's own log lines, taken into the game's log with their level instead of the console.</summary>
public static unsafe class RaylibTraceLog
{
    private static bool _installed;

    /// <summary>Call before the window opens, so its first lines are taken too.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetTraceLogLevel(RlTraceLogLevel.Info);
        RL.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (IsKeyHoldReplay(text)) return;
            var message = RlLogging.GetLogMessage((IntPtr)text, (IntPtr)args);
            NativeLog.Add(TypeOf((RlTraceLogLevel)level), "raylib: " + message);
        }
        catch (Exception)
        {
            // nothing may escape into native code
        }
    }

    // the F12 hold the window replays before every swap is logged by the library once a frame: ours, not news
    private static ReadOnlySpan<byte> KeyHoldReplay => "AUTOMATION PLAY:"u8;

    private static bool IsKeyHoldReplay(sbyte* text) =>
        text != null && IsKeyHoldReplay(MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)text));

    /// <summary>Whether a line's format text is the library's note of a replayed input event.</summary>
    internal static bool IsKeyHoldReplay(ReadOnlySpan<byte> text) => text.StartsWith(KeyHoldReplay);

    internal static LogType TypeOf(RlTraceLogLevel level) => level switch
    {
        RlTraceLogLevel.Warning => LogType.Warning,
        RlTraceLogLevel.Error or RlTraceLogLevel.Fatal => LogType.Error,
        _ => LogType.Log,
    };
}
