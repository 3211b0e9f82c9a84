/*
 * Boots the whole game through KestrovaGame.Start on a host made by GameDriver and steps it by
 * hand, with every wait bounded by a number of frames. While the logos play, the main scene is
 * built and held; once it is released the bootstrapper's start runs, which is why several tests
 * step one more frame after the main scene has loaded. Services are read from the static
 * QorInject.Container, and only after the main scene has been built. A test's own scenes and its
 * remote configuration file are put in place before Start.
 */
using Engine;
using Engine.UI;
using Kestrova.Content;
using Quorvale.Inject;
using Quorvale.Utils;
using Vantrel;
using Vantrel.Audio;

namespace Kestrova.Tests.Boot;

/// <summary>Runs the real content headless: the boot scene's logos, then the main scene and the bootstrapper.</summary>
public sealed class GameBootTests : IDisposable
{
    private const float Frame = GameDriver.Frame;
    private readonly GameDriver _game = new();
    private readonly EngineHost _host;

    public GameBootTests() => _host = _game.Create();

    /// <summary>
    /// Disposing the driver also shuts down the host it created, so _host is not disposed
    /// separately.
    /// </summary>
    public void Dispose() => _game.Dispose();

    private IEnumerable<string> Log => _host.Log.Messages;

    /// <summary>
    /// A scene that is not there and one that is there but not yet loaded both give false, so a
    /// held main scene counts as not loaded.
    /// </summary>
    private bool Loaded(string scene) => _host.Scenes.GetSceneByName(scene) is { isLoaded: true };

    /// <summary>
    /// Rounds up to whole frames, so a run does not stop short of the time asked for.
    /// </summary>
    private void Run(float seconds) => _host.RunFrames((int)MathF.Ceiling(seconds / Frame), Frame);

    private static float Alpha(GameObject panel) => panel.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// Works only while the boot scene is present and has exactly one root object, since Single
    /// throws otherwise. Tests fetch the panels early and keep the references.
    /// </summary>
    private GameObject BootPanel(string name) =>
        _host.Scenes.GetSceneByName(BootScene.Name)!.GetRootGameObjects().Single().transform.Find(name)!.gameObject;

    [Fact]
    public void The_logos_fade_in_turn_then_the_main_scene_loads_and_the_boot_scene_unloads()
    {
        KestrovaGame.Start(_host);
        _host.Step(Frame);
        Assert.True(Loaded(BootScene.Name));
        var team = BootPanel("Team Logo");
        var title = BootPanel("Title Logo");
        // The timings come from the scene's own settings, so the test follows the content when the
        // durations change. It relies on entry 0 being the team logo.
        var teamLogo = team.GetComponentInParent<Kestrova.Boot>()!.logoSettings[0];

        // Stops halfway through the team card's show time. With 0.2 s for each phase this is 0.3
        // s, and the next run adds 0.2 s to reach 0.5 s, the middle of a fade-out lasting from 0.4
        // to 0.6 s.
        Run(teamLogo.appearDuration + teamLogo.showDuration / 2);
        Assert.Equal(1f, Alpha(team));
        Assert.Equal(0f, Alpha(title));
        Run((teamLogo.showDuration + teamLogo.hideDuration) / 2); // the team card fades out while the title card fades in
        // The ranges are wide because the eases come from the content, so the exact alpha at
        // mid-fade is not assumed.
        Assert.InRange(Alpha(team), 0f, 0.9f);
        Assert.InRange(Alpha(title), 0.05f, 1f);
        Assert.False(Loaded(MainScene.Name));

        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name), 120, Frame));
        Assert.Equal(1f, Alpha(title)); // it stays shown until the main scene has loaded
        Assert.True(_host.RunUntil(() => !Loaded(BootScene.Name), 200, Frame));
        Assert.True(Loaded(MainScene.Name));
    }

    [Fact]
    public void The_main_scene_is_built_while_the_team_card_stands_and_shows_and_plays_nothing_until_the_title_card_stands()
    {
        KestrovaGame.Start(_host);
        _host.Step(Frame);
        var team = BootPanel("Team Logo");
        var title = BootPanel("Title Logo");
        var teamLogo = team.GetComponentInParent<Kestrova.Boot>()!.logoSettings[0];

        // Waits for the scene to exist, not to be loaded: it is built well before it is released,
        // and Loaded would stay false until the logos end.
        Assert.True(_host.RunUntil(() => _host.Scenes.GetSceneByName(MainScene.Name) is not null, 60, Frame));
        var main = _host.Scenes.GetSceneByName(MainScene.Name)!;
        Assert.True(main.isHeld);
        // built on the first frame the team card stands fully shown: its long frame is not seen
        Assert.Equal(1f, Alpha(team));
        Assert.True(_host.Clock.time <= teamLogo.appearDuration + 2 * Frame, $"built at {_host.Clock.time} s");
        // The services can already be resolved while the scene is held, so the build itself
        // registers them and not the bootstrapper's later start.
        var sound = ((IServiceLocator)QorInject.Container!).Resolve<SoundManager>();
        var canvas = ((IServiceLocator)QorInject.Container!).Resolve<Canvas>();

        int frames = 0;
        while (Alpha(title) < 1f)
        {
            // Bounds the loop to 120 passes, so a title card that never reaches full alpha fails
            // the test instead of hanging it.
            Assert.True(frames++ < 120, "the title card never stood fully shown");
            Assert.True(main.isHeld);
            Assert.False(KestrovaGame.IsLobbyShowing);
            Assert.Null(sound.GetPrevMusic());
            Assert.False(QorDebug.enabled); // the bootstrapper has not started
            // its screens take no press (they draw from the same list)
            var hit = _host.GetSystem<UISystem>().Events.Raycast(new System.Numerics.Vector2(270, 480));
            // Hitting nothing, or something under another root such as the boot canvas, is fine;
            // only a hit inside the main scene's canvas fails.
            Assert.True(hit is null || hit.transform.root != canvas.transform);
            _host.Step(Frame);
        }
        // the frame after the logos end is the first lobby frame, as when the main scene was loaded only then
        _host.Step(Frame);
        Assert.True(Loaded(MainScene.Name));
        Assert.False(main.isHeld);
        Assert.True(KestrovaGame.IsLobbyShowing);
        Assert.Equal(1f, Alpha(title)); // which then fades out over the lobby
        Assert.True(_host.RunUntil(() => sound.GetPrevMusic() is not null, 60, Frame));
        Assert.Equal(MainScene.LobbyMusic, sound.GetPrevMusic()!.audioClipName);
    }

    [Fact]
    public void A_run_registered_for_start_sets_its_templates_up_in_the_main_scenes_build_and_comes_to_the_same_lobby()
    {
        // This host has its own empty preferences but shares the driver's data path and renderer.
        // It is disposed when the method ends, before the driver is.
        using var host = new EngineHost(new EngineHostOptions { Prefs = new Engine.Storage.MemoryPreferenceStore(), DataPath = _game.DataPath, Renderer = _game.Renderer });
        var lobbyView = Vantrel.UI.ControllerViews.TemplatePath(Vantrel.UI.LobbyController.ViewName);
        var seen = new List<(bool templates, bool held)>();
        // Both flags are read at the moment of the call, and the list keeps one entry per call, so
        // a second call would show up in the comparison below.
        KestrovaGame.RegisterForStart(host, () => seen.Add((host.Templates.Contains(lobbyView), host.Scenes.GetSceneByName(MainScene.Name) is { isHeld: true })));
        KestrovaGame.Start(host);
        Assert.True(host.RunUntil(() => host.Scenes.GetSceneByName(BootScene.Name) is { isLoaded: true }, 10, Frame));
        Assert.False(host.Templates.Contains(lobbyView));

        Assert.True(host.RunUntil(() => KestrovaGame.IsLobbyShowing, 200, Frame));
        // once, in the build the logos hold, with the templates there by then
        Assert.Equal([(true, true)], seen);
        Assert.Contains(host.Log.Entries, e => e.message.Contains("[Game]") && e.message.Contains("Start: game start reported"));
        // Selecting the messages makes a failure print the logged texts themselves.
        Assert.Empty(host.Log.Entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));
    }

    [Fact]
    public void The_bootstrapper_registers_the_services_and_runs_its_start_in_order()
    {
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name), 400, Frame));
        _host.Step(Frame);

        var container = (IServiceLocator)QorInject.Container!;
        var game = container.Resolve<Game>();
        Assert.Same(game.canvas, container.Resolve<Canvas>());
        Assert.Same(game.levelManager, container.Resolve<LevelManager>());
        Assert.NotNull(container.Resolve<AsyncPooler>());
        Assert.NotNull(container.Resolve<SoundManager>());
        Assert.NotNull(container.Resolve<FeedbackController>());
        Assert.NotNull(container.Resolve<CameraController>());
        Assert.NotNull(container.Resolve<OfferManager>());
        Assert.NotNull(container.Resolve<GameManagerMaster>());

        string[] steps =
        [
            "Start: logging on", "Start: 60 fps without vertical sync", "Start: listening for remote configuration",
            "Start: data assets initialised", "Start: controllers initialised", "Start: localization started",
            "Start: promo-code registration started", "Start: phase hub prepared", "Start: game start reported",
        ];
        var lines = Log.ToList();
        // Takes the first matching log line for each step, or -1 when there is none.
        var at = steps.Select(s => lines.FindIndex(l => l.Contains("[Game]") && l.Contains(s))).ToArray();
        // This check has to stand beside the order check: a missing first step gives something
        // like -1, 5, 9, which is still sorted and would pass as in order.
        Assert.All(at, i => Assert.True(i >= 0));
        // Other lines may fall between the steps. Positions 3, 7, 5 would sort to 3, 5, 7 and
        // fail.
        Assert.Equal(at.Order(), at);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.True(QorDebug.enabled);
    }

    [Fact]
    public void A_boot_on_the_real_content_logs_no_error()
    {
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name) && !Loaded(BootScene.Name), 600, Frame));
        // Keeps running after the boot scene is gone, so errors logged during the first second of
        // the lobby are caught too.
        Run(1f);
        Assert.Empty(_host.Log.Entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));
    }

    [Fact]
    public void Remote_values_set_the_interstitial_delay_once_they_arrive()
    {
        // The file must exist before Start. The value is a JSON string, and the last assertion
        // shows it ends up as the number 60.
        File.WriteAllText(Path.Combine(_game.DataPath, "remote-config.json"), "{ \"InterCD\": \"60\" }");
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Log.Any(l => l.StartsWith("UpdateConfigHandler:", StringComparison.Ordinal)), 900, Frame));
        Assert.Contains("UpdateConfigHandler: config.len = 1 config[0] = 60", Log);
        Assert.Contains(Log, l => l.Contains("[InterstitialSettings]") && l.Contains("Delay: 60 sec."));
        Assert.Equal(60f, AdWrapper.delayBetweenInterstitials);
    }

    [Fact]
    public void Lines_logged_before_the_bootstrapper_starts_are_dropped()
    {
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name), 400, Frame));
        // Gives the bootstrapper's start a frame to switch logging on, so a line that had been
        // kept back rather than dropped would have a chance to appear.
        _host.Step(Frame);
        // the remote-configuration component logs "Initialized." through the framework logger when it is created
        Assert.DoesNotContain(Log, l => l.Contains("[RemoteConfig]") && l.Contains("Initialized."));
    }

    [Fact]
    public void A_level_scenes_injector_publishes_its_hubs_while_the_scene_is_loaded()
    {
        // Registering only stores the builder; the hubs and the injector are created when
        // LoadLevel brings the scene in.
        _host.Scenes.Register("Level", 50, _ =>
        {
            var hub = new GameObject("Hubs");
            var a = hub.AddComponent<TestHub>();
            var b = hub.AddComponent<OtherHub>();
            var injector = new GameObject("Injector").AddComponent<SceneInjector>();
            injector.objectsToInject = [a, b];
        });
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name), 400, Frame));
        var levels = ((IServiceLocator)QorInject.Container!).Resolve<LevelManager>();

        levels.LoadLevel("Level");
        Assert.True(_host.RunUntil(() => Loaded("Level"), 60, Frame));
        var locator = (IServiceLocator)QorInject.Container!;
        var hubObject = _host.Scenes.GetSceneByName("Level")!.GetRootGameObjects().First(g => g.name == "Hubs");
        // Each hub is found under its own class, and it is the very component in the scene, not a
        // new instance.
        Assert.Same(hubObject.GetComponent<TestHub>(), locator.Resolve<TestHub>());
        Assert.Same(hubObject.GetComponent<OtherHub>(), locator.Resolve<OtherHub>());

        Run(0.5f);
        levels.UnloadCurentLevel();
        Assert.True(_host.RunUntil(() => !Loaded("Level"), 60, Frame));
        // The same locator that found the hub before must now fail, which shows that unloading the
        // scene takes its registrations out of the container.
        var e = Assert.Throws<KeyNotFoundException>(() => locator.Resolve<TestHub>());
        Assert.Equal("The type `TestHub` is not registered.", e.Message);
    }

    [Fact]
    public void A_scene_injector_listing_two_objects_of_one_class_fails_on_the_second()
    {
        _host.Scenes.Register("Twice", 51, _ =>
        {
            var injector = new GameObject("Injector").AddComponent<SceneInjector>();
            // The container is keyed by class, so the second TestHub collides with the first
            // although they sit on different objects.
            injector.objectsToInject = [new GameObject("A").AddComponent<TestHub>(), new GameObject("B").AddComponent<TestHub>()];
        });
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name), 400, Frame));
        _host.Scenes.LoadSceneAsync("Twice");
        _host.RunFrames(3, Frame);
        // The exception does not reach the test through RunFrames; the host logs it, so the log is
        // where it has to be looked for.
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Exception && e.message.Contains("Register type is failed!"));
    }

    [Fact]
    public void The_wallet_holds_Money_and_Gems_and_a_currency_it_lacks_is_named()
    {
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name), 400, Frame));
        Assert.Equal(500, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.Equal(20, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
        var e = Assert.Throws<NullReferenceException>(() => GameWallet.GetCurrencyData(CurrencyNameEnum.None));
        // Comparing the whole message tells this exception, which names the currency, from an
        // ordinary null dereference of the same type.
        Assert.Equal("Currency data in GameManager.currencies for None not found.", e.Message);
    }

    [Fact]
    public void The_lobby_music_fades_in_and_the_audio_settings_are_saved_under_their_keys()
    {
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name), 400, Frame));
        // The music does not have to start on the frame the main scene loads, so the test allows
        // it half a second.
        Run(0.5f);
        var sound = ((IServiceLocator)QorInject.Container!).Resolve<SoundManager>();
        var music = sound.GetPrevMusic();
        Assert.NotNull(music);
        Assert.Equal(MainScene.LobbyMusic, music!.audioClipName);
        // Only the presence of the keys is checked, not the values saved under them.
        Assert.True(_game.Prefs!.HasKey("SoundManager.musicVolume"));
        Assert.True(_game.Prefs!.HasKey("SoundManager.soundEnabled"));
    }
}

/// <summary>
/// Empty components that differ only in class, which is all the injector tests need to tell one
/// registration from another.
/// </summary>
public sealed class TestHub : Component { }

public sealed class OtherHub : Component { }
