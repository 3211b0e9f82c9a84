namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One line of the engine log. A detail line (verbose, repeated progress) stays off the console.</summary>
public readonly record struct LogEntry(LogType type, string message, int frame, bool detail = false);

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

    /// <summary>Longest message kept; a longer one (a huge value copied into a line) is cut.</summary>
    public const int MaxMessageLength = 8000;

    public void Write(LogType type, string message, int frame, bool detail = false)
    {
        var entry = new LogEntry(type, LogText.Cap(message, MaxMessageLength), frame, detail);
        _recent.AddLast(entry);
        while (_recent.Count > Capacity) _recent.RemoveFirst();
        if (WriteToConsole && !detail) WriteConsoleLine(entry);
        MessageLogged?.Invoke(entry);
    }

    /// <summary>The console form of a line: colour and style tags stripped, the kind before warnings and errors.</summary>
    public static void WriteConsoleLine(in LogEntry entry) => WriteConsoleLine(entry, Console.Out, Console.Error);

    public static void WriteConsoleLine(in LogEntry entry, TextWriter output, TextWriter errors)
    {
        var text = LogText.StripRichText(entry.message);
        var w = entry.type == LogType.Log ? output : errors;
        w.WriteLine(entry.type == LogType.Log ? text : $"{entry.type}: {text}");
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
    /// <summary>A line for the log file only: verbose output and repeated progress that would flood the console.</summary>
    public static void LogDetail(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", detail: true);

    /// <summary>
    /// Logs an exception with its trace. A broken data asset behind it is logged as its one-line message instead
    /// (the trace only when the host asks for verbose traces) and reported to the host, which may stop on it.
    /// </summary>
    public static void LogException(Exception e)
    {
        var host = EngineHost.Current;
        if (DataAssetLoadException.FindIn(e) is { } content)
        {
            host?.ReportContentError(content);
            Write(LogType.Error, content.Message);
            if (host is null || host.VerboseTraces) Write(LogType.Exception, e.ToString(), detail: true);
            return;
        }
        Write(LogType.Exception, e.ToString());
    }

    private static void Write(LogType type, string message, bool detail = false)
    {
        var host = EngineHost.Current;
        if (host is null) { Console.Error.WriteLine($"{type}: {message}"); return; }
        host.Log.Write(type, message, host.Clock.frameCount, detail);
    }
}
