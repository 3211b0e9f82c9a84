using System.Text.Json;

namespace Engine.Raylib;

/// <summary>A window's place on the desktop, or a screen's: the top-left corner and the size, in pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(ScreenRect r) => r.X >= X && r.Y >= Y && r.X + r.Width <= X + Width && r.Y + r.Height <= Y + Height;
}

/// <summary>
/// Where the window was when the game last closed, kept in a small file of its own beside the saves, and where it
/// opens: there when it still fits a screen, else at the default size scaled to the screen.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>What a new window leaves free of its screen's height and width, for a title bar and panels.</summary>
    public const int ScreenMargin = 48;

    private sealed class Stored
    {
        public int x { get; set; }
        public int y { get; set; }
        public int width { get; set; }
        public int height { get; set; }
    }

    /// <summary>The place saved in <paramref name="path"/>; null when there is none or it cannot be read (logged).</summary>
    public static ScreenRect? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            if (s is null) return null;
            return new ScreenRect(s.x, s.y, s.width, s.height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // read before the engine log exists
            NativeLog.Add(LogType.Warning, $"window: the saved place in {path} could not be read ({e.Message}); the window opens at its default place");
            return null;
        }
    }

    /// <summary>Writes the place through a temporary file, so a crash while writing leaves the old one.</summary>
    public static void Save(string path, ScreenRect place)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored { x = place.X, y = place.Y, width = place.Width, height = place.Height }));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"window: its place could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Where the window opens: the saved place when it lies whole on one of the screens and is not below the
    /// smallest size; else the default size times the screen's scale factor, cut to fit the screen, in its middle.
    /// </summary>
    public static ScreenRect Choose(ScreenRect? saved, IReadOnlyList<ScreenRect> screens, ScreenRect current, float scale,
        int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        if (saved is { } s && s.Width >= minWidth && s.Height >= minHeight)
        {
            foreach (var screen in screens)
                if (screen.Contains(s)) return s;
        }
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;
        float w = defaultWidth * scale, h = defaultHeight * scale;
        float fit = current.Width <= 0 || current.Height <= 0 ? 1f
            : MathF.Min(1f, MathF.Min((current.Height - ScreenMargin) / h, (current.Width - ScreenMargin) / w));
        int width = Math.Max(minWidth, (int)MathF.Round(w * fit));
        int height = Math.Max(minHeight, (int)MathF.Round(h * fit));
        // a window larger than its screen keeps its title bar on it
        return new ScreenRect(current.X + Math.Max(0, (current.Width - width) / 2), current.Y + Math.Max(0, (current.Height - height) / 2), width, height);
    }
}
