using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tasks;
using Engine.UI;
using Kestrova.Content;
using Kestrova.Content.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Harness;

/// <summary>
/// The whole game on the real content, for the end-to-end tests, the balance simulation, the screenshot tools and
/// the benchmarks: a data folder of its own, by default a headless window of 540x960 with scripted input, and the
/// steps a player takes (boot, play a level, pick cards, get back to the lobby). Every boot starts from clean
/// facades; the preferences live on across boots, on disk or in memory. A step that does not come about throws
/// <see cref="DriverException"/> with what was seen.
/// </summary>
public sealed class GameDriver : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly IPreferenceStore? _memoryPrefs;
    private readonly DriverBackend? _backend;
    // room for a long run's lines at once: the driver's own list growing is no garbage of the game's
    private readonly DriverLog _log = new();
    private readonly List<BuildingData> _unlocked = new();
    private EngineHost? _host;
    private GameManagerMaster? _gameManager;

    /// <param name="seed">the seed of both random sources, set again at every <see cref="Play"/></param>
    /// <param name="prefsOnDisk">the preferences in <c>prefs.json</c> in the data folder, as the desktop keeps them</param>
    /// <param name="pressButtons">the debriefing's continue and the unlocked hero's close are pressed with the pointer rather than called</param>
    /// <param name="tutorials">the tutorial steps run as for a new player; otherwise they are marked done before every boot</param>
    /// <param name="backend">the window to run in; headless when not given</param>
    public GameDriver(int seed = 1, bool prefsOnDisk = false, bool pressButtons = false, bool tutorials = false, DriverBackend? backend = null)
    {
        Seed = seed;
        _backend = backend;
        PressButtons = pressButtons;
        Tutorials = tutorials;
        if (!prefsOnDisk) _memoryPrefs = new MemoryPreferenceStore();
        Directory.CreateDirectory(DataPath);
    }

    public int Seed { get; set; }
    public bool PressButtons { get; }
    public bool Tutorials { get; }
    public string DataPath { get; } = Path.Combine(Path.GetTempPath(), "kestrova-driver-" + Guid.NewGuid().ToString("N"));
    /// <summary>The pointer and keys of a headless game; a game on a window reads its own.</summary>
    public ScriptedInput Input { get; } = new();
    public NullRenderer Renderer { get; } = new() { ScreenWidth = 540, ScreenHeight = 960 };

    /// <summary>Raised after the game is registered on a new host and before it starts (services set up, content overridden).</summary>
    public event Action<EngineHost>? Starting;

    /// <summary>Raised after every frame the driver steps.</summary>
    public event Action? Stepped;

    /// <summary>A window's close: once true, no further frame is stepped and every wait gives up.</summary>
    public Func<bool>? Stopped { get; set; }

    /// <summary>Seconds of real time per frame.</summary>
    public float FrameSeconds { get; set; } = Frame;

    /// <summary>The preference store of the game last created.</summary>
    public IPreferenceStore? Prefs { get; private set; }

    public EngineHost Host => _host ?? throw new InvalidOperationException("the game is not created: call Create or Boot first");
    public GameManagerMaster GameManager => _gameManager ??= EngineObject.FindObjectOfType<GameManagerMaster>() ?? throw new InvalidOperationException("the phase hub is not up");
    public BattleMaster? Battle => GameManager.GetMaster<BattleMaster>();

    /// <summary>Everything logged since the game was last created.</summary>
    public IReadOnlyList<LogEntry> Log => _log;
    public IEnumerable<string> Messages => _log.Select(e => e.message);
    public IEnumerable<string> Errors => _log.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    /// <summary>How many debriefings were continued by <see cref="RunToLobby"/>.</summary>
    public int Debriefings { get; private set; }

    /// <summary>The heroes whose unlocked window <see cref="RunToLobby"/> closed, in order.</summary>
    public IReadOnlyList<BuildingData> Unlocked => _unlocked;

    /// <summary>Raised before each card <see cref="PickCard"/> takes, with the card pick as it is.</summary>
    public event Action<CardsController>? Picking;

    public bool Loaded(string scene) => Host.Scenes.GetSceneByName(scene) is { isLoaded: true };

    public static T Screen<T>() where T : class => Menu.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not created");

    /// <summary>A new host on the same data with the game registered, not started; a running one is shut first.</summary>
    public EngineHost Create()
    {
        _host?.Dispose();
        Facades.ResetAll();
        _log.Clear();
        _gameManager = null;
        // the store opens before the host, so its warnings join the log here
        Prefs = _memoryPrefs ?? new FilePreferenceStore(DataPath, w => _log.Add(LogType.Warning, w, 0, false));
        if (!Tutorials) Prefs.SetString("completedTutorials", string.Join('|', TutorialSteps.All));
        _host = new EngineHost(_backend is { } b
            ? new EngineHostOptions { Prefs = Prefs, DataPath = DataPath, Input = b.Input ?? Input, Renderer = b.Renderer, Platform = b.Platform, ContentRoot = b.ContentRoot }
            : new EngineHostOptions { Prefs = Prefs, DataPath = DataPath, Input = Input, Renderer = Renderer, ContentRoot = ContentRoot });
        _host.Log.LineLogged += _log.Add;
        KestrovaGame.Register(_host);
        return _host;
    }

    /// <summary>The content folder of a headless game; content/ next to the program when not set.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Reads the data assets on a worker while the boot scene shows, as the desktop starts.</summary>
    public bool WarmUp { get; init; }

    /// <summary>Creates and starts the game and steps until the main scene is up and the boot scene gone.</summary>
    public void Boot()
    {
        Create();
        var warmUp = WarmUp ? KestrovaGame.WarmUp(Host) : null;
        Starting?.Invoke(Host);
        KestrovaGame.Start(Host);
        Check(StepFrames(() => Loaded(MainScene.Name) && !Loaded(BootScene.Name), 900), "the main scene did not come up:\n" + string.Join("\n", Errors));
        AssertLobbyScreens();
        // a player spends longer than that in the lobby before the first battle
        warmUp?.Wait();
    }

    /// <summary>Boots and waits for the lobby with its tab bar, then lets its show finish.</summary>
    public void BootToLobby()
    {
        Boot();
        WaitForLobby(600);
        RunSeconds(0.5f);
    }

    /// <summary>Steps until the lobby is shown on its own tab with the transition gone.</summary>
    public void WaitForLobby(int maxFrames = 600) =>
        Check(StepFrames(LobbyShown, maxFrames), "the lobby did not come up:\n" + string.Join("\n", Errors));

    public static bool LobbyShown() => Screen<LobbyController>().view.IsVisible && Screen<NavigationController>().activeTab == NavigationController.LobbyTab
        && Screen<TransitionController>().view.IsHidden;

    /// <summary>Selects the level and raises the phase hub's play event, then waits for the battle hub to prepare it.</summary>
    public BattleMaster Play(int levelIndex, Action<BattleMaster>? prepared = null)
    {
        Seeds();
        Settings.Get<LevelLibrary>()!.lastLevelIndex = levelIndex;
        OnLoop(GameManager.CallEventPlayGame);
        return Prepared(prepared);
    }

    /// <summary>
    /// Runs code as if inside a frame, so the async work it starts (deaths, spawns, zones) continues on the host's
    /// loop and not on the caller's thread.
    /// </summary>
    public static void OnLoop(Action action) => EngineTask.RunOnMainLoop(() =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>Presses the lobby's play button, then waits for the battle hub to prepare the level.</summary>
    public BattleMaster PlayFromLobby(Action<BattleMaster>? prepared = null)
    {
        Seeds();
        Click(Screen<LobbyController>().view.playButton);
        return Prepared(prepared);
    }

    /// <summary>Seeds both random sources with <see cref="Seed"/>.</summary>
    public void Seeds()
    {
        Rng.InitState(Seed);
        RandomHelper.rnd = new Random(Seed);
    }

    private BattleMaster Prepared(Action<BattleMaster>? prepared)
    {
        Check(GameManager.model.state == GameState.Prepare, $"the play event left the phase at {GameManager.model.state}, not Prepare");
        Check(StepFrames(() => Battle is { model.data: not null }, 600), "the battle scene did not prepare its level");
        var battle = Battle!;
        prepared?.Invoke(battle);
        return battle;
    }

    /// <summary>Takes a card when a card pick is open and can take one; false when there is none to take.</summary>
    public bool PickCard(int index = 0)
    {
        var cards = Screen<CardsController>();
        if (!cards.isVisible || cards.showedCards.Count == 0 || !cards.view.canSelectCard) return false;
        Picking?.Invoke(cards);
        cards.ForceSelectCard(index);
        return true;
    }

    /// <summary>Takes the card of an open ability pop-up, which holds game time until it is taken; false when none is open.</summary>
    public bool TakeAbility()
    {
        var popUp = Menu.Get<ActiveAbilityController>();
        if (popUp is not { isVisible: true } || popUp.view.elements.Length == 0 || popUp.view.elements[0].button is not { } take) return false;
        take.onClick.Invoke();
        return true;
    }

    /// <summary>Steps, taking the first card of every pick (and any announced ability), until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            if (condition()) return;
            PickCard();
            TakeAbility();
            Step();
        }
        Check(condition(), $"the condition did not hold within {maxSeconds} s");
    }

    /// <summary>One frame, then <see cref="Stepped"/>; false, without a step, once <see cref="Stopped"/> holds.</summary>
    public bool Step()
    {
        if (Stopped?.Invoke() == true) return false;
        Host.Step(FrameSeconds);
        Stepped?.Invoke();
        return true;
    }

    /// <summary>Steps, touching nothing, until the condition holds; false when it did not within <paramref name="maxSeconds"/> of frames.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds) => StepFrames(condition, (int)MathF.Ceiling(maxSeconds / Frame));

    private bool StepFrames(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Step()) return false;
        }
        return condition();
    }

    /// <summary>
    /// Steps the battle to its end and back to the lobby: every card pick takes its first card, the debriefing is
    /// collected, a newly unlocked hero's window is closed. <paramref name="eachFrame"/> sees the battle every frame
    /// it is alive, before those; an offer the battle end shows before its interstitial is closed. Returns the battle hub as it ended.
    /// </summary>
    public BattleMaster RunToLobby(BattleMaster battle, float maxSeconds, Action<BattleMaster>? eachFrame = null)
    {
        var debriefing = Screen<DebriefingController>();
        var unlock = Screen<CharacterUnlockController>();
        var offer = Menu.Get<OfferController>();
        bool unlockWasUp = false;
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (!battle.IsDestroyed) eachFrame?.Invoke(battle);
            PickCard();
            TakeAbility();
            if (debriefing.isVisible && !debriefing.isCollecting) ContinueDebriefing(debriefing);
            bool unlockUp = PressButtons ? unlock.view.IsVisible : unlock.isVisible;
            if (unlockUp)
            {
                // once a showing: a close tap can land on the debriefing still fading out above, and is tried again
                if (!unlockWasUp) _unlocked.Add(unlock.buildingData!);
                if (PressButtons) Click(unlock.view.closeButton);
                else unlock.Hide(false);
            }
            unlockWasUp = unlockUp;
            if (offer is { isVisible: true } && offer.view.IsVisible)
            {
                if (PressButtons) Click(offer.view.closeButton);
                else offer.CloseHandler();
            }
            if (battle.IsDestroyed && GameManager.model.state == GameState.Lobby && !Loaded(BattleScene.Name)) return battle;
            Step();
        }
        throw new DriverException($"the battle did not end and return to the lobby within {maxSeconds} s (round {battle.model.state}, wave {battle.model.wave}, " +
            $"debriefing {debriefing.isVisible}/{debriefing.isCollecting}, coins in air {Menu.Get<FlyingCoinsController>()?.flightsInAir}, unlock {unlock.isVisible}, phase {GameManager.model.state}, battle scene {Loaded(BattleScene.Name)}, timeScale {Time.timeScale})\n" +
            string.Join("\n", _log.TakeLast(40).Select(e => e.type + ": " + e.message)));
    }

    private void ContinueDebriefing(DebriefingController debriefing)
    {
        if (!PressButtons)
        {
            Debriefings++;
            debriefing.Continue();
            return;
        }
        var button = debriefing.view.continueButton!;
        if (!button.gameObject.activeInHierarchy || !button.interactable) return;
        Debriefings++;
        Click(button);
        Check(debriefing.isCollecting, "the continue button did not start the collection");
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames && Step(); i++) { }
    }

    /// <summary>A press and release of the pointer over the control's centre, a frame each.</summary>
    public void Click(Selectable? control)
    {
        Check(control is not null, "there is no control to click");
        // layout groups place their children in the frame's layout pass
        Engine.UI.Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        ((RectTransform)control!.transform).GetWorldCorners(c);
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        Input.MousePosition = new Vector2(centre.X, Renderer.ScreenHeight - centre.Y);
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>The lobby-side screens the game flow calls: the main scene makes every one of them.</summary>
    private static void AssertLobbyScreens()
    {
        Screen<LevelInfoController>();
        Screen<LobbyController>();
        Screen<NavigationController>();
        Screen<SettingsController>();
        Screen<CharacterUnlockController>();
        Screen<OfferController>();
    }

    private static void Check(bool condition, string failure)
    {
        if (!condition) throw new DriverException(failure);
    }

    /// <summary>Shuts the game, resets the facades and deletes the data folder.</summary>
    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        Facades.ResetAll();
        if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
    }
}

/// <summary>A window (or a renderer of its own) for the driver's game instead of the headless one; no input means the driver's scripted one.</summary>
public sealed record DriverBackend(IRenderer Renderer, IInputBackend? Input, IPlatform? Platform, string? ContentRoot);

/// <summary>A step of the driver that did not come about, with what was seen.</summary>
public sealed class DriverException(string message) : Exception(message);
