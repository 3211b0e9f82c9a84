/*
 * Drives the game through a GameDriver in a visible window and photographs it at fixed points of a
 * script. Main checks the arguments and the display, then calls Run, whose local functions share
 * one driver, the shot count and the battle objects looked up on the way. The script depends on
 * its order: lobby, unlocks, collection tab, battle, ability pop-up, aimed casts, meteors. Exit
 * code 0 stands for the expected number of shots, 1 for a run that failed and 2 for wrong
 * arguments or no display.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Kestrova;
using Kestrova.Harness;
using Vantrel;
using Vantrel.UI;

namespace AbilityShots;

/// <summary>
/// Plays a battle of the real game in a window with every hero unlocked and saves screenshots of the active
/// abilities: the collection tab, the pop-up, the aimed ghost and each of the seven casts, and a meteor strike.
/// usage: AbilityShots OUT_DIR [WIDTH HEIGHT]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 3))
        {
            Console.Error.WriteLine("usage: AbilityShots OUT_DIR [WIDTH HEIGHT]");
            return 2;
        }
        if (!RaylibWindow.IsDisplayAvailable())
        {
            Console.Error.WriteLine("no display found: run it in a desktop session or under xvfb-run");
            return 2;
        }
        var outDir = Path.GetFullPath(args[0]);
        int width = args.Length == 3 ? int.Parse(args[1], CultureInfo.InvariantCulture) : RaylibWindow.DefaultWidth;
        int height = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : RaylibWindow.DefaultHeight;
        Directory.CreateDirectory(outDir);
        try
        {
            return Run(outDir, width, height);
        }
        catch (DriverException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Run(string outDir, int width, int height)
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        // Using declarations are disposed in reverse order, so the driver goes first, then the
        // renderer, then the window they work on.
        using var window = new RaylibWindow("Kestrova hero abilities", width, height);
        using var renderer = new RaylibRenderer(window, contentRoot);
        using var game = new GameDriver(backend: new DriverBackend(renderer, new RaylibInput(), new RaylibPlatform(window), contentRoot))
        {
            Stopped = () => window.CloseRequested,
        };
        game.Boot();
        int shots = 0;

        bool Frame() => game.Step();
        // The request is made before the step, so the frame that follows supplies the picture;
        // every shot therefore also moves the game on by one frame.
        void Shot(string name)
        {
            window.RequestScreenshot(Path.Combine(outDir, name + ".png"));
            Frame();
            shots++;
        }
        // Some callers turn a false result into Fail; others ignore it and carry on once the time
        // limit has passed.
        bool Until(Func<bool> condition, float seconds) => game.StepUntil(condition, seconds);
        void Wait(float seconds) => game.RunSeconds(seconds);
        void OnLoop(Action action) => GameDriver.OnLoop(action);

        if (!Until(() => Menu.Get<LobbyController>() is not null && EngineObject.FindObjectOfType<GameManagerMaster>() is not null, 30f))
            return Fail("the lobby did not come up");
        var levels = Settings.Get<LevelLibrary>()!;
        levels.DebugUnlockLevel(4);
        foreach (var hero in Settings.Get<BuildingLibrary>()!.buildings) hero.Unlock();
        Wait(1.5f);
        var navigation = Menu.Get<NavigationController>()!;
        // The locks are refreshed after the unlocks above and before the switch, so the tab bar
        // reflects the new progress when the abilities tab opens.
        navigation.UpdateLockedTabs();
        navigation.SwitchTab(NavigationController.AbilitiesTab, false);
        Wait(1f);
        Shot("collection");
        navigation.SwitchTab(NavigationController.LobbyTab, true);
        Wait(0.5f);

        var gameManager = EngineObject.FindObjectOfType<GameManagerMaster>()!;
        // The index has to be in place before the play event; it is the same number that was
        // unlocked above.
        levels.lastLevelIndex = 4;
        gameManager.CallEventPlayGame();
        var cards = Menu.Get<CardsController>()!;
        var popUp = Menu.Get<ActiveAbilityController>()!;
        var hud = Menu.Get<InGameController>()!;
        if (!Until(() => cards.isVisible && cards.view.canSelectCard, 30f)) return Fail("the first card pick did not open");
        cards.ForceSelectCard(0);
        var battle = gameManager.GetMaster<BattleMaster>()!;
        var hub = gameManager.GetMaster<ActiveAbilityMaster>()!;
        var targeting = hub.GetComponent<ActiveAbilityTargeting>()!;
        var library = Settings.Get<ActiveAbilitiyLibrary>()!;
        Until(() => battle.model.state == RoundState.Battle, 10f);

        // the cards a few picks would bring: the archers' and the bone yard's keeps, then archer cards up to the threshold
        CardData Card(string id) => Assets.Load<CardData>(id);
        OnLoop(() => battle.CallEventAddCard([Card("CardArcher"), Card("CardSkeleton"), Card("Archer_Drill"), Card("Archer_Volley"), Card("Archer_EagleEye")]));
        if (!Until(() => popUp.isVisible, 20f)) return Fail("the archers' ability was not offered");
        Wait(0.6f);
        Shot("popup");
        popUp.view.elements[0].button!.onClick.Invoke();
        Wait(0.5f);
        Until(() => !cards.isVisible, 5f);

        // takes whatever holds game time (a card pick, the ability pop-up) until the field runs freely
        void Clear()
        {
            // Each round handles one obstacle and then looks again, because closing a card pick
            // can uncover the pop-up or the reverse. It returns early only when neither is visible
            // and the time scale is above zero. After 20 rounds it gives up silently, so callers
            // get a best effort and not a guarantee.
            for (int i = 0; i < 20; i++)
            {
                if (cards.isVisible && cards.view.canSelectCard) { cards.ForceSelectCard(0); Wait(1f); continue; }
                if (popUp.isVisible) { popUp.view.elements[0].button!.onClick.Invoke(); Wait(0.5f); continue; }
                if (!cards.isVisible && !popUp.isVisible && Time.timeScale > 0f) return;
                Wait(0.2f);
            }
        }

        // let raiders come onto the field
        Until(() => battle.model.enemyUnits.Count >= 6, 40f);
        Clear();
        var area = hub.refs.targetArea!.bounds;
        // The targeting handlers take screen positions, so world points are converted with the
        // main camera at the moment of each call.
        Vector2 Screen(Vector3 world) { var s = Camera.main!.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }
        Vector3 Raiders()
        {
            // Takes the first living enemy inside the target area. Height is flattened to z = 0
            // because Contains tests all three axes. With no such enemy it falls back to a point
            // one unit above the centre of the area.
            foreach (var e in battle.model.enemyUnits)
                if (e.IsAlive() && area.Contains(new Vector3(e.transform.position.X, e.transform.position.Y, 0f)))
                    return new Vector3(e.transform.position.X, e.transform.position.Y, 0f);
            return new Vector3(area.center.X, area.center.Y + 1f, 0f);
        }
        Vector3 Defenders() => new(0f, -1.2f, 0f);

        Clear();
        // level-ups wait while the shots are taken, so no card pick covers a cast
        battle.model.isShowCardsSelectDisabled = true;
        var ready = hud.GetActiveAbility();
        if (ready is null) return Fail("no ability button is ready");
        battle.model.energy = 20;
        ready.button!.onClick.Invoke();
        // The spot is read once, so the ghost, the drag out of range and the release all use the
        // same point even if the raider walks on.
        var at = Raiders();
        // The press lands beside the target and the move brings it there, as a drag would: for a
        // target at (1, 2) the press is at (1.3, 1.5).
        OnLoop(() => { targeting.PressHandler(Screen(at + new Vector3(0.3f, -0.5f, 0f))); targeting.MoveHandler(Screen(at)); });
        Frame();
        Shot("ghost");
        // This is 0.6 units below the lower edge of the area. The pointer is not released here, so
        // the same aim can be moved back into range and cast afterwards.
        OnLoop(() => targeting.MoveHandler(Screen(new Vector3(0f, area.min.Y - 0.6f, 0f))));
        Frame();
        Shot("ghost_out_of_range");
        OnLoop(() => targeting.MoveHandler(Screen(at)));
        Frame();
        OnLoop(() => targeting.ReleaseHandler(Screen(at)));
        Wait(0.25f);
        Shot("cast_ArrowRain");
        Wait(1f);

        void Cast(string abilityId, Vector3 point, float after)
        {
            Clear();
            // Energy is refilled before each cast, so what earlier casts used up cannot hold back
            // the next one.
            battle.model.energy = 20;
            hub.CallEventSelectAbility(library.GetAbility(abilityId));
            OnLoop(() => { targeting.PressHandler(Screen(point)); targeting.MoveHandler(Screen(point)); });
            Frame();
            OnLoop(() => targeting.ReleaseHandler(Screen(point)));
            Wait(after);
            Shot("cast_" + abilityId);
            Wait(0.8f);
        }
        Cast("WarCry", Defenders(), 0.2f);
        Cast("Sanctuary", Defenders() + new Vector3(0.8f, 0.3f, 0f), 0.2f);
        Cast("Blight", Raiders(), 0.25f);
        Cast("IronWall", new Vector3(0f, 0.8f, 0f), 0.6f);
        Cast("StormWall", new Vector3(0f, 2.4f, 0f), 0.8f);
        Cast("RaiseDead", new Vector3(0.6f, 0.2f, 0f), 1.3f);

        Clear();
        // meteors fall only while a wave runs
        Until(() => battle.model.state == RoundState.Battle && battle.model.enemyUnits.Count > 0, 60f);
        OnLoop(() => battle.CallEventActivateMeteorRain());
        Wait(0.75f);
        Shot("meteor");
        Console.WriteLine($"ability shots: {shots}");
        // The 12 are collection, popup, two ghosts, seven casts and the meteor; adding or removing
        // a shot means changing this number too.
        return shots == 12 ? 0 : 1;

        int Fail(string what)
        {
            Console.Error.WriteLine(what);
            return 1;
        }
    }
}
