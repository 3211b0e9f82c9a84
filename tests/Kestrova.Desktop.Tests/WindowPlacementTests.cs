using Engine.Raylib;

namespace Kestrova.Desktop.Tests;

/// <summary>The window opens where it was when it still fits a screen, else at the default size scaled to its screen.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrova-window-" + Guid.NewGuid().ToString("N"));
    private static readonly ScreenRect FullHd = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 2560, 1440);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static ScreenRect Choose(ScreenRect? saved, float scale, params ScreenRect[] screens) =>
        WindowPlacement.Choose(saved, screens, screens.Length > 0 ? screens[0] : default, scale,
            RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, RaylibWindow.MinWidth, RaylibWindow.MinHeight);

    public static TheoryData<ScreenRect?, float, ScreenRect[], ScreenRect> Cases => new()
    {
        // nothing saved: the default size in the middle of the screen
        { null, 1f, [FullHd], new ScreenRect(690, 60, 540, 960) },
        // saved and still on a screen, also the second one
        { new ScreenRect(100, 20, 600, 1000), 1f, [FullHd], new ScreenRect(100, 20, 600, 1000) },
        { new ScreenRect(2000, 100, 700, 1200), 1f, [FullHd, Right], new ScreenRect(2000, 100, 700, 1200) },
        // its screen is gone, it hangs over an edge, or it is smaller than the window may be: the default place
        { new ScreenRect(2000, 100, 700, 1200), 1f, [FullHd], new ScreenRect(690, 60, 540, 960) },
        { new ScreenRect(1500, 100, 600, 900), 1f, [FullHd], new ScreenRect(690, 60, 540, 960) },
        { new ScreenRect(10, 10, 100, 100), 1f, [FullHd], new ScreenRect(690, 60, 540, 960) },
        // a screen scaled by 1.5 or 2: the window scaled with it
        { null, 2f, [new ScreenRect(0, 0, 3840, 2160)], new ScreenRect(1380, 120, 1080, 1920) },
        { null, 1.5f, [new ScreenRect(0, 0, 2560, 1600)], new ScreenRect(875, 80, 810, 1440) },
        // a small screen: the default window is cut to fit it, never below the smallest size
        { null, 1f, [new ScreenRect(0, 0, 1366, 768)], new ScreenRect(480, 24, 405, 720) },
        { null, 2f, [FullHd], new ScreenRect(670, 24, 580, 1032) },
        { null, 1f, [new ScreenRect(0, 0, 800, 600)], new ScreenRect(220, 0, 360, 640) },
        // a scale the screen does not report
        { null, float.NaN, [FullHd], new ScreenRect(690, 60, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_at_its_saved_place_only_when_that_fits_a_screen(ScreenRect? saved, float scale, ScreenRect[] screens, ScreenRect expected)
    {
        Assert.Equal(expected, Choose(saved, scale, screens));
    }

    [Fact]
    public void A_saved_place_is_read_back_and_a_damaged_file_gives_none()
    {
        var path = Path.Combine(_folder, "data", WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(path));
        var place = new ScreenRect(-30, 40, 600, 1000);
        WindowPlacement.Save(path, place);
        Assert.Equal(place, WindowPlacement.Load(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));

        foreach (var damaged in new[] { "{\"x\": 1, \"wid", "[1, 2]", "{\"width\": \"wide\"}", "" })
        {
            File.WriteAllText(path, damaged);
            Assert.Null(WindowPlacement.Load(path));
        }
    }
}
