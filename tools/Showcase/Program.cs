/*
 * Supplies the showcase's own parts to ViewerWindow.Run, which owns the common options, the window
 * and the frame loop. The argument callback stores the scroll frame in a captured local, and the
 * frame callback reads it later.
 */
using System.Globalization;
using Engine;
using Engine.Raylib;
using Kestrova.Content.Showcase;
using Kestrova.Tools;

namespace Showcase;

/// <summary>
/// Opens the UI showcase scene in a window: optionally at a given size, for a number of frames, saving the
/// last one as a PNG.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Showcase [--size WxH] [--frames N] [--screenshot PATH.png] [--scroll FRAME]\n" +
        "  --size WxH          window size in pixels (default 540x960)\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot PATH   save the last frame as a PNG file\n" +
        "  --scroll FRAME      from that frame on, scroll the list halfway down";

    public static int Main(string[] args)
    {
        int? scrollAt = null;
        return ViewerWindow.Run("Showcase", "Kestrova UI showcase", Usage, args, RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight,
            (a, v) =>
            {
                // Returns 2 because the option and its value are both consumed. A bad value falls
                // through to 0, which makes ViewerWindow print the usage and exit with 2.
                if (a == "--scroll" && v is not null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s)) { scrollAt = s; return 2; }
                return 0;
            },
            host =>
            {
                UiShowcaseScene.Register(host.Scenes);
                host.Scenes.LoadSceneAsync(UiShowcaseScene.Name);
            },
            frame =>
            {
                // Acts on the one matching frame and leaves the position alone afterwards; without
                // --scroll, the null scrollAt matches no frame.
                if (scrollAt == frame && EngineObject.FindObjectOfType<Engine.UI.ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 0.5f;
            });
    }
}
