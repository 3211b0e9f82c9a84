namespace Engine.Services;

/// <summary>
/// One open event file, shared by every log of a host that writes that path, so their lines stay in the order
/// they were written and the size cap counts them all. Each line is one write straight to the file (no buffer
/// in between), so a crash or a quit loses nothing that was written.
/// </summary>
internal sealed class AnalyticsFile : IDisposable
{
    private readonly string _path;
    private FileStream? _stream;

    private AnalyticsFile(string path) => _path = path;

    /// <summary>Whether the host's log has yet to name this file; true once.</summary>
    private bool _announced;

    public static AnalyticsFile For(EngineHost? host, string path)
    {
        if (host is null) return new AnalyticsFile(path);
        var files = s_files.For(host).byPath;
        if (!files.TryGetValue(path, out var file)) files[path] = file = new AnalyticsFile(path);
        return file;
    }

    public bool Announce()
    {
        if (_announced) return false;
        _announced = true;
        return true;
    }

    /// <summary>Appends one line (with its newline), first renaming the file aside when the line would take it past <paramref name="maxBytes"/>.</summary>
    public void Append(ReadOnlySpan<byte> lineAndNewline, long maxBytes)
    {
        // a file removed or renamed while open is made again, as each line's own open used to
        if (_stream is null || !File.Exists(_path)) Open();
        // from the end as it is now: another writer of the same file may have added to it
        long size = _stream!.Seek(0, SeekOrigin.End);
        if (size > 0 && size + lineAndNewline.Length > maxBytes)
        {
            Close();
            File.Move(_path, _path + AnalyticsEventLog.RotatedSuffix, overwrite: true);
            Open();
            _stream!.Seek(0, SeekOrigin.End);
        }
        _stream!.Write(lineAndNewline);
    }

    private void Open()
    {
        Close();
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _stream = new FileStream(_path, new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
            BufferSize = 0,
        });
    }

    public void Dispose() => Close();

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private static readonly HostLocal<HostFiles> s_files = new();

    /// <summary>The event files a host has open; closed with the host.</summary>
    private sealed class HostFiles : IDisposable
    {
        public readonly Dictionary<string, AnalyticsFile> byPath = new(StringComparer.Ordinal);

        public void Dispose()
        {
            foreach (var file in byPath.Values) file.Close();
        }
    }
}
