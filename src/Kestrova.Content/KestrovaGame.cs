using Engine;

namespace Kestrova.Content;

/// <summary>The game's entry: its scenes and templates, and the start of a run (boot scene first).</summary>
public static class KestrovaGame
{
    /// <summary>Registers the game's scenes by name and build index, and its templates.</summary>
    public static void Register(EngineHost host)
    {
        RegisterScenes(host, MainScene.Build);
        RegisterTemplates(host);
    }

    /// <summary>
    /// Registers the game's scenes and leaves its templates, and <paramref name="beforeMainScene"/>, to the main
    /// scene's build, which the boot scene makes while its logos show: the first frame does not wait for them.
    /// For a run that starts with the boot scene; nothing may make a template before the main scene is built.
    /// </summary>
    public static void RegisterForStart(EngineHost host, Action? beforeMainScene = null)
    {
        bool templates = false;
        RegisterScenes(host, scene =>
        {
            if (!templates)
            {
                templates = true;
                RegisterTemplates(host);
                beforeMainScene?.Invoke();
            }
            MainScene.Build(scene);
        });
    }

    private static void RegisterScenes(EngineHost host, Action<Scene> buildMain)
    {
        host.Scenes.Register(BootScene.Name, BootScene.BuildIndex, BootScene.Build);
        host.Scenes.Register(MainScene.Name, MainScene.BuildIndex, buildMain);
    }

    private static void RegisterTemplates(EngineHost host)
    {
        UnitTemplates.Register(host);
        BattleContent.Register(host);
        UI.UiTemplates.Register(host.Templates);
        UI.BattleScreenTemplates.Register(host.Templates);
        UI.LobbyTemplates.Register(host.Templates);
#if DEBUG
        UI.TestViewTemplate.Register(host.Templates);
#endif
    }

    /// <summary>
    /// Starts reading every data asset once on a worker thread (<see cref="AssetWarmUp"/>) and, on another, the
    /// other first uses of the start (<see cref="StartUpWarmUp"/>), so the main scene, built under the logos, the
    /// bootstrapper's start when they end and the first battle find them warm; the title card's emblem is painted
    /// on a third meanwhile. Call it before <see cref="Start"/>; the desktop calls it before its window opens.
    /// </summary>
    public static Task WarmUp(string contentRoot, CancellationToken stop = default)
    {
        TitleSceneArt.PaintAhead();
        // side by side: the reading lasts about as long as the logos, and the start's own first uses are due when they end
        var startUp = StartUpWarmUp.Start(stop);
        return Task.WhenAll(AssetWarmUp.Start(contentRoot, typeof(KestrovaGame).Assembly, stop), startUp);
    }

    /// <inheritdoc cref="WarmUp(string, CancellationToken)"/>
    public static Task WarmUp(EngineHost host, CancellationToken stop = default) => WarmUp(host.ContentRoot, stop);

    /// <summary>
    /// Paints every unit kind's art on a worker (once), so no fight makes it at a kind's first spawn. The desktop
    /// starts it when the lobby first shows; a battle being built starts it at the latest.
    /// </summary>
    public static Task PaintUnitsAhead(EngineHost host) =>
        Engine.Services.EngineServices.Find<UnitTemplates.UnitArt>(host)?.PaintAhead() ?? Task.CompletedTask;

    /// <summary>
    /// Compiles on a worker (once) what a first battle meets that the start does not need: the generic code the
    /// game's IL reaches only at run time (calls through constraints, overrides, generic virtual methods, vector
    /// math) and every method's entry. The desktop starts it when the lobby first shows, so it does not take the
    /// start's cores; a player's time in the lobby covers it.
    /// </summary>
    public static Task WarmUpForBattle() => StartUpWarmUp.StartForBattle();

    /// <summary>True while the lobby screen is up.</summary>
    public static bool IsLobbyShowing => global::Menu.Get<Vantrel.UI.LobbyController>() is { isVisible: true };

    /// <summary>
    /// Starts a run on a host whose scenes are registered: the report-event analytics service is activated
    /// before any scene loads, then the boot scene loads.
    /// </summary>
    public static AsyncOperation Start(EngineHost host)
    {
        host.MakeCurrent();
        ReportEventActivator.Activate();
        return host.Scenes.LoadSceneAsync(BootScene.BuildIndex);
    }
}
