using System.Collections.Concurrent;

namespace Engine.Raylib;

/// <summary>
/// Lines that the native libraries (the window library, the sound library) write, held until the engine log can
/// take them: they may come before the host exists or on the audio thread. The window hands them over once a
/// frame, on its own thread. They are log-file lines: the console shows none of them but errors.
/// </summary>
public static class NativeLog
{
    private static readonly ConcurrentQueue<(LogType type, string message)> Pending = new();
    // lines that came with no host to take them are dropped past this many
    private const int MaxPending = 1000;

    public static void Add(LogType type, string message)
    {
        if (Pending.Count >= MaxPending) return;
        Pending.Enqueue((type, message));
    }

    /// <summary>Writes the held lines into the current host's log; without a host they wait.</summary>
    public static void Flush()
    {
        var host = EngineHost.Current;
        if (host is null) return;
        while (Pending.TryDequeue(out var line))
            host.Log.Write(line.type, line.message, host.Clock.frameCount, detail: line.type is not (LogType.Error or LogType.Exception));
    }
}
