using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// The log file of one run: "kestrova-&lt;start time&gt;.log" in the state folder, one timestamped line per engine
/// log line with rich-text tags stripped. Opening it removes all but the newest runs' files. A file that cannot
/// be written turns the log off with one warning on standard error; the game goes on. Any thread may write.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const string Prefix = "kestrova-";
    public const string Extension = ".log";
    /// <summary>Log files kept, this run's included.</summary>
    public const int KeptRuns = 5;
    /// <summary>Lines kept in memory for a crash report.</summary>
    public const int TailLines = 200;

    // the newest lines' characters, a ring of one buffer per line that is kept for longer lines: a warm log writes a
    // line without garbage, and the texts are made when a crash report asks for them
    private readonly char[]?[] _tail = new char[TailLines][];
    private readonly int[] _tailLengths = new int[TailLines];
    private int _tailStart;
    private int _tailCount;
    // the line being written, and its message with the tags stripped
    private char[] _line = new char[512];
    private char[] _stripped = new char[512];
    // lines come from the main loop and from workers (a failed task, an error that ends the process)
    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private LogHub? _hub;
    private readonly LogHub.LineHandler _onLine;

    public string FilePath { get; }
    public string Folder { get; }
    public bool IsOpen => _writer is not null;

    private RunLog(string folder, string path)
    {
        Folder = folder;
        FilePath = path;
        _onLine = OnLine;
    }

    /// <summary>Opens a new log file in <paramref name="folder"/>; null when it cannot be made.</summary>
    public static RunLog? Open(string folder, DateTime now, Action<string>? warn = null)
    {
        warn ??= m => Console.Error.WriteLine(m);
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, Prefix + stamp + Extension);
            for (int n = 1; File.Exists(path); n++)
                path = Path.Combine(folder, Prefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
            var log = new RunLog(folder, path);
            log._writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            log.RemoveOldRuns(warn);
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            warn($"Kestrova: no log file in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes every line of <paramref name="hub"/> from now on, from the line's characters: the log's lines come cut
    /// and escaped, and a line the log takes from a builder reaches the file without a text of its own.
    /// </summary>
    public void Attach(LogHub hub)
    {
        _hub = hub;
        hub.LineLogged += _onLine;
    }

    private void OnLine(LogType type, ReadOnlySpan<char> message, int frame, bool detail) => WriteLine(type, message);

    public void Write(LogType type, string message) => WriteLine(type, LogText.Cap(message, LogHub.MaxMessageLength));

    private void WriteLine(LogType type, ReadOnlySpan<char> message)
    {
        var now = DateTime.Now;
        lock (_gate)
        {
            var line = Compose(now, type, message);
            Keep(line);
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // the file cannot hold its own failure: the console gets it
                Console.Error.WriteLine($"Kestrova: the log file {FilePath} stopped: {e.GetType().Name}: {e.Message}");
                CloseWriter();
            }
        }
    }

    private const string Stamp = "yyyy-MM-dd HH:mm:ss.fff";

    // the stamp, the kind and the message with its tags stripped and its control characters escaped
    private ReadOnlySpan<char> Compose(DateTime now, LogType type, ReadOnlySpan<char> message)
    {
        var kind = type switch
        {
            LogType.Warning => "WARN ",
            LogType.Error => "ERROR",
            LogType.Exception => "EXCEP",
            _ => "INFO ",
        };
        if (_stripped.Length < message.Length) _stripped = new char[Math.Max(message.Length, _stripped.Length * 2)];
        var stripped = _stripped.AsSpan(0, LogText.StripRichText(message, _stripped));
        // the stamp takes 23 characters
        int length = 32 + kind.Length + LogText.EscapedLength(stripped);
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        now.TryFormat(_line, out int stamped, Stamp, CultureInfo.InvariantCulture);
        _line[stamped] = ' ';
        kind.CopyTo(_line.AsSpan(stamped + 1));
        _line[stamped + 1 + kind.Length] = ' ';
        int head = stamped + kind.Length + 2;
        return _line.AsSpan(0, head + LogText.EscapeControl(stripped, _line.AsSpan(head)));
    }

    private void Keep(ReadOnlySpan<char> line)
    {
        int slot;
        if (_tailCount < TailLines) slot = (_tailStart + _tailCount++) % TailLines;
        else
        {
            slot = _tailStart;
            _tailStart = (_tailStart + 1) % TailLines;
        }
        if (_tail[slot] is not { } kept || kept.Length < line.Length)
            _tail[slot] = kept = new char[Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)line.Length))];
        line.CopyTo(kept);
        _tailLengths[slot] = line.Length;
    }

    /// <summary>The newest lines written, oldest first.</summary>
    public IReadOnlyList<string> Tail(int count)
    {
        lock (_gate)
        {
            int n = Math.Clamp(count, 0, _tailCount);
            var lines = new string[n];
            for (int i = 0; i < n; i++)
            {
                int slot = (_tailStart + _tailCount - n + i) % TailLines;
                lines[i] = new string(_tail[slot]!, 0, _tailLengths[slot]);
            }
            return lines;
        }
    }

    private void RemoveOldRuns(Action<string> warn)
    {
        var old = Directory.GetFiles(Folder, Prefix + "*" + Extension)
            .Where(f => !string.Equals(f, FilePath, StringComparison.Ordinal))
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .ThenByDescending(f => f, StringComparer.Ordinal)
            .Skip(KeptRuns - 1);
        foreach (var f in old)
        {
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warn($"Kestrova: could not remove the old log {f}: {e.Message}");
            }
        }
    }

    private void CloseWriter()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        if (_hub is not null) _hub.LineLogged -= _onLine;
        _hub = null;
        lock (_gate) CloseWriter();
    }
}
