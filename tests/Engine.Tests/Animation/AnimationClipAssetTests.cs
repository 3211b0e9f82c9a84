using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationClipAssetTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrova-clip-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public AnimationClipAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "data", "AnimationClip"));
        _host = new EngineHost(new EngineHostOptions { ContentRoot = _root });
    }

    public void Dispose()
    {
        _host.Dispose();
        Assets.Reset();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_clip_authored_as_json_loads_with_its_events_sorted_and_its_tracks()
    {
        File.WriteAllText(Path.Combine(_root, "data", "AnimationClip", "archer_attack.json"), """
        {
          "length": 0.8,
          "loop": false,
          "events": [ { "name": "Done", "time": 0.8 }, { "name": "Attack", "time": 0.5 } ],
          "tracks": [
            { "path": "", "property": "Scale", "keys": [ { "time": 0, "value": 1 }, { "time": 0.4, "value": 1.2 } ] },
            { "property": "Color", "interpolation": "Step", "colors": [ { "time": 0, "color": "FFFFFF" }, { "time": 0.5, "color": "FF0000" } ] }
          ]
        }
        """);
        var clip = Assets.Load<AnimationClip>("archer_attack");

        Assert.Equal("archer_attack", clip.name);
        Assert.Equal(0.8f, clip.length);
        Assert.Equal(new[] { "Attack", "Done" }, clip.events.Select(e => e.name));
        Assert.Equal(ClipProperty.Scale, clip.tracks[0].property);
        Assert.Equal(1.2f, clip.tracks[0].keys[1].value);
        Assert.Equal(ClipInterpolation.Step, clip.tracks[1].interpolation);
        Assert.Equal(Color.red, clip.tracks[1].colors[1].color);
    }

    [Fact]
    public void A_clip_file_with_an_event_outside_the_clip_fails_naming_the_clip()
    {
        File.WriteAllText(Path.Combine(_root, "data", "AnimationClip", "bad.json"), """{ "length": 0.5, "events": [ { "name": "Attack", "time": 0.7 } ] }""");
        var e = Assert.ThrowsAny<Exception>(() => Assets.Load<AnimationClip>("bad"));
        Assert.Contains("bad", e.ToString());
        Assert.Contains("Attack", e.ToString());
    }
}
