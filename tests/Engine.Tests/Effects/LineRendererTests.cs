using System.Numerics;

namespace Engine.Tests.Effects;

public class LineRendererTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly RecordingRenderer _renderer;

    public LineRendererTests() => (_host, _renderer, _) = RecordingRenderer.Host();
    public void Dispose() => _host.Dispose();

    private LineRenderer Line()
    {
        var go = new GameObject("bolt");
        return go.AddComponent<LineRenderer>();
    }

    [Fact]
    public void Two_points_draw_one_segment_in_window_pixels_with_the_world_width()
    {
        var line = Line();
        line.startWidth = line.endWidth = 0.25f;
        line.startColor = Color.cyan;
        line.endColor = Color.cyan;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(1f, 2f, 0f));
        _host.Step(1f / 60f);

        var seg = Assert.Single(_renderer.Lines);
        Assert.Equal(new Vector2(270f, 480f), seg.from);
        Assert.Equal(new Vector2(366f, 288f), seg.to);
        Assert.Equal(24f, seg.width, 3);
        Assert.Equal(Color.cyan, seg.color);
    }

    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(2, true, 1)]
    [InlineData(4, false, 3)]
    [InlineData(4, true, 4)]
    [InlineData(1, true, 0)]
    public void A_loop_closes_the_line(int points, bool loop, int segments)
    {
        var line = Line();
        line.loop = loop;
        line.positionCount = points;
        for (int i = 0; i < points; i++) line.SetPosition(i, new Vector3(MathF.Cos(i), MathF.Sin(i), 0f));
        _host.Step(1f / 60f);
        Assert.Equal(segments, _renderer.Lines.Count);
        if (loop && points > 2) Assert.Equal(_renderer.Lines[0].from, _renderer.Lines[^1].to);
    }

    [Fact]
    public void Local_points_follow_the_transform_and_colour_and_width_run_along_the_line()
    {
        var line = Line();
        line.useWorldSpace = false;
        line.transform.position = new Vector3(1f, 0f, 0f);
        line.startColor = Color.white;
        line.endColor = Color.black;
        line.startWidth = 0.1f;
        line.endWidth = 0.3f;
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitY, new Vector3(0f, 2f, 0f) });
        _host.Step(1f / 60f);

        Assert.Equal(2, _renderer.Lines.Count);
        Assert.Equal(366f, _renderer.Lines[0].from.X);
        Assert.True(_renderer.Lines[0].color.r > _renderer.Lines[1].color.r);
        Assert.True(_renderer.Lines[0].width < _renderer.Lines[1].width);
    }

    [Fact]
    public void Points_outside_the_count_are_refused_with_the_count()
    {
        var line = Line();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Contains("has 2 points", e.Message);
        line.positionCount = 5;
        line.SetPosition(4, Vector3.One);
        Assert.Equal(Vector3.One, line.GetPosition(4));
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
    }
}
