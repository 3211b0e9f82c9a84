/*
 * Turns the argument array into typed option values, or into one error message at the first
 * argument that does not fit. TryParse walks the arguments once, splits the joined form, and then
 * treats each as help, a flag or an option with a value. The Flags and Valued tables decide which
 * names are known, and the switches store the result, so a new option needs a table entry, a case,
 * a property and a line in Usage. Only the form of a value is checked; no file or folder is
 * touched.
 */
using System.Globalization;
using Engine.Storage;

namespace Kestrova.Desktop;

/// <summary>The command line of the game.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// A constant, so whatever is joined into it, including DataFolder.EnvironmentVariable, must be
    /// constant too.
    /// </summary>
    public const string Usage =
        "usage: Kestrova [--frames N] [--screenshot PATH.png] [--data-dir DIR] [--frame-times PATH.csv] [--verbose] [--check-content] [--version]\n" +
        "  --frames N           quit after N frames\n" +
        "  --screenshot PATH    save the last frame as a PNG file\n" +
        "  --data-dir DIR       keep saves in DIR (default: $" + DataFolder.EnvironmentVariable +
        ", else $XDG_DATA_HOME/kestrova, else ~/.local/share/kestrova)\n" +
        "  --frame-times PATH   write each frame's update, draw and present time to a CSV file\n" +
        "  --verbose            print every log line on the console, and whole error traces\n" +
        "  --check-content      load and check every data asset, list the problems and exit (0: none, 1: some)\n" +
        "  --version            print the version (and the source revision it was built from) and exit\n" +
        "  an option's value may also follow it after '=': --frames=120";

    private static readonly string[] Flags = ["--verbose", "--check-content", "--version"];
    private static readonly string[] Valued = ["--frames", "--screenshot", "--data-dir", "--frame-times"];

    /// <summary>
    /// Null means the option was not given; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public string? FrameTimes { get; private set; }
    public bool Help { get; private set; }
    public bool Verbose { get; private set; }
    public bool CheckContent { get; private set; }
    public bool Version { get; private set; }

    /// <summary>
    /// On success error is empty. On failure it holds the message, and options keeps whatever was
    /// read before the faulty argument, so callers should go by the return value.
    /// </summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        // Holds names after the split, so --frames 5 --frames=6 counts as a repeat. Help is not
        // recorded and may be repeated.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // "--name=value" is "--name value"
            string? joined = null;
            int eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            // Position 2 would leave an empty name, so --=x stays whole and is reported as
            // unknown. For --frames=120 the sign is at 8, giving --frames and 120.
            if (eq > 2)
            {
                joined = a[(eq + 1)..];
                a = a[..eq];
            }
            // Parsing goes on after help, so a later bad argument still fails the whole call. With
            // a joined value, --help falls through to the unknown option error.
            if (a is "-h" or "--help" && joined is null) { options.Help = true; continue; }
            if (Array.IndexOf(Flags, a) >= 0)
            {
                if (joined is not null) { error = $"{a} takes no value"; return false; }
                if (!seen.Add(a)) { error = $"{a} is given more than once"; return false; }
                switch (a)
                {
                    case "--verbose": options.Verbose = true; break;
                    case "--check-content": options.CheckContent = true; break;
                    // Stands for --version, the one flag left; a new flag without its own case
                    // would end up here.
                    default: options.Version = true; break;
                }
                continue;
            }
            if (Array.IndexOf(Valued, a) < 0)
            {
                error = $"unknown option '{a}'";
                return false;
            }
            if (!seen.Add(a)) { error = $"{a} is given more than once"; return false; }
            // A following argument that starts with two dashes is taken as the next option, not as
            // a value. A value of that shape can only be given in the joined form.
            if (joined is null && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                error = $"{a} needs a value";
                return false;
            }
            // Stepping i here consumes the value, so the loop does not read it again as an option.
            var value = joined ?? args[++i];
            switch (a)
            {
                case "--frames":
                    // NumberStyles.None accepts digits only, so signs, spaces and separators fail,
                    // as does a number too large for an int; zero is caught by the second test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--screenshot":
                    // The ending is compared without regard to case, so shot.PNG passes.
                    if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs a path ending in .png, not '{value}'";
                        return false;
                    }
                    options.Screenshot = value;
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }
                    options.DataDir = value;
                    break;
                case "--frame-times":
                    if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--frame-times needs a path ending in .csv, not '{value}'";
                        return false;
                    }
                    options.FrameTimes = value;
                    break;
            }
        }
        return true;
    }
}
