namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogType type, string message, int frame);

/// <summary>The engine log of one host: listeners plus a bounded history that tests read.</summary>
public sealed class LogHub
{
    private readonly LinkedList<LogEntry> _recent = new();
    public int Capacity { get; set; } = 2000;
    public event Action<LogEntry>? MessageLogged;
    /// <summary>Mirror lines to the console (the desktop turns this on; tests leave it off).</summary>
    public bool WriteToConsole { get; set; }

    public IEnumerable<LogEntry> Entries => _recent;
    public IEnumerable<string> Messages => _recent.Select(e => e.message);

    public void Write(LogType type, string message, int frame)
    {
        var entry = new LogEntry(type, message, frame);
        _recent.AddLast(entry);
        while (_recent.Count > Capacity) _recent.RemoveFirst();
        if (WriteToConsole)
        {
            var w = type == LogType.Log ? Console.Out : Console.Error;
            w.WriteLine(type == LogType.Log ? message : $"{type}: {message}");
        }
        MessageLogged?.Invoke(entry);
    }

    public bool Contains(string fragment) => _recent.Any(e => e.message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => _recent.Clear();
}

/// <summary>The engine log facade. Without a host, lines go to standard error.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(format, args));
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args));
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());

    private static void Write(LogType type, string message)
    {
        var host = EngineHost.Current;
        if (host is null) { Console.Error.WriteLine($"{type}: {message}"); return; }
        host.Log.Write(type, message, host.Clock.frameCount);
    }
}
