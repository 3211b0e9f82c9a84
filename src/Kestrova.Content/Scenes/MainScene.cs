using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Quorvale.Cameras;
using Vantrel;
using Vantrel.Audio;
using static Kestrova.Content.UiBuild;

namespace Kestrova.Content;

/// <summary>
/// The persistent main scene: the bootstrapper and every long-lived service, the cameras, the screen canvas,
/// the lobby's music and the city at dusk behind the screens.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    public const int BuildIndex = 1;

    public const string AudioLibraryName = "GameAudio";
    public const string MixerName = "GameMixer";
    public const string LevelsPresetName = "LevelsPreset";
    public const string LobbyMusic = "main_theme";
    public const string PlayerTypeCalcName = "PlayerTypeCalc";
    public const string WalletDataName = "GameWalletData";
    public const string StoreLibraryName = "StoreLibrary";

    public static void Build(Scene scene)
    {
        var canvas = Canvas("Main Canvas", 0);

        var camera = Cameras(out var cameraObject);
        Services(camera);
        Bootstrapper(canvas);
        TutorialSteps.Build();
#if DEBUG
        DebugConsole.Create();
#endif

        var timeSpent = new GameObject("Play Time");
        timeSpent.AddComponent<Kestrova.TimeSpent>();

        var music = new GameObject("Lobby Music").AddComponent<SceneMusic>();
        music.musicNames = [LobbyMusic];
        music.mixDuration = 1f;
        music.volume = 0.7f;
        music.loopMusic = true;

        City(cameraObject);
    }

    private static Camera Cameras(out GameObject cameraObject)
    {
        cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.clearWithBackground = true;
        camera.backgroundColor = TitleSceneArt.Night;
        cameraObject.AddComponent<CameraBrain>().blendTime = 0.6f;
        cameraObject.AddComponent<AudioListener>();
        var shake = cameraObject.AddComponent<QorCameraShake>();
        shake.presets.Add(Assets.Load<QorCameraShakePreset>(Feedback.DefaultShakePreset));

        var rig = new GameObject("Cameras");
        var controller = rig.AddComponent<CameraController>();
        controller.mainCamera = camera;
        var entry = new GameObject("Game Camera");
        entry.transform.SetParent(rig.transform, false);
        var remote = entry.AddComponent<RemoteVirtualCamera>();
        remote.cameraName = VirtualCameraName.Game;
        var virtualCamera = entry.AddComponent<VirtualCamera>();
        virtualCamera.orthographicSize = 5f;
        remote.cameras = [new RemoteCameraSettings { virtualCamera = virtualCamera }];
        return camera;
    }

    private static void Services(Camera camera)
    {
        var services = new GameObject("Services");
        services.AddComponent<AsyncPooler>();
        var sound = services.AddComponent<SoundManager>();
        var mixer = Assets.Load<AudioMixer>(MixerName);
        sound.audioMixer = mixer;
        sound.soundMixerGroup = mixer.FindGroup("Sounds");
        sound.musicMixerGroup = mixer.FindGroup("Music");
        sound.audioLibraries.Add(Assets.Load<AudioLibrary>(AudioLibraryName));
        services.AddComponent<FeedbackController>();
        services.AddComponent<InputManager>();
        var wallet = Assets.Load<GameWalletData>(WalletDataName);
        services.AddComponent<Settings>().references = [wallet, Assets.Load<SpriteLibrary>(SpriteLibrary.AssetName), Assets.Load<Kestrova.Internal_Assets.Data.CardsPickOptions.CardsPickSettings>("CardsPickSettings"), Assets.Load<StoreLibrary>(StoreLibraryName), .. BattleContent.SettingsAssets()];
        services.AddComponent<RemoteConfig>().configs.AddRange(BattleContent.RemoteConfigDefaults());
        services.AddComponent<StatsWrapper>();
        services.AddComponent<AdWrapper>();
        services.AddComponent<SaveableTimer>();
        services.AddComponent<SaveableTimerGameTime>();
        services.AddComponent<PlayerSpendingLogger>().playerTypeCalc = Assets.Load<PlayerTypeCalcGame>(PlayerTypeCalcName);
        services.AddComponent<GameWallet>().gameWalletData = wallet;
        // a purchase, or a product countdown that ends, opens the offers due there
        services.AddComponent<OfferManager>().checkPlaces = OfferCheckPlaceName.IapPurchased | OfferCheckPlaceName.TimerCompleted;
    }

    private static void Bootstrapper(Canvas canvas)
    {
        var go = new GameObject("Game");
        go.AddComponent<LevelLoader>();
        var levels = go.AddComponent<LevelManager>();
        levels.levelsPreset = Assets.Load<LevelsPreset>(LevelsPresetName);
        var game = go.AddComponent<Kestrova.Game>();
        game.canvas = canvas;
        var gameManager = new GameObject("Game Manager");
        gameManager.AddComponent<GameManagerMaster>();
        BattleContent.AddPhaseParts(gameManager);
    }

    /// <summary>The city at dusk, drawn by the world camera behind the screens.</summary>
    private static void City(GameObject owner)
    {
        var root = new GameObject("City");
        var textures = root.AddComponent<TitleSceneTextures>();
        Sprite(root, "Sky", textures.Own(TitleSceneArt.Sky()), TitleSceneArt.SkyPixelsPerUnit, Vector3.Zero, new Vector3(80f, 1.02f, 1f), "Background", 0);
        int n = 0;
        foreach (var p in TitleSceneArt.StarPositions)
        {
            var star = Shape(root, $"Star {n++}", ShapeKind.Circle, new Vector3(p.X, p.Y, 0), new Vector2(p.Z), TitleSceneArt.Cream.WithAlpha(0.8f));
            star.sortingLayerName = "Background";
            star.sortingOrder = 1;
        }
        var moon = Shape(root, "Moon", ShapeKind.Circle, new Vector3(1.7f, 3.7f, 0), new Vector2(0.9f), TitleSceneArt.Cream);
        moon.sortingLayerName = "Background";
        moon.sortingOrder = 2;
        var skyline = Sprite(root, "Skyline", textures.Own(TitleSceneArt.Skyline()), TitleSceneArt.SkylinePixelsPerUnit, new Vector3(0, -5f, 0), Vector3.One, "Ground", 0);
        skyline.sprite!.pivot = new Vector2(0.5f, 0f);
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, Texture2D texture, float pixelsPerUnit, Vector3 position, Vector3 scale, string layer, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Engine.Sprite.Create(name, texture, pixelsPerUnit);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static ShapeRenderer Shape(GameObject parent, string name, ShapeKind kind, Vector3 position, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.color = color;
        return r;
    }
}
