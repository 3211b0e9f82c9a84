/*
 * Builds a plain-text crash report and stores it in a folder that holds a limited number of them.
 * Write makes the folder, picks an unused file name from the time, has Compose build the text,
 * then deletes the oldest surplus reports. File, access and path errors end in a console line and
 * a null result, not a second exception. No state is kept between calls.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>The report written when the game stops on an error nobody handled: version, system, the error and the last log lines.</summary>
public static class CrashReport
{
    public const string Prefix = "crash-";
    public const string Extension = ".txt";
    /// <summary>
    /// Compose does not apply this limit; it writes every line it is given.
    /// </summary>
    public const int LogLines = 100;
    /// <summary>Reports kept, the newest included.</summary>
    public const int KeptReports = 5;

    public static string Compose(string app, string version, Exception error, IReadOnlyList<string> lastLines, DateTime now)
    {
        var b = new StringBuilder();
        b.Append(app).Append(' ').Append(version).Append(" stopped on an unhandled error at ")
            .Append(now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("OS: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).Append(")\n");
        b.Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        // ToString brings the stack trace and inner exceptions along, not just the message.
        b.Append("\nError:\n").Append(LogText.EscapeControl(LogText.StripRichText(error.ToString()))).Append('\n');
        b.Append("\nLast log lines:\n");
        foreach (var l in lastLines) b.Append(l).Append('\n');
        return b.ToString();
    }

    /// <summary>Writes the report into <paramref name="folder"/>; the path, or null when it could not be written.</summary>
    public static string? Write(string folder, string app, string version, Exception error, IReadOnlyList<string> lastLines, DateTime now)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, Prefix + stamp + Extension);
            // The stamp stops at seconds, so a second report in the same second gets "-1", a third
            // "-2".
            for (int n = 1; File.Exists(path); n++)
                path = Path.Combine(folder, Prefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
            File.WriteAllText(path, Compose(app, version, error, lastLines, now), new UTF8Encoding(false));
            // The new report is left out of the list, hence the minus one: with five other files,
            // the four newest stay and one goes.
            foreach (var old in Directory.GetFiles(folder, Prefix + "*" + Extension)
                         .Where(f => f != path).OrderByDescending(File.GetLastWriteTimeUtc).Skip(KeptReports - 1))
                File.Delete(old);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Kestrova: the crash report could not be written to {folder}: {e.Message}");
            return null;
        }
    }
}
