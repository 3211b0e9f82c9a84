/*
 * Checks how an AnimationClip is read from JSON under a content root, and how Validate orders and
 * checks its events. Each test gets its own temporary folder and an EngineHost pointing at it,
 * writes a clip file there where it needs one, and loads it by bare name through the static Assets
 * class. Teardown undoes this in reverse: host first, then the asset state, then the folder.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationClipAssetTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so tests that run at the same time
    /// can't see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrova-clip-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public AnimationClipAssetTests()
    {
        // Assets.Load<AnimationClip>("x") finds data/AnimationClip/x.json, so the folder must
        // carry the type's name.
        Directory.CreateDirectory(Path.Combine(_root, "data", "AnimationClip"));
        _host = new EngineHost(new EngineHostOptions { ContentRoot = _root });
    }

    public void Dispose()
    {
        _host.Dispose();
        // Assets is reached statically, so what it holds could otherwise outlast this test's host
        // and folder.
        Assets.Reset();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_clip_authored_as_json_loads_with_its_events_sorted_and_its_tracks()
    {
        // Done is authored before Attack to prove the sort, and sits exactly at the clip's length,
        // which is still accepted. The second track leaves out its path and takes colors instead
        // of keys.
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

    /// <summary>
    /// Ties need a stable sort. In the first row E (0) comes first, then A and D (both 0.2) as
    /// authored, then B and C (both 0.5) as authored.
    /// </summary>
    [Theory]
    [InlineData("B:0.5 A:0.2 C:0.5 D:0.2 E:0", "E A D B C")]
    [InlineData("A:0.3 B:0.3 C:0.3", "A B C")]
    [InlineData("C:0.9 B:0.6 A:0.1", "A B C")]
    [InlineData("A:0.4", "A")]
    [InlineData("", "")]
    public void Events_are_sorted_by_time_and_those_at_the_same_time_keep_their_authored_order(string authored, string expected)
    {
        var clip = new AnimationClip
        {
            length = 1f,
            events = authored.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(e => new ClipEvent(e.Split(':')[0], float.Parse(e.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray(),
        };
        // Holds the array itself, not a copy. If Validate sorted in place, the row "C:0.9 B:0.6
        // A:0.1" would read A B C through this variable and the last assertion would fail.
        var before = clip.events;

        clip.Validate();

        Assert.Equal(expected, string.Join(' ', clip.events.Select(e => e.name)));
        // the authored array is left as it was
        Assert.Equal(authored, string.Join(' ', before.Select(e => e.name + ":" + e.time.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void A_clip_file_with_an_event_outside_the_clip_fails_naming_the_clip()
    {
        File.WriteAllText(Path.Combine(_root, "data", "AnimationClip", "bad.json"), """{ "length": 0.5, "events": [ { "name": "Attack", "time": 0.7 } ] }""");
        // The exception type is left open, and ToString is searched because it also prints inner
        // exceptions, so the clip and event names are found even when the fault is wrapped.
        var e = Assert.ThrowsAny<Exception>(() => Assets.Load<AnimationClip>("bad"));
        Assert.Contains("bad", e.ToString());
        Assert.Contains("Attack", e.ToString());
    }
}
