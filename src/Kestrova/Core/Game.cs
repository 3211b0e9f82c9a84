using System.Globalization;
using Engine;
using Engine.UI;
using Quorvale.Inject;
using Quorvale.Utils;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The bootstrapper of the main scene. When created it builds the injection container and registers the
/// long-lived services; once every object of the scene exists it starts the application.
/// </summary>
[CreationOrder(-9999)]
public sealed class Game : QorAbstractBootstrapper
{
    public const string LogSender = "[Game]";

    public IInjectContainer? injectContainer;

    /// <summary>The screen canvas; every screen is created under its transform.</summary>
    public Canvas? canvas;
    public Canvas? canvasWorld;

    public LevelManager levelManager { get; set; } = null!;

    private GameManagerMaster _gameManagerMaster = null!;

    protected override void Configure(IInjectContainer aContainer)
    {
        injectContainer = aContainer;
        aContainer.RegisterSingleton(this);
        aContainer.RegisterSingleton(canvas ?? throw new InvalidOperationException("Game: the main canvas is not set"));
        levelManager = GetComponent<LevelManager>() ?? throw new InvalidOperationException("Game: no LevelManager beside the bootstrapper");
        aContainer.RegisterSingleton(levelManager);
        _gameManagerMaster = RegisterFound<GameManagerMaster>(aContainer);
        RegisterFound<AsyncPooler>(aContainer);
        RegisterFound<SoundManager>(aContainer);
        RegisterFound<FeedbackController>(aContainer);
        RegisterFound<CameraController>(aContainer);
        RegisterFound<OfferManager>(aContainer);
        // scenes made for a single screen carry no tutorial
        if (FindObjectOfType<TutorialMaster>() is { } tutorial) aContainer.RegisterSingleton(tutorial);
        // the store's content icons find the sprite library through the container
        aContainer.RegisterSingleton<ISpriteLookup>(Assets.Load<SpriteLibrary>(SpriteLibrary.AssetName));
        // the offers' level conditions read the completed levels through the container
        aContainer.RegisterSingleton<ILevelProgress>(Assets.Load<LevelLibrary>(nameof(LevelLibrary)));
        InitializeUI();
#if DEBUG
        InitializeDebugUI();
#endif
    }

    /// <summary>Creates the screen controllers, in their fixed order, under <see cref="canvas"/>.</summary>
    public void InitializeUI()
    {
        // the registry's fixed order: the cover (1st) and the dialog (5th); the other screens join at their places
        var menu = new Menu();
        menu.Create<TransitionController>();
        menu.Create<InGameController>();
        menu.Create<SettingsController>();
        menu.Create<TutorialController>();
        menu.Create<DialogController>();
        menu.Create<FlyingLabelController>();
        menu.Create<FlyingCoinsController>();
        menu.Create<LobbyController>();
        menu.Create<CardsController>();
        menu.Create<NavigationController>();
        menu.Create<BaseStatsUpgradeController>();
        menu.Create<BuildingsController>();
        menu.Create<BuildingUpgradeController>();
        menu.Create<DebriefingController>();
        menu.Create<SummonController>();
        menu.Create<BattleTextController>();
        menu.Create<LevelInfoController>();
        menu.Create<OfferBoxController>();
        menu.Create<OfferController>();
        menu.Create<StoreController>();
        menu.Create<LockScreenController>();
        menu.Create<BubbleTextController>();
        menu.Create<CharacterUnlockController>();
        menu.Create<ActiveAbilityController>();
        menu.Create<ActiveAbilityCollectionController>();
        menu.Create<PromoCodeController>();
    }

#if DEBUG
    /// <summary>The test panel, a developer's tool: debug builds only, and only where its template is registered.</summary>
    private static void InitializeDebugUI()
    {
        if (EngineHost.Current?.Templates.Contains(ControllerViews.TemplatePath(TestController.ViewName)) == true) new Menu().Create<TestController>();
    }
#endif

    protected override void Start()
    {
        QorDebug.enabled = true;
        Step("logging on");

        Application.targetFrameRate = 60;
        QualitySettings.vSyncCount = 0;
        Step("60 fps without vertical sync");

        var remote = RemoteConfig.instance ?? throw new InvalidOperationException("Game: the main scene has no RemoteConfig");
        remote.EventConfigUpdate += UpdateConfigHandler;
        Step("listening for remote configuration");

        Settings.InitializeSettings();
        Step("data assets initialised");

        Menu.InitializeControllers();
        Step("controllers initialised");

        LocWrapper.Init();
        // the texts are localized once at start, as a localization package does when it loads: screens that
        // wait for that first pass (the store) then take the next event as a real change of language
        LocWrapper.CallEventLanguageChanged();
        Step("localization started");

        PromoCodeService.CallClientRegistration();
        Step("promo-code registration started");

        _gameManagerMaster.CallEventPrepare();
        Step("phase hub prepared");

        StatsWrapper.GameStarted();
        Step("game start reported");
    }

    protected override void OnDestroy() => LocWrapper.Destroy();

    /// <summary>Takes the interstitial delay from the remote values; raised at most once.</summary>
    private void UpdateConfigHandler()
    {
        if (RemoteConfig.isInitialized) RemoteConfig.instance!.EventConfigUpdate -= UpdateConfigHandler;
        var config = new List<int> { 85 };
        RemoteConfig.GetConfigAsInt(ConfigId.InterCD, '/', config);
        AdWrapper.delayBetweenInterstitials = config[0];
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "UpdateConfigHandler: config.len = {0} config[0] = {1}", config.Count, config[0]));
        QorDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "IsUseDelay: {0}, Delay: {1} sec.", AdWrapper.isUseDelayBetweenInterstitials, AdWrapper.delayBetweenInterstitials), "[InterstitialSettings]");
    }

    private static T RegisterFound<T>(IInjectContainer container) where T : Component
    {
        var found = FindObjectOfType<T>() ?? throw new InvalidOperationException($"Game: the main scene has no {typeof(T).Name}");
        container.RegisterSingleton(found);
        return found;
    }

    private static void Step(string what) => QorDebug.Verbose("Start: " + what, LogSender);
}
