using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kestrova.Tests.UI;

/// <summary>
/// The real screens drawn from draw lists whose canvases take the parts in which nothing changed from the list
/// before: after every frame of the lobby and a whole first battle (the play button, the debriefing and the new
/// hero's window pressed with the pointer), the canvases are drawn again from a list walked afresh, and that
/// draws exactly what the frame drew. And the same screens laid out only where something changed draw every frame
/// exactly as when every canvas is laid out after any change.
/// </summary>
public sealed class DrawListPartsTests : IDisposable
{
    // the canvases' draws of a frame, between two passes put just below and just above them
    private sealed class Recorder : IRenderer
    {
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public bool KeepsCopies => false;
        public readonly List<string> Calls = new();
        public int UiStart = -1, UiEnd = -1;

        public void BeginFrame(Color clear)
        {
            Calls.Clear();
            UiStart = UiEnd = -1;
        }

        public void EndFrame() { }
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) =>
            Calls.Add($"texture {texture.name} {texture.width}x{texture.height} {F(source)}{F(dest)}{F(origin.X)}{F(origin.Y)}{F(rotation)}{F(tint)}");
        public void DrawRect(Rect rect, Color color) => Calls.Add($"rect {F(rect)}{F(color)}");
        public void DrawRectLines(Rect rect, float thickness, Color color) => Calls.Add($"lines {F(rect)}{F(thickness)}{F(color)}");
        public void DrawRoundedRect(Rect rect, float roundness, Color color) => Calls.Add($"round {F(rect)}{F(roundness)}{F(color)}");
        public void DrawCircle(Vector2 center, float radius, Color color) => Calls.Add($"circle {F(center.X)}{F(center.Y)}{F(radius)}{F(color)}");
        public void DrawCircleLines(Vector2 center, float radius, Color color) => Calls.Add($"ring {F(center.X)}{F(center.Y)}{F(radius)}{F(color)}");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add($"line {F(from.X)}{F(from.Y)}{F(to.X)}{F(to.Y)}{F(thickness)}{F(color)}");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add($"triangle {F(a.X)}{F(a.Y)}{F(b.X)}{F(b.Y)}{F(c.X)}{F(c.Y)}{F(color)}");
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
        {
            var s = $"polygon {texture.name} {F(tint)}";
            foreach (var p in points) s += F(p.X) + F(p.Y);
            foreach (var p in uvs) s += F(p.X) + F(p.Y);
            Calls.Add(s);
        }
        public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) => Calls.Add($"text {font.name} {text} {F(position.X)}{F(position.Y)}{F(fontSize)}{F(color)}");
        public Vector2 MeasureText(Font font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
        public void PushClip(Rect rect) => Calls.Add($"clip {F(rect)}");
        public void PopClip() => Calls.Add("unclip");

        private static string F(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture) + " ";
        private static string F(Rect r) => F(r.x) + F(r.y) + F(r.width) + F(r.height);
        private static string F(Color c) => F(c.r) + F(c.g) + F(c.b) + F(c.a);
    }

    private sealed class Marker(Recorder recorder, int order, bool start) : IDrawPass
    {
        public int Order => order;

        public void Draw(IRenderer renderer)
        {
            if (start) recorder.UiStart = recorder.Calls.Count;
            else recorder.UiEnd = recorder.Calls.Count;
        }
    }

    private readonly Recorder _frame = new(), _afresh = new();
    private readonly GameDriver _game;
    private int _frames, _compared;

    public DrawListPartsTests()
    {
        _game = new GameDriver(seed: 90210, pressButtons: true, backend: new DriverBackend(_frame, null, null, null));
        _game.Starting += host =>
        {
            host.AddDrawPass(new Marker(_frame, UISystem.DrawOrder - 1, start: true));
            host.AddDrawPass(new Marker(_frame, UISystem.DrawOrder + 1, start: false));
        };
        _game.Stepped += CompareWithListWalkedAfresh;
    }

    public void Dispose() => _game.Dispose();

    private void CompareWithListWalkedAfresh()
    {
        _frames++;
        // the canvases were drawn this frame (a pass above them can hide the window)
        if (_frame.UiEnd < 0) return;
        var ui = _game.Host.GetSystem<UISystem>();
        ui.ReusesParts = false;
        _afresh.BeginFrame(default);
        try
        {
            ui.HidesWindow(_afresh);
            ui.Draw(_afresh);
        }
        finally { ui.ReusesParts = true; }
        int start = Math.Max(_frame.UiStart, 0);
        var drawn = _frame.Calls.GetRange(start, _frame.UiEnd - start);
        if (!drawn.SequenceEqual(_afresh.Calls))
        {
            int at = 0;
            while (at < drawn.Count && at < _afresh.Calls.Count && drawn[at] == _afresh.Calls[at]) at++;
            Assert.Fail($"frame {_frames}: the frame drew {drawn.Count} calls, a list walked afresh {_afresh.Calls.Count}; first difference at {at}:\n" +
                $"  frame:  {(at < drawn.Count ? drawn[at] : "(none)")}\n  afresh: {(at < _afresh.Calls.Count ? _afresh.Calls[at] : "(none)")}");
        }
        _compared++;
    }

    /// <summary>The canvases' draws of every frame of the lobby and a whole first battle, the buttons pressed as above.</summary>
    private static List<string> FramesDrawn(bool laysOutLocally)
    {
        var recorder = new Recorder();
        var frames = new List<string>();
        using var game = new GameDriver(seed: 90210, pressButtons: true, backend: new DriverBackend(recorder, null, null, null));
        game.Starting += host =>
        {
            host.AddDrawPass(new Marker(recorder, UISystem.DrawOrder - 1, start: true));
            host.AddDrawPass(new Marker(recorder, UISystem.DrawOrder + 1, start: false));
        };
        // the canvases come with the first screen; from then on every layout pass is of the kind asked for
        game.Stepped += () =>
        {
            if (game.Host.FindSystem<UISystem>() is { } ui) ui.LaysOutLocally = laysOutLocally;
            int start = Math.Max(recorder.UiStart, 0), end = recorder.UiEnd < 0 ? start : recorder.UiEnd;
            frames.Add(string.Join('\n', recorder.Calls.GetRange(start, end - start)));
        };
        game.BootToLobby();
        var battle = game.PlayFromLobby();
        game.RunToLobby(battle, 400f);
        game.RunSeconds(1f);
        Assert.Equal(1, game.Debriefings);
        return frames;
    }

    [Fact]
    public void Every_frame_of_the_lobby_and_a_first_battle_draws_what_laying_out_every_canvas_after_any_change_draws()
    {
        var everywhere = FramesDrawn(laysOutLocally: false);
        var local = FramesDrawn(laysOutLocally: true);
        Assert.Equal(everywhere.Count, local.Count);
        Assert.True(local.Count(f => f.Length > 0) > 2000, "the canvases drew in too few frames");
        for (int i = 0; i < local.Count; i++)
            if (local[i] != everywhere[i])
            {
                var a = local[i].Split('\n');
                var b = everywhere[i].Split('\n');
                int at = 0;
                while (at < a.Length && at < b.Length && a[at] == b[at]) at++;
                Assert.Fail($"frame {i + 1}: laid out locally {a.Length} calls, everywhere {b.Length}; first difference at {at}:\n" +
                    $"  local:      {(at < a.Length ? a[at] : "(none)")}\n  everywhere: {(at < b.Length ? b[at] : "(none)")}");
            }
    }

    [Fact]
    public void Every_frame_of_the_lobby_and_a_first_battle_draws_its_canvases_as_lists_walked_afresh_do()
    {
        _game.BootToLobby();
        var battle = _game.PlayFromLobby();
        _game.RunToLobby(battle, 400f);
        _game.RunSeconds(1f);
        Assert.Equal(1, _game.Debriefings);
        Assert.True(_compared > 2000, $"only {_compared} of {_frames} frames drew their canvases");
    }
}
