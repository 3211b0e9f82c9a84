using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>
/// A load that may not start its scene yet: the scene is built and woken on its frame, then held (nothing of it
/// starts, updates, draws or takes a press) until the load is allowed to start it, when it goes on exactly as a
/// load built on that frame would.
/// </summary>
public sealed class HeldSceneTests : IDisposable
{
    private readonly UiRig _ui = UiRig.Recording();
    private readonly Recorder _rec = new();
    private readonly List<string> _loadedEvents = new();

    public HeldSceneTests()
    {
        Probe.Rec = _rec;
        _ui.Host.Scenes.sceneLoaded += (s, _) => _loadedEvents.Add(s.name);
        // a screen: a canvas with an image and a label; a world: a camera and a sprite in view
        _ui.Host.Scenes.Register("Held", 1, _ =>
        {
            var canvas = _ui.Canvas();
            var image = UiRig.Make("panel", canvas.transform, typeof(Image));
            UiRig.Place(image, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero);
            image.GetComponent<Image>()!.color = Color.red;
            UiRig.Make("label", canvas.transform, typeof(Text)).GetComponent<Text>()!.text = "held";
            new GameObject("camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
            sprite.sprite = Sprite.Create("white", Texture2D.FromPixels("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), 4f);
            new GameObject("a").AddComponent<Probe>();
            new GameObject("b").AddComponent<EarlyProbe>();
            new GameObject("maker").AddComponent<MakesARootWhenWoken>();
            new GameObject("r").AddComponent<RoutineAtWake>();
        });
        _ui.Host.Scenes.Register("Later", 2, _ => new GameObject("later").AddComponent<Probe>());
    }

    public void Dispose()
    {
        Probe.Rec = null;
        _ui.Dispose();
    }

    private int Drawn => _ui.Recorder.Textures.Count + _ui.Recorder.Rects.Count + _ui.Recorder.Texts.Count;

    [Fact]
    public void A_held_scene_is_woken_on_its_frame_and_then_starts_updates_and_draws_nothing_until_allowed()
    {
        var held = SceneManager.LoadSceneAsync("Held");
        held.allowSceneStart = false;
        var later = SceneManager.LoadSceneAsync("Later");
        _ui.Step();
        // woken at once, as any load wakes (the object one of them makes while waking wakes at once), and the
        // object made while waking, a root of another scene, waits with them
        Assert.Equal(new[] { "b.Awake", "a.Awake", "made.Awake", "made.OnEnable", "b.OnEnable", "a.OnEnable" }, _rec.Calls);
        var scene = SceneManager.GetSceneByName("Held")!;
        Assert.True(scene.isHeld);
        Assert.False(scene.isLoaded);

        _ui.Step(30);
        Assert.Equal(6, _rec.Calls.Count);
        Assert.Equal(0, Drawn);
        Assert.False(held.isDone);
        Assert.False(later.isDone); // later operations wait behind it
        Assert.Empty(_loadedEvents);

        held.allowSceneStart = true;
        _ui.Step();
        Assert.True(held.isDone);
        Assert.True(scene.isLoaded);
        Assert.False(scene.isHeld);
        // the load behind it runs on the same frame, as it would behind an ordinary load
        Assert.True(later.isDone);
        Assert.Equal(new[] { "made.Start", "b.Start", "a.Start", "later.Start" }, _rec.Calls.Skip(6).Where(c => c.EndsWith(".Start", StringComparison.Ordinal)));
        // the routine made while waking goes on at the end of the frame it starts in, after the starts, though its
        // object left the held scene
        Assert.True(_rec.Calls.IndexOf("r.routine") > _rec.Calls.IndexOf("later.Start"));
        Assert.Contains("a.Update", _rec.Calls);
        Assert.Equal("Held", _loadedEvents[0]);
        Assert.True(_ui.Recorder.Rects.Count + _ui.Recorder.Textures.Count >= 2); // the panel and the sprite
        Assert.Contains(_ui.Recorder.Texts, t => t.text == "held");
    }

    [Fact]
    public void A_held_screen_takes_no_press_and_a_load_allowed_before_its_frame_is_an_ordinary_load()
    {
        var held = SceneManager.LoadSceneAsync("Held");
        held.allowSceneStart = false;
        _ui.Step(2);
        var canvas = SceneManager.GetSceneByName("Held")!.GetRootGameObjects().Single(g => g.GetComponent<Canvas>() is not null);
        var events = _ui.Host.GetSystem<UISystem>().Events;
        Assert.Null(events.Raycast(new Vector2(270, 480)));

        held.allowSceneStart = true;
        _ui.Step();
        Assert.Same(canvas.transform, events.Raycast(new Vector2(270, 480))?.transform.root);

        var direct = SceneManager.LoadSceneAsync("Later");
        direct.allowSceneStart = false;
        direct.allowSceneStart = true;
        _ui.Step();
        Assert.True(direct.isDone);
        Assert.Contains("later.Start", _rec.Calls);
        Assert.False(SceneManager.GetSceneByName("Later")!.isHeld);
    }

    private sealed class MakesARootWhenWoken : Component
    {
        protected override void Awake() => new GameObject("made").AddComponent<Probe>();
    }

    /// <summary>Leaves its scene for the one kept across loads when woken and starts a routine that goes on at the
    /// end of the frame, as the sound manager does.</summary>
    private sealed class RoutineAtWake : Component
    {
        protected override void Awake()
        {
            DontDestroyOnLoad(gameObject);
            Engine.Tasks.ComponentRoutines.StartRoutine(this, Body());
        }

        private static System.Collections.IEnumerator Body()
        {
            yield return new Engine.Tasks.WaitForEndOfFrame();
            Probe.Rec?.Calls.Add("r.routine");
        }
    }
}
