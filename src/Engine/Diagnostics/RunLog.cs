using System.Globalization;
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

    private readonly Queue<string> _tail = new();
    // lines come from the main loop and from workers (a failed task, an error that ends the process)
    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private LogHub? _hub;

    public string FilePath { get; }
    public string Folder { get; }
    public bool IsOpen => _writer is not null;

    private RunLog(string folder, string path)
    {
        Folder = folder;
        FilePath = path;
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

    /// <summary>Writes every line of <paramref name="hub"/> from now on.</summary>
    public void Attach(LogHub hub)
    {
        _hub = hub;
        hub.MessageLogged += OnLogged;
    }

    private void OnLogged(LogEntry entry) => Write(entry.type, entry.message);

    public void Write(LogType type, string message)
    {
        var kind = type switch
        {
            LogType.Warning => "WARN ",
            LogType.Error => "ERROR",
            LogType.Exception => "EXCEP",
            _ => "INFO ",
        };
        var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + kind + " " +
                   LogText.EscapeControl(LogText.StripRichText(LogText.Cap(message, LogHub.MaxMessageLength)));
        lock (_gate)
        {
            _tail.Enqueue(line);
            while (_tail.Count > TailLines) _tail.Dequeue();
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

    /// <summary>The newest lines written, oldest first.</summary>
    public IReadOnlyList<string> Tail(int count)
    {
        string[] all;
        lock (_gate) all = _tail.ToArray();
        return all.Length <= count ? all : all[^count..];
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
        if (_hub is not null) _hub.MessageLogged -= OnLogged;
        _hub = null;
        lock (_gate) CloseWriter();
    }
}
