using Engine;
using Kestrova.Content;
using Kestrova.Content.UI;
using Kestrova.Tests.Boot;
using Vantrel.UI;

namespace Kestrova.Tests;

/// <summary>The whole game booted headless on a host: start-up to the main scene, and the lobby-side screens the game flow calls.</summary>
internal static class GameRoad
{
    public static bool Loaded(EngineHost host, string scene) => host.Scenes.GetSceneByName(scene) is { isLoaded: true };

    /// <summary>Marks every tutorial step done in the store, for runs that are about something else.</summary>
    public static T WithTutorialsDone<T>(T prefs) where T : Engine.Storage.IPreferenceStore
    {
        prefs.SetString("completedTutorials", string.Join('|', TutorialSteps.All));
        prefs.Save();
        return prefs;
    }

    /// <summary>Registers and starts the game, then steps until the main scene is up and the boot scene gone.</summary>
    public static void BootToMain(EngineHost host, float frame)
    {
        KestrovaGame.Register(host);
        KestrovaGame.Start(host);
        Assert.True(host.RunUntil(() => Loaded(host, MainScene.Name) && !Loaded(host, BootScene.Name), 900, frame), "the main scene did not come up");
    }

    /// <summary>The lobby-side screens the game flow calls, made when the main scene has not made them yet.</summary>
    public static void EnsureLobbyScreens(EngineHost host)
    {
        if (!host.Templates.Contains(ControllerViews.TemplatePath(LobbyController.ViewName))) LobbyTemplates.Register(host.Templates);
        var menu = new Menu();
        Ensure<LevelInfoController>(menu);
        Ensure<LobbyController>(menu);
        Ensure<NavigationController>(menu);
        Ensure<SettingsController>(menu);
        Ensure<CharacterUnlockController>(menu);
        Ensure<OfferController>(menu);
    }

    private static void Ensure<T>(Menu menu) where T : class, IController
    {
        if (Menu.Get<T>() is null) menu.Create<T>().Init();
    }

    /// <summary>Disposes the host, resets the game's facades and deletes the test's data folder.</summary>
    public static void TearDown(EngineHost host, string dataPath)
    {
        host.Dispose();
        GameFacades.Reset();
        if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true);
    }

    public static T Screen<T>() where T : class => Menu.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not created");
}
