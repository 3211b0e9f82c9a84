using System.Globalization;
using System.Text;
using Engine;

namespace Kestrova.Desktop;

/// <summary>
/// Writes one line per frame to a CSV file: the frame's number, its update, draw and present in milliseconds, and
/// the time from the start of the previous frame to the start of this one (what the player sees as pacing).
/// Rows are formatted into a kept buffer, so a frame writes its line without making garbage.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame,update_ms,draw_ms,present_ms,interval_ms";

    private readonly StreamWriter _out;
    private readonly char[] _row = new char[128];
    private long _lastStart = -1;

    private FrameTimeLog(StreamWriter output)
    {
        _out = output;
        _out.WriteLine(Header);
    }

    /// <summary>Opens (or replaces) the file; null, with the reason, when it cannot be written.</summary>
    public static FrameTimeLog? Open(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new FrameTimeLog(new StreamWriter(full, false, new UTF8Encoding(false), 1 << 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Adds the line of frame <paramref name="frame"/>, which began at <paramref name="startTimestamp"/>.</summary>
    public void Write(int frame, long startTimestamp, FrameTimes times)
    {
        double interval = _lastStart < 0 ? 0 : (startTimestamp - _lastStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _lastStart = startTimestamp;
        var span = _row.AsSpan();
        int n = 0;
        frame.TryFormat(span, out int w, default, CultureInfo.InvariantCulture);
        n += w;
        foreach (var ms in (ReadOnlySpan<double>)[times.UpdateMs, times.DrawMs, times.PresentMs, interval])
        {
            span[n++] = ',';
            ms.TryFormat(span[n..], out w, "F3", CultureInfo.InvariantCulture);
            n += w;
        }
        _out.WriteLine(span[..n]);
    }

    public void Dispose() => _out.Dispose();
}
