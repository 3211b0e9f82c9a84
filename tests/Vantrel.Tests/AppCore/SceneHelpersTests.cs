/*
 * Tests the small scene helpers: the two singleton bases, the start-up components, the built-in
 * version resource, the object factory and, in a second class, the music playlist. The singletons
 * keep their instance in static state, so SceneHelpersTests resets it both before and after each
 * test. SceneMusicTests builds a SoundManager with two tracks, registers it in the container and
 * lets each test add a playlist through Playlist. Both classes take their host and logs from
 * AppCoreFixture.
 */
using Engine;
using Vantrel.Audio;

namespace Vantrel.Tests.AppCore;

public sealed class TestMaster : MasterSingleton<TestMaster> { }

/// <summary>
/// Has no behaviour; it stands for "some other component" on an object and for something the
/// factory has to search for.
/// </summary>
public sealed class Extra : Component { }

public sealed class TestSingleton : Singleton<TestSingleton> { }

public class SceneHelpersTests : AppCoreFixture
{
    public SceneHelpersTests()
    {
        TestMaster.ResetInstance();
        TestSingleton.ResetStatics();
    }

    public override void Dispose()
    {
        // Done before the base class cleans up, so that no instance from this test is still
        // registered when the next one starts.
        TestMaster.ResetInstance();
        TestSingleton.ResetStatics();
        base.Dispose();
    }

    /// <summary>
    /// The duplicate with nothing else on its object takes the whole object with it. The one that
    /// shares its object with Extra removes only itself, so unrelated components survive. Removal
    /// is checked after a frame, and the first instance stays registered throughout.
    /// </summary>
    [Fact]
    public void A_second_master_singleton_warns_and_removes_its_object_or_only_itself()
    {
        var first = Make<TestMaster>("First");
        Assert.Same(first, TestMaster.Instance);

        var alone = Make<TestMaster>("Alone");
        var shared = new GameObject("Shared");
        shared.AddComponent<Extra>();
        var withOthers = shared.AddComponent<TestMaster>();
        Run(1);

        Assert.Equal(2, Warnings.Count(w => w == "More than one singleton object of type TestMaster exists."));
        Assert.True(alone.gameObject.IsDestroyed);
        Assert.True(withOthers.IsDestroyed);
        Assert.False(shared.IsDestroyed);
        Assert.Same(first, TestMaster.Instance);
    }

    /// <summary>
    /// Destroying the registered instance frees the place at once, with no frame in between; the
    /// next one then registers without being treated as a duplicate.
    /// </summary>
    [Fact]
    public void A_master_singleton_enabled_while_none_is_registered_takes_the_place()
    {
        var first = Make<TestMaster>("First");
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.False(TestMaster.HasInstance);
        var next = Make<TestMaster>("Next");
        Assert.Same(next, TestMaster.Instance);
    }

    [Fact]
    public void Singleton_finds_the_one_in_the_scene_or_makes_one_that_survives_scene_loads()
    {
        var made = TestSingleton.Instance!;
        Assert.Equal("(singleton) TestSingleton", made.gameObject.name);
        Assert.Same(Host.Scenes.DontDestroyOnLoadScene, made.gameObject.scene);
        Assert.Same(made, TestSingleton.Instance);

        // Once the instance has been destroyed, the getter returns null with a warning and does
        // not build another. That state is static too and would reach later tests if it were not
        // reset.
        EngineObject.DestroyImmediate(made.gameObject);
        Assert.Null(TestSingleton.Instance);
        Assert.Contains(Warnings, w => w.Contains("already destroyed on application quit"));
    }

    /// <summary>
    /// Despite the field's name, the value is the percentage chance that the object stays: 100
    /// keeps it and -1 removes it. Twenty rounds are run because the outcome depends on a random
    /// draw.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(-1f, true)]
    public void DestroyOnStartWithChance_keeps_its_object_with_the_chance_in_percent(float chance, bool destroyed)
    {
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Maybe");
            Host.BeginBatch();
            go.AddComponent<DestroyOnStartWithChance>().chanceToDestroy = chance;
            Host.EndBatch();
            Run(1);
            Assert.Equal(destroyed, go.IsDestroyed);
        }
    }

    [Fact]
    public void HideOnStart_deactivates_its_object_when_created()
    {
        var hidden = Make<HideOnStart>("Hidden");
        Assert.False(hidden.gameObject.activeSelf);
    }

    [Fact]
    public void BuildVersion_is_read_from_its_built_in_resource()
    {
        var version = Resources.Load<BuildVersion>(BuildVersion.ResourcePath);
        Assert.False(string.IsNullOrWhiteSpace(version.value));
    }

    /// <summary>
    /// The template root sits at local x = 5 and the parent at 100. Keeping the local pose leaves
    /// 5, where keeping the world position would have turned it into -95. Extra sits on the inner
    /// child, so the root is its parent and the canvas its grandparent.
    /// </summary>
    [Fact]
    public void ObjectFactory_puts_the_instance_under_the_parent_keeping_its_local_pose_and_finds_the_component_in_children()
    {
        Host.Templates.Register("UI/TestView/TestView", () =>
        {
            var root = new GameObject("TestView");
            root.transform.localPosition = new System.Numerics.Vector3(5, 0, 0);
            var child = new GameObject("Inner");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Extra>();
            return root;
        });
        var parent = new GameObject("Canvas").transform;
        parent.localPosition = new System.Numerics.Vector3(100, 0, 0);

        var extra = ObjectFactory.Create<Extra>("UI/TestView/TestView", parent);
        Assert.Same(parent, extra.transform.parent!.parent);
        Assert.Equal(5f, extra.transform.parent.localPosition.X);

        // The two failures differ: an unknown path raises KeyNotFoundException, while a known
        // template without the wanted component raises InvalidOperationException that names the
        // type.
        Assert.Throws<KeyNotFoundException>(() => ObjectFactory.Create<Extra>("UI/Missing/Missing", parent));
        var e = Assert.Throws<InvalidOperationException>(() => ObjectFactory.Create<HideOnStart>("UI/TestView/TestView", parent));
        Assert.Contains("HideOnStart", e.Message);
    }
}

/// <summary>
/// Runs playlists against a library of exactly two tracks, so "not the same again" leaves only one
/// possible next track.
/// </summary>
public class SceneMusicTests : AppCoreFixture
{
    private readonly SoundManager _manager;

    public SceneMusicTests()
    {
        // Opened before the manager is made, so that its library and its registration are both in
        // place when the batch closes.
        Host.BeginBatch();
        _manager = Make<SoundManager>("Sound");
        _manager.audioLibraries.Add(new AudioLibrary
        {
            name = "Lib",
            music =
            [
                new AudioClipItem { audioClipName = "a", audioClipReference = new AssetReference("sounds/defeat.wav") },
                new AudioClipItem { audioClipName = "b", audioClipReference = new AssetReference("sounds/victory.wav") },
            ],
        });
        Container.RegisterSingleton(_manager);
        Host.EndBatch();
    }

    /// <summary>
    /// The names are assigned inside the batch, before the component is let go. Called without
    /// arguments it gives an empty list, which the last test uses.
    /// </summary>
    private SceneMusic Playlist(params string[] names)
    {
        var go = new GameObject("Playlist");
        Host.BeginBatch();
        var music = go.AddComponent<SceneMusic>();
        music.musicNames = names;
        music.loopMusic = true;
        Host.EndBatch();
        return music;
    }

    [Fact]
    public void A_playlist_whose_track_already_plays_starts_nothing_and_plays_the_other_when_it_completes()
    {
        _manager.PlayMusicClip("a", 0f, false);
        Run(2);
        // Counted after "a" has begun; an equal count later proves that the playlist adopted the
        // running track and did not restart it.
        int started = Audio.Started;
        var playlist = Playlist("a", "b");
        Run(1);
        Assert.Equal(started, Audio.Started);
        Assert.Equal("a", playlist.lastClipName);

        RunSeconds(3.5f); // "a" is 1.8 s; the watcher checks once a second
        Assert.Equal("b", playlist.lastClipName);
        Assert.True(_manager.IsMusicClipPlaying("b"));
    }

    /// <summary>
    /// Over four changes, independent picks between two tracks would avoid a repeat only once in
    /// sixteen runs, so a plain random choice would soon fail here.
    /// </summary>
    [Fact]
    public void Two_tracks_never_repeat_back_to_back()
    {
        var playlist = Playlist("a", "b");
        Run(1);
        var seen = new List<string?> { playlist.lastClipName };
        for (int i = 0; i < 4; i++)
        {
            playlist.PlayNextTrack(false);
            seen.Add(playlist.lastClipName);
        }
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
    }

    [Fact]
    public void An_empty_playlist_warns()
    {
        Playlist();
        Run(1);
        Assert.Contains("SceneMusic: Next music track not found", Warnings);
    }
}
