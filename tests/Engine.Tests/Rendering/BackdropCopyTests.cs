using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// A modal's backdrop that comes again unchanged is put back from the window's copy, and the window holds what
/// drawing every call would have left: a recorder keeps, as the window's "pixels", the calls that made them (a
/// copy put back replaces them with those the copy was made of), over frames where the backdrop stays, moves,
/// changes its text or its texture's pixels, and the dim comes and goes.
/// </summary>
public class BackdropCopyTests : IDisposable
{
    private readonly Recorder _window = new() { KeepsCopies = true };
    private readonly EngineHost _host;
    private readonly Scene _scene = new();

    public BackdropCopyTests()
    {
        _host = new EngineHost(new EngineHostOptions { Renderer = _window });
        _host.AddDrawPass(_scene);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A scripted frame: a textured ground, a label, a clipped badge, the dim and a card above it.</summary>
    private sealed class Scene : IDrawPass
    {
        public readonly Texture2D ground = Texture2D.FromPixels("ground", 2, 2, new byte[16]);
        public float groundX, cardX, dimAlpha = 0.8f;
        public string label = "12";
        public bool dim = true;
        public readonly List<string> drawn = new();
        // when set, how many calls the window had received after each call of the frame
        public Recorder? watched;
        public readonly List<int> arrived = new();

        public int Order => 10;

        public void Draw(IRenderer r)
        {
            drawn.Clear();
            arrived.Clear();
            r.DrawTexture(ground, new Rect(0, 0, 2, 2), new Rect(groundX, 0, 540, 960), Vector2.Zero, 0f, Color.white);
            Watch();
            // a new string each frame, of the same characters until the label changes
            r.DrawText(Font.Default, new string(label.AsSpan()), new Vector2(10, 10), 20f, Color.white);
            Watch();
            r.PushClip(new Rect(0, 0, 100, 100));
            Watch();
            r.DrawRoundedRect(new Rect(5, 5, 50, 20), 0.5f, Color.black);
            Watch();
            r.PopClip();
            Watch();
            if (dim) r.DrawRect(new Rect(-1, -1, 542, 962), new Color(0f, 0f, 0f, dimAlpha));
            Watch();
            r.DrawRect(new Rect(cardX, 300, 200, 300), Color.white);
            Watch();
        }

        private void Watch()
        {
            if (watched is not null) arrived.Add(watched.Received);
        }
    }

    [Fact]
    public void The_window_shows_every_call_while_an_unchanged_backdrop_comes_from_the_copy()
    {
        var expected = new Recorder();
        string[] made = [];
        // what changes before each frame, and whether its backdrop comes from the copy
        (Action change, bool fromCopy)[] frames =
        [
            (() => { }, false),
            (() => { _scene.dimAlpha = 0.7f; _scene.cardX = 5; }, true),
            (() => _scene.cardX = 9, true),
            (() => _scene.label = "13", false),
            (() => { }, true),
            (() => _scene.groundX = 0.5f, false),
            (() => { }, true),
            (() => _scene.dim = false, false),
            (() => _scene.dim = true, false),
            (() => { }, true),
            (() => { _scene.ground.pixels![0] = 9; _scene.ground.version++; }, false),
            (() => { }, true),
            (() => { }, true),
        ];
        int copies = 0;
        for (int f = 0; f < frames.Length; f++)
        {
            frames[f].change();
            _host.Step(1f / 60f);
            // the same calls drawn straight into a window of their own
            expected.BeginFrame(_host.ClearColor);
            _scene.Draw(expected);
            expected.EndFrame();
            Assert.Equal(expected.Frame, _window.Frame);
            Assert.True(frames[f].fromCopy == (_window.CopiesDrawn > copies), $"frame {f}: from the copy {_window.CopiesDrawn > copies}");
            copies = _window.CopiesDrawn;
        }
        // the copy was made once per stretch of unchanged backdrops
        Assert.Equal(5, _window.CopiesMade);

        _host.CopiesBackdrop = false;
        _host.Step(1f / 60f);
        Assert.Equal(copies, _window.CopiesDrawn);
    }

    [Fact]
    public void A_window_that_keeps_no_copies_gets_each_call_as_it_is_made_even_while_the_backdrop_stays()
    {
        var window = new Recorder();
        using var host = new EngineHost(new EngineHostOptions { Renderer = window });
        var scene = new Scene { watched = window };
        host.AddDrawPass(scene);
        for (int f = 0; f < 3; f++)
        {
            int before = window.Received;
            host.Step(1f / 60f);
            Assert.Equal([1, 2, 3, 4, 5, 6, 7], scene.arrived.Select(n => n - before));
        }
        Assert.Equal(0, host.FramesFromBackdropCopy);
    }

    /// <summary>Keeps the calls that made the window's pixels; the copy keeps those it was made of.</summary>
    private sealed class Recorder : IRenderer
    {
        private List<string> _pixels = new(), _copy = new();
        private bool _copying;
        public bool KeepsCopies { get; init; }
        public int CopiesMade, CopiesDrawn;
        public string[] Frame = [];
        /// <summary>Calls received so far.</summary>
        public int Received;

        public int ScreenWidth => 540;
        public int ScreenHeight => 960;

        private void Add(string call)
        {
            Received++;
            (_copying ? _copy : _pixels).Add(call);
        }

        public void BeginFrame(Color clear)
        {
            _pixels.Clear();
            _pixels.Add($"clear {clear}");
        }

        public void EndFrame() => Frame = _pixels.ToArray();

        public bool BeginCopy(Color clear)
        {
            if (!KeepsCopies) return false;
            _copying = true;
            CopiesMade++;
            _copy.Clear();
            _copy.Add($"clear {clear}");
            return true;
        }

        public void EndCopy() => _copying = false;

        public void DrawCopy()
        {
            CopiesDrawn++;
            _pixels = new List<string>(_copy);
        }

        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) =>
            Add($"texture {texture.name} v{texture.version} {texture.pixels![0]} {source} {dest} {origin} {rotation} {tint}");
        public void DrawRect(Rect rect, Color color) => Add($"rect {rect} {color}");
        public void DrawRectLines(Rect rect, float thickness, Color color) => Add($"lines {rect} {thickness} {color}");
        public void DrawRoundedRect(Rect rect, float roundness, Color color) => Add($"rounded {rect} {roundness} {color}");
        public void DrawCircle(Vector2 center, float radius, Color color) => Add($"circle {center} {radius} {color}");
        public void DrawCircleLines(Vector2 center, float radius, Color color) => Add($"ring {center} {radius} {color}");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add($"line {from} {to} {thickness} {color}");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add($"triangle {a} {b} {c} {color}");
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) => Add($"polygon {texture.name} {points.Length}");
        public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) => Add($"text {font.name} '{text}' {position} {fontSize} {color}");
        public Vector2 MeasureText(Font font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
        public void PushClip(Rect rect) => Add($"clip {rect}");
        public void PopClip() => Add("unclip");
    }
}
