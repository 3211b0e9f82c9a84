using System.Buffers;
using System.Globalization;
using System.Text;

namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One line of the engine log. A detail line (verbose, repeated progress) stays off the console.</summary>
public readonly record struct LogEntry(LogType type, string message, int frame, bool detail = false);

/// <summary>The engine log of one host: listeners plus a bounded history that tests read.</summary>
public sealed class LogHub
{
    // the recent lines, oldest first from _start, in a ring made on the first line: writing a line allocates nothing
    private LogEntry[] _recent = [];
    // a line written from a builder while nobody listens keeps its characters here, a ring beside the lines' ring
    // (the line's message stays null): its text is made when someone reads it
    private (int at, int length)[] _kept = [];
    private char[] _chars = [];
    private int _charStart;
    private int _charCount;
    private int _start;
    private int _count;
    private int _version;
    private readonly Lock _writing = new();
    public int Capacity { get; set; } = 2000;
    public event Action<LogEntry>? MessageLogged;
    public delegate void LineHandler(LogType type, ReadOnlySpan<char> message, int frame, bool detail);
    /// <summary>
    /// Listeners that read a line's characters and keep no text of it: a line written from a builder reaches them
    /// without one being made (while nobody listens to <see cref="MessageLogged"/>).
    /// </summary>
    public event LineHandler? LineLogged;
    private char[] _line = [];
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
                int slot = (_start + i) % _recent.Length;
                var entry = _recent[slot];
                yield return entry.message is null ? entry with { message = KeptText(slot) } : entry;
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
            LineLogged?.Invoke(type, entry.message, frame, detail);
        }
    }

    /// <summary>
    /// Most characters kept for the lines written from builders (the buffer grows to it as needed); past it the oldest
    /// of those lines are made texts of their own.
    /// </summary>
    public const int KeptChars = 512 * 1024;

    /// <summary>
    /// Writes the builder's text as a line. While nobody listens to <see cref="MessageLogged"/> and the line needs no
    /// cut or escape, its characters are kept in the log's own buffer and handed to the console and the
    /// <see cref="LineLogged"/> listeners, so a warm log takes the line without garbage; otherwise as
    /// <see cref="Write(LogType, string, int, bool)"/>.
    /// </summary>
    public void Write(LogType type, StringBuilder message, int frame, bool detail = false)
    {
        lock (_writing)
        {
            if (MessageLogged is null && message.Length <= Math.Min(MaxMessageLength, KeptChars) && Capacity > 0 && Printable(message))
            {
                int length = message.Length;
                if (_line.Length < length) _line = new char[Math.Min(MaxMessageLength, KeptChars)];
                message.CopyTo(0, _line, 0, length);
                var line = _line.AsSpan(0, length);
                KeepChars(new LogEntry(type, null!, frame, detail), line);
                if (WriteToConsole && !detail) WriteConsoleLine(type, line, Console.Out, Console.Error);
                LineLogged?.Invoke(type, line, frame, detail);
                return;
            }
        }
        Write(type, message.ToString(), frame, detail);
    }

    private static bool Printable(StringBuilder message)
    {
        foreach (var chunk in message.GetChunks())
            if (!LogText.IsPrintable(chunk.Span)) return false;
        return true;
    }

    private void KeepChars(in LogEntry entry, ReadOnlySpan<char> message)
    {
        if (_charCount + message.Length > _chars.Length && _chars.Length < KeptChars) Grow(_charCount + message.Length);
        // at its most, the oldest lines kept as characters become texts until this one fits
        for (int i = 0; _charCount + message.Length > _chars.Length && i < _count; i++)
        {
            int slot = (_start + i) % _recent.Length;
            if (_recent[slot].message is not null) continue;
            _recent[slot] = _recent[slot] with { message = KeptText(slot) };
            Release(slot);
        }
        int at = (_charStart + _charCount) % _chars.Length;
        int first = Math.Min(message.Length, _chars.Length - at);
        message[..first].CopyTo(_chars.AsSpan(at));
        message[first..].CopyTo(_chars);
        _charCount += message.Length;
        Keep(entry);
        _kept[(_start + _count - 1) % _recent.Length] = (at, message.Length);
    }

    // doubled at once, the kept lines moved to the front of the new buffer
    private void Grow(int needed)
    {
        int size = Math.Max(4096, _chars.Length * 2);
        while (size < needed) size *= 2;
        size = Math.Min(size, KeptChars);
        var grown = new char[size];
        int old = _chars.Length;
        if (old > 0)
        {
            int first = Math.Min(_charCount, old - _charStart);
            _chars.AsSpan(_charStart, first).CopyTo(grown);
            _chars.AsSpan(0, _charCount - first).CopyTo(grown.AsSpan(first));
            for (int i = 0; i < _count; i++)
            {
                int slot = (_start + i) % _recent.Length;
                if (_recent[slot].message is null) _kept[slot].at = (_kept[slot].at - _charStart + old) % old;
            }
        }
        _chars = grown;
        _charStart = 0;
    }

    private string KeptText(int slot)
    {
        var (at, length) = _kept[slot];
        return string.Create(length, (chars: _chars, at), static (text, s) =>
        {
            int first = Math.Min(text.Length, s.chars.Length - s.at);
            s.chars.AsSpan(s.at, first).CopyTo(text);
            s.chars.AsSpan(0, text.Length - first).CopyTo(text[first..]);
        });
    }

    // the line's characters leave the buffer: lines leave oldest first, so they are the buffer's oldest
    private void Release(int slot)
    {
        int length = _kept[slot].length;
        _kept[slot] = default;
        _charCount -= length;
        _charStart = _charCount == 0 ? 0 : (_charStart + length) % _chars.Length;
    }

    /// <summary>The console form of a line: colour and style tags stripped, the kind before warnings and errors.</summary>
    public static void WriteConsoleLine(in LogEntry entry) => WriteConsoleLine(entry, Console.Out, Console.Error);

    public static void WriteConsoleLine(in LogEntry entry, TextWriter output, TextWriter errors) =>
        WriteConsoleLine(entry.type, entry.message, output, errors);

    /// <summary>The console form of a line from its characters, written without a text of its own.</summary>
    public static void WriteConsoleLine(LogType type, ReadOnlySpan<char> message, TextWriter output, TextWriter errors)
    {
        var kind = type switch
        {
            LogType.Log => "",
            LogType.Warning => "Warning: ",
            LogType.Error => "Error: ",
            LogType.Exception => "Exception: ",
            _ => type + ": ",
        };
        var line = ArrayPool<char>.Shared.Rent(kind.Length + message.Length);
        try
        {
            kind.CopyTo(line);
            int length = kind.Length + LogText.StripRichText(message, line.AsSpan(kind.Length));
            (type == LogType.Log ? output : errors).WriteLine(line.AsSpan(0, length));
        }
        finally { ArrayPool<char>.Shared.Return(line); }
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
            if (_recent[_start].message is null) Release(_start);
            _recent[_start] = default;
            _start = (_start + 1) % _recent.Length;
            _count--;
        }
        if (_count == _recent.Length)
        {
            // to the whole capacity at once: a log that grew in steps would allocate again, late into a long run
            var grown = new LogEntry[Capacity];
            var kept = new (int, int)[Capacity];
            for (int i = 0; i < _count; i++)
            {
                grown[i] = _recent[(_start + i) % _recent.Length];
                kept[i] = _kept[(_start + i) % _recent.Length];
            }
            _recent = grown;
            _kept = kept;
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
        Array.Clear(_kept);
        _charStart = 0;
        _charCount = 0;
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

    [ThreadStatic] private static StringBuilder? t_line;

    /// <summary>
    /// This thread's builder for one line, emptied: composed and handed straight to a builder overload, a line
    /// reaches the log without a text of its own.
    /// </summary>
    public static StringBuilder ComposeLine() => (t_line ??= new StringBuilder(256)).Clear();

    /// <summary>A line from a builder: a warm log keeps its characters without making a text (the builder may be cleared after).</summary>
    public static void Log(StringBuilder message) => Write(LogType.Log, message);
    /// <inheritdoc cref="Log(StringBuilder)"/>
    public static void LogWarning(StringBuilder message) => Write(LogType.Warning, message);
    /// <inheritdoc cref="Log(StringBuilder)"/>
    public static void LogDetail(StringBuilder message) => Write(LogType.Log, message, detail: true);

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

    private static void Write(LogType type, StringBuilder message, bool detail = false)
    {
        var host = EngineHost.Current;
        if (host is null) { Write(type, message.ToString(), detail); return; }
        host.Log.Write(type, message, host.Clock.frameCount, detail);
    }

    private static void Write(LogType type, string message, bool detail = false)
    {
        var host = EngineHost.Current;
        if (host is null) { Console.Error.WriteLine($"{type}: {LogText.EscapeControl(message)}"); return; }
        host.Log.Write(type, message, host.Clock.frameCount, detail);
    }
}
