/*
 * Runs the game host frame by frame in real time, puts the lobby into one requested screen and
 * saves the last frame. Main reads the options, builds the window, renderer and host, and calls
 * Stage once, in the first frame where the lobby tab is active. Stage sets the language, grants
 * the progress the screen needs and opens it; the remaining frames let it settle before the
 * picture. The frame count must therefore cover both the start-up and the screen's opening.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.Storage;
using Kestrova;
using Kestrova.Content;
using Vantrel;
using Vantrel.UI;

namespace LobbyShots;

/// <summary>
/// Starts the game as the desktop build does, on a data folder of its own, and once the lobby is up puts it
/// into one screen: the lobby, the heroes tab, the hero card or the settings window; the last of the given
/// frames is saved as a PNG. The progress it needs (levels completed, a hero's experience) is granted first.
/// </summary>
public static class Program
{
    /// <summary>
    /// A screen name listed here needs a matching case in Stage.
    /// </summary>
    private const string Usage =
        "usage: LobbyShots --screen lobby|heroes|herocard|settings|upgrades [--language CODE] --frames N --screenshot PATH.png --data-dir DIR";

    public static int Main(string[] args)
    {
        string screen = "lobby", language = "", shot = "", dataDir = "";
        int frames = 0;
        // Reads key and value in pairs. With five arguments the fifth is never read here, and the
        // odd count is rejected by the check below.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            var (key, value) = (args[i], args[i + 1]);
            switch (key)
            {
                case "--screen": screen = value; break;
                case "--language": language = value; break;
                case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--screenshot": shot = value; break;
                case "--data-dir": dataDir = value; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        if (frames <= 0 || shot.Length == 0 || dataDir.Length == 0 || args.Length % 2 != 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!RaylibWindow.IsDisplayAvailable())
        {
            Console.Error.WriteLine("no display found: run it in a desktop session or under xvfb-run");
            return 2;
        }

        Directory.CreateDirectory(dataDir);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var window = new RaylibWindow("Kestrova lobby shots");
        using var renderer = new RaylibRenderer(window, contentRoot);
        using var host = new EngineHost(new EngineHostOptions
        {
            Renderer = renderer,
            Input = new RaylibInput(),
            Platform = new RaylibPlatform(window),
            ContentRoot = contentRoot,
            DataPath = dataDir,
        });
        host.Log.WriteToConsole = true;
        // The preference store is set before the game is registered and started, so both steps run
        // against the given data folder.
        host.Prefs = new FilePreferenceStore(dataDir);
        KestrovaGame.Register(host);
        KestrovaGame.Start(host);

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        bool staged = false;
        for (int frame = 0; frame < frames; frame++)
        {
            if (window.CloseRequested) break;
            // The pattern also covers a navigation menu that does not exist yet; until it matches,
            // frames simply run on and are counted.
            if (!staged && Menu.Get<NavigationController>() is { activeTab: NavigationController.LobbyTab })
            {
                staged = true;
                Stage(screen, language);
            }
            // Requested before the step, so the last frame is the one captured: with 300 frames,
            // that is frame 299.
            if (frames == frame + 1) window.RequestScreenshot(shot);
            var now = clock.Elapsed;
            // The first step gets zero because no frame came before it. Later ones get the real
            // time between two readings taken ahead of the step, so a slow frame lengthens the
            // next delta.
            host.Step(frame == 0 ? 0f : (float)(now - last).TotalSeconds);
            last = now;
        }
        host.RequestQuit();
        if (window.LastScreenshot is null)
        {
            Console.Error.WriteLine($"LobbyShots: no screenshot was saved to {shot}");
            return 1;
        }
        // A saved picture is not enough: if the lobby never came up, the screen was not staged and
        // the run fails.
        return staged ? 0 : 1;
    }

    private static void Stage(string screen, string language)
    {
        if (language.Length > 0)
        {
            var settings = Menu.Get<SettingsController>()!;
            int index = settings.languages.ToList().IndexOf(language);
            settings.LanguageHandler(index);
            // The handler has already applied the language; this only brings the drop-down into
            // line without firing it again.
            settings.view.languageDropDown?.SetValueWithoutNotify(index);
        }
        var levels = Settings.Get<LevelLibrary>()!;
        var heroes = Settings.Get<BuildingLibrary>()!;
        var bar = Menu.Get<NavigationController>()!;
        switch (screen)
        {
            case "lobby":
                break;
            case "upgrades":
                levels.DebugUnlockLevel(3);
                bar.UpdateLockedTabs();
                GameWallet.ChangeBalance(CurrencyNameEnum.Money, 400);
                bar.SwitchTab(NavigationController.BaseUpgradeTab, false);
                break;
            case "heroes" or "herocard":
                levels.DebugUnlockLevel(3);
                heroes.GetBuilding("hero_archer").Unlock();
                var warrior = heroes.GetBuilding("hero_warrior");
                // Leaves the warrior 4 points past the maximum of the current level: with 3 of 10
                // it adds 10 - 3 + 4 = 11, giving 14. The lower bound of 0 keeps a hero already
                // further ahead from losing experience.
                warrior.AddExperience(Math.Max(0, warrior.GetMaxExpOnCurrentLevel() - warrior.experience + 4));
                heroes.GetBuilding("hero_archer").AddExperience(6);
                bar.UpdateLockedTabs();
                bar.SwitchTab(NavigationController.HeroesTab, false);
                // The card is opened on top of the heroes tab, so both screens share the
                // preparation above.
                if (screen == "herocard")
                    Menu.Get<BuildingUpgradeController>()!.SetBuildingData(warrior, false).Show(false);
                break;
            case "settings":
                Menu.Get<SettingsController>()!.Show(false);
                break;
            default:
                throw new ArgumentException("unknown screen " + screen);
        }
    }
}
