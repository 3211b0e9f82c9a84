/*
 * Plays two battles of the first level in a window and saves pictures when the game reaches chosen
 * moments. Run sets up the driver and calls PlayLevel twice: a full battle with the doubled
 * reward, then a shorter set of shots with language switches. PlayLevel polls the game once per
 * loop round, answers card picks, tracks battle and wave time, and leaves when the lobby returns
 * after the debriefing. The battles share the game's progress and language, so the second starts
 * from what the first left behind.
 */
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.Services;
using Kestrova;
using Kestrova.Harness;
using Vantrel;
using Vantrel.UI;

namespace BattleScreensShots;

/// <summary>
/// Plays level 1 of the real game in a window, at a fixed step, taking the choices a player would (the first
/// card of every pick, continue on the debriefing), and saves screenshots of the card pick, the battle at its
/// first and second wave, and the debriefing; the second battle switches to German while the pick and the
/// debriefing are open. The tutorial steps are marked done: they hold the battle for taps of their own.
/// usage: BattleScreensShots OUT_DIR [WIDTH HEIGHT]
/// </summary>
public static class Program
{
    /// <summary>
    /// Seconds counted for each loop round in PlayLevel; it must match the driver's frame length
    /// for the wave and battle thresholds to mean game seconds.
    /// </summary>
    private const float Step = 1f / 60f;

    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 3))
        {
            Console.Error.WriteLine("usage: BattleScreensShots OUT_DIR [WIDTH HEIGHT]");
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
        using var window = new RaylibWindow("Kestrova battle screens", width, height);
        using var renderer = new RaylibRenderer(window, contentRoot);
        using var game = new GameDriver(backend: new DriverBackend(renderer, new RaylibInput(), new RaylibPlatform(window), contentRoot))
        {
            Stopped = () => window.CloseRequested,
        };
        game.Boot();
        // The window size goes into each file name, so runs at different sizes can share a folder:
        // cards_first_720x1280.png, for example.
        string tag = $"{width}x{height}";

        bool Frame() => game.Step();
        void Shot(string name)
        {
            window.RequestScreenshot(Path.Combine(outDir, $"{name}_{tag}.png"));
            Frame();
        }
        bool Until(Func<bool> condition, float seconds) => game.StepUntil(condition, seconds);
        void Wait(float seconds) => game.RunSeconds(seconds);

        if (!Until(() => Menu.Get<LobbyController>() is not null && EngineObject.FindObjectOfType<GameManagerMaster>() is not null, 30f))
        {
            Console.Error.WriteLine("the lobby did not come up");
            return 1;
        }
        Wait(2f);
        var gameManager = EngineObject.FindObjectOfType<GameManagerMaster>()!;

        var cards = Menu.Get<CardsController>()!;
        var hud = Menu.Get<InGameController>()!;
        var debriefing = Menu.Get<DebriefingController>()!;
        // The unlock window and the flying labels may be missing, and later uses check for null;
        // the three menus above are required.
        var unlock = Menu.Get<CharacterUnlockController>();
        var labels = Menu.Get<FlyingLabelController>()?.view;
        var ads = EngineServices.Get<DesktopAdNetwork>();

        bool LastWaveUp()
        {
            if (labels is null) return false;
            // Pooled labels can be inactive and still carry old text, so only active ones count.
            // The match is on the English wording; a translated label is not recognised.
            foreach (var label in labels.PoolOf(BattleEnemies.WaveLabelKind))
                if (label.gameObject.activeInHierarchy && label.labelText?.text == "Last Wave") return true;
            return false;
        }
        // a pick opened while the wave label flies, as the level-up pick opens it
        void OpenPick()
        {
            var battleMaster = gameManager.GetMaster<BattleMaster>()!;
            // Both handlers are set before Show. The stop on showing is paired with the resume on
            // selection, so the pick must be answered or the battle stays halted; the chosen card
            // then goes to the battle.
            cards.SetOnShown(TimeScaleWrapper.StopTime).SetOnSelected(picked =>
            {
                TimeScaleWrapper.ResumeTime();
                battleMaster.CallEventAddCard(picked);
            });
            cards.Show(false);
        }

        var localization = EngineServices.Get<Localization>();
        // the screen as it is, then the same screen a moment after the switch to German
        void ShotSwitching(string name)
        {
            Shot(name);
            // The language stays German after this function; a caller that needs English must set
            // it back, as the first card pick does.
            localization.CurrentLanguage = "de";
            Wait(0.3f);
            Shot(name + "_de");
        }

        // one battle of level 1; suffix names its screens; doubled presses "Get x2" on the debriefing;
        // switching turns to German on the open pick (then back) and on the open debriefing
        int PlayLevel(string suffix, bool doubled, bool full, bool switching = false)
        {
            Settings.Get<LevelLibrary>()!.lastLevelIndex = 0;
            gameManager.CallEventPlayGame();
            if (!Until(() => cards.isVisible, 30f)) return Fail("the first card pick did not open");
            Wait(1f);
            if (switching)
            {
                ShotSwitching("cards_first" + suffix);
                localization.CurrentLanguage = "en";
                Wait(0.1f);
            }
            else Shot("cards_first" + suffix);
            cards.ForceSelectCard(0);

            // Flags that start true mark shots as already taken. With full false, the HUD, wave,
            // level-up and last-wave shots are skipped and still pass the final check; the
            // debriefing shot is wanted in both battles, so it starts false.
            bool hudShot = !full, secondPick = !full, lastWaveShot = !full, debriefShot = false;
            bool wave1Shot = !full, wave2Shot = !full;
            float waveTime = 0f;
            // Waves count from 0, so -1 makes the first wave register as a change and start its
            // clock.
            int lastWave = -1;
            float battleTime = 0f;
            // The cap is 600 / (1/60), about 36000 rounds or ten minutes of game time; frames run
            // inside Shot, Wait and Until come on top.
            for (int i = 0; i < 600f / Step; i++)
            {
                var battle = gameManager.GetMaster<BattleMaster>();
                if (!lastWaveShot && LastWaveUp() && !cards.isVisible)
                {
                    lastWaveShot = true;
                    OpenPick();
                    // The shot is taken even if the cards are not ready within two seconds. The
                    // pick stays open on purpose: the block below selects its card.
                    Until(() => cards.view.IsVisible && cards.view.canSelectCard, 2f);
                    Shot("cards_last_wave" + suffix);
                }
                if (cards.isVisible && cards.view.canSelectCard && cards.showedCards.Count > 0)
                {
                    // The opening pick was answered before the loop, so a turn of 2 or more means
                    // a later one.
                    if (!secondPick && cards.turn >= 2)
                    {
                        secondPick = true;
                        Until(() => cards.view.IsVisible, 2f);
                        Wait(0.3f);
                        Shot("cards_level_up" + suffix);
                    }
                    cards.ForceSelectCard(0);
                }
                if (battle is { model.state: RoundState.Battle } && hud.isVisible)
                {
                    // The clocks advance only in the battle state with the HUD visible, and by one
                    // step per round, so time spent in Wait or Shot is not counted.
                    battleTime += Step;
                    if (battle.model.wave != lastWave)
                    {
                        // The wave clock is reset before the step is added, so the first round of
                        // a wave reads one step and not the time of the previous wave.
                        lastWave = battle.model.wave;
                        waveTime = 0f;
                    }
                    waveTime += Step;
                    // each wave once its raiders have met the defenders
                    if (!wave1Shot && lastWave == 0 && waveTime > 9f && !cards.isVisible)
                    {
                        wave1Shot = true;
                        Shot("battle_wave1" + suffix);
                    }
                    if (!wave2Shot && lastWave == 1 && waveTime > 6f && !cards.isVisible)
                    {
                        wave2Shot = true;
                        Shot("battle_wave2" + suffix);
                    }
                }
                if (!hudShot && battleTime > 14f && battle is { model.enemyUnits.Count: > 2 } && !cards.isVisible)
                {
                    hudShot = true;
                    Shot("hud" + suffix);
                }
                // Waits until the continue button is active and no collecting is under way, so
                // that the presses below come when the screen can take them.
                if (debriefing.isVisible && !debriefing.isCollecting && debriefing.view.continueButton!.gameObject.activeInHierarchy)
                {
                    // Only the picture is limited to once; the button press below runs in any
                    // round where the debriefing is ready.
                    if (!debriefShot)
                    {
                        debriefShot = true;
                        Wait(0.5f);
                        if (switching) ShotSwitching("debriefing" + suffix);
                        else Shot("debriefing" + suffix);
                    }
                    if (doubled)
                    {
                        debriefing.GetDoubled();
                        Until(() => ads.isShowing, 2f);
                        Wait(0.5f);
                        Shot("debriefing_ad" + suffix);
                        // watched to the end, then closed with its close button
                        Wait(8f);
                        ads.Close();
                        Wait(0.3f);
                        Shot("debriefing_x2" + suffix);
                    }
                    else
                    {
                        debriefing.Continue();
                        Wait(0.45f);
                        Shot("debriefing_collecting" + suffix);
                    }
                }
                if (unlock is { isVisible: true }) unlock.Hide(false);
                // The debriefing shot is part of the test so that a lobby state seen before the
                // battle is over cannot end the loop.
                if (debriefShot && gameManager.model.state == Kestrova.GameState.Lobby) break;
                if (!Frame()) return 1;
            }
            Wait(1f);
            Console.WriteLine($"screens{suffix}: hud {hudShot}, waves {wave1Shot}/{wave2Shot}, second pick {secondPick}, last wave {lastWaveShot}, debriefing {debriefShot}");
            // The HUD and level-up shots appear in the printed summary but do not affect the
            // result.
            return wave1Shot && wave2Shot && debriefShot && lastWaveShot ? 0 : 1;
        }

        int result = PlayLevel("", doubled: true, full: true);
        Shot("lobby_after");
        // The second battle runs whatever the first returned, and the or keeps a failure of
        // either: 1 | 0 is still 1.
        result |= PlayLevel("_switch", doubled: false, full: false, switching: true);
        // German was switched on at the debriefing and not reset, which is why this lobby is the
        // translated one.
        Shot("lobby_de");
        return result;

        int Fail(string what)
        {
            Console.Error.WriteLine(what);
            return 1;
        }
    }
}
