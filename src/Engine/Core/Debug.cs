using System.Globalization;

namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One line of the engine log. A detail line (verbose, repeated progress) stays off the console.</summary>
public readonly record struct LogEntry(LogType type, string message, int frame, bool detail = false);

/// <summary>The engine log of one host: listeners plus a bounded history that tests read.</summary>
public sealed class LogHub
{
    // the recent lines, oldest first from _start, in a ring made on the first line: writing a line allocates nothing
    private LogEntry[] _recent = [];
    private int _start;
    private int _count;
    private int _version;
    private readonly Lock _writing = new();
    public int Capacity { get; set; } = 2000;
    public event Action<LogEntry>? MessageLogged;
    /// <summary>Mirror lines to the console (the desktop turns this on; tests leave it off).</summary>
    public bool WriteToConsole { get; set; }

    public IEnumerable<LogEntry> Entries
    {
        get
        {
            int version = _version;
            for (int i = 0; i < _count; i++)
            {
                if (version != _version) throw new InvalidOperationException("the log changed while its lines were read");
                yield return _recent[(_start + i) % _recent.Length];
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.message);

    /// <summary>Longest message kept; a longer one (a huge value copied into a line) is cut. Control characters are escaped.</summary>
    public const int MaxMessageLength = 8000;

    public void Write(LogType type, string message, int frame, bool detail = false)
    {
        var entry = new LogEntry(type, LogText.EscapeControl(LogText.Cap(message, MaxMessageLength)), frame, detail);
        // workers log too (a failed task, the promo stand-in): one line at a time, in the ring and to the listeners
        lock (_writing)
        {
            Keep(entry);
            if (WriteToConsole && !detail) WriteConsoleLine(entry);
            MessageLogged?.Invoke(entry);
        }
    }

    /// <summary>The console form of a line: colour and style tags stripped, the kind before warnings and errors.</summary>
    public static void WriteConsoleLine(in LogEntry entry) => WriteConsoleLine(entry, Console.Out, Console.Error);

    public static void WriteConsoleLine(in LogEntry entry, TextWriter output, TextWriter errors)
    {
        var text = LogText.StripRichText(entry.message);
        var w = entry.type == LogType.Log ? output : errors;
        w.WriteLine(entry.type == LogType.Log ? text : $"{entry.type}: {text}");
    }

    private void Keep(in LogEntry entry)
    {
        _version++;
        if (Capacity <= 0)
        {
            Clear();
            return;
        }
        while (_count >= Capacity)
        {
            _recent[_start] = default;
            _start = (_start + 1) % _recent.Length;
            _count--;
        }
        if (_count == _recent.Length)
        {
            // to the whole capacity at once: a log that grew in steps would allocate again, late into a long run
            var grown = new LogEntry[Capacity];
            for (int i = 0; i < _count; i++) grown[i] = _recent[(_start + i) % _recent.Length];
            _recent = grown;
            _start = 0;
        }
        _recent[(_start + _count) % _recent.Length] = entry;
        _count++;
    }

    public bool Contains(string fragment) => Entries.Any(e => e.message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        _version++;
        Array.Clear(_recent);
        _start = 0;
        _count = 0;
    }
}

/// <summary>The engine log facade. Without a host, lines go to standard error.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(CultureInfo.InvariantCulture, format, args));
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
        if (host is null) { Console.Error.WriteLine($"{type}: {LogText.EscapeControl(message)}"); return; }
        host.Log.Write(type, message, host.Clock.frameCount, detail);
    }
}
