/*
 * Plays real battles and checks how automatic battle and the speed boost act on the time scale,
 * the energy, the card picks and the stored boost time. Input goes through GameDriver.OnLoop,
 * which runs it on the game loop, and Game.RunSeconds or StepUntil then lets the battle react.
 * Both features set the same Time.timeScale, so the tests cover them alone and together. The
 * remaining boost time lives in the TimeBoostData asset and not in the battle, which is why it can
 * outlast one.
 */
using Engine;
using Engine.Services;
using Engine.Tasks;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Snapshot;

/// <summary>Automatic battle and the game-speed boost in a real battle: the toggle, the speed, the building taps, the automatic picks, the boost time.</summary>
public sealed class AutoBattleAndBoostTests : SnapshotFixture
{
    private static InGameController Hud => GameDriver.Screen<InGameController>();
    private static BattleSettings Tuning => Settings.Get<BattleSettings>()!;
    /// <summary>
    /// Searched for on each access, because a new battle has its own timer. The exception gives a
    /// clear message when there is none, in place of a null reference later.
    /// </summary>
    private TimeBoostTimer Boost => EngineObject.FindObjectOfType<TimeBoostTimer>() ?? throw new InvalidOperationException("no speed boost in the battle");
    private TimeBoostData BoostData => Assets.Load<TimeBoostData>("TimeBoostData");
    private TimeBoostWidget Widget => Hud.GetTimeBoostWidget();

    /// <summary>
    /// Sets the switch itself and not the battle model, so the change takes the same path as a
    /// player's tap.
    /// </summary>
    private static void Toggle(bool on) => GameDriver.OnLoop(() => Hud.view.autoBattleToggle!.isOn = on);

    /// <summary>
    /// Adds exactly what is missing to the next level, so one pick opens: at 30 of 100 experience
    /// it adds 70.
    /// </summary>
    private void LevelUp(BattleMaster battle) =>
        GameDriver.OnLoop(() => EngineObject.FindObjectOfType<BattleExperience>()!.AddExperience(battle.model.maxExperience - battle.model.experience));

    [Fact]
    public void The_toggle_shows_when_the_settings_enable_it_and_runs_the_game_at_its_speed_until_switched_off()
    {
        var battle = Started();
        Assert.True(Hud.isAutoBattleButtonShown);
        Assert.True(Hud.view.autoBattleToggle!.transform.parent!.gameObject.activeSelf);
        Assert.False(battle.model.autoBattleActive);
        Toggle(true);
        Assert.True(battle.model.autoBattleActive);
        Assert.Equal(Tuning.autoBattleSettings.autoBattleSpeed, Time.timeScale);
        Toggle(false);
        Assert.False(battle.model.autoBattleActive);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_toggle_stays_hidden_when_the_settings_disable_it()
    {
        Game.BootToLobby();
        // Changed after the boot and before the battle starts, as the battle screen decides on the
        // toggle when it opens.
        Tuning.isAutoBattleEnabled = false;
        Game.Play(0);
        Assert.False(Hud.isAutoBattleButtonShown);
        Assert.False(Hud.view.autoBattleToggle!.transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void A_building_is_tapped_only_when_the_energy_pays_for_a_boost()
    {
        var battle = Started();
        int price = Tuning.energySettings.boostPrice;
        // One short of the price, so even a single tap would be a mistake. The short run that
        // follows gives automatic play time to act.
        battle.model.energy = price - 1;
        Toggle(true);
        Game.RunSeconds(0.05f);
        Assert.Equal(price - 1, battle.model.energy);
        // Paying once leaves price + 5 - price = 5.
        battle.model.energy = price + 5;
        Game.RunSeconds(0.05f);
        // one tap pays for the boost; further taps find it running and cost nothing
        Assert.Equal(5, battle.model.energy);
        Toggle(false);
        battle.model.energy = price + 5;
        // Waits until the boost bought above has run out, so a building could be boosted again.
        // With the toggle off nothing may be spent, and the upper bound leaves room for up to 5
        // energy gained meanwhile.
        Game.RunSeconds(Tuning.energySettings.boostDuration + 0.5f);
        Assert.InRange(battle.model.energy, price + 5, price + 10);
    }

    [Theory]
    [InlineData(BattleSettings.AutoBattleMode.Select1Card, 0)]
    [InlineData(BattleSettings.AutoBattleMode.Select2Card, 1)]
    [InlineData(BattleSettings.AutoBattleMode.Select3Card, 2)]
    public void A_pick_opened_while_it_is_on_takes_the_card_of_the_mode_by_itself(BattleSettings.AutoBattleMode mode, int index)
    {
        var battle = Started();
        Tuning.autoBattleSettings.autoBattleMode = mode;
        Toggle(true);
        var offered = new List<string>();
        // The offer is noted at the moment the pick opens, since automatic play may have answered
        // it by the time the test looks again.
        Cards.EventShow += _ => offered = Cards.GetShowedCards();
        LevelUp(battle);
        Assert.True(Game.StepUntil(() => offered.Count > 0, 10f), "no pick opened");
        Assert.Equal(3, offered.Count);
        string expected = offered[index];
        Assert.True(Game.StepUntil(() => !Cards.isVisible, 10f), "the pick was not answered");
        // The last card drawn must be the one at the mode's position: Select2Card has index 1, the
        // second of the three offered.
        Assert.Equal(expected, Cards.GetDrawCards()[^1]);
    }

    [Fact]
    public void A_pick_opened_while_it_is_off_waits_for_the_player()
    {
        var battle = Started();
        // A mode that would choose by itself is set on purpose, to show that the mode does nothing
        // without the toggle.
        Tuning.autoBattleSettings.autoBattleMode = BattleSettings.AutoBattleMode.SelectRandomCard;
        LevelUp(battle);
        Assert.True(Game.StepUntil(() => Cards.isVisible, 10f));
        Game.RunSeconds(2f);
        Assert.True(Cards.isVisible);
    }

    [Fact]
    public void Automatic_battle_and_the_boost_switched_off_in_either_order_leave_the_speed_of_what_is_still_on()
    {
        Started();
        // Thirty seconds are plenty, so the boost cannot run out during the test and change the
        // speed by itself.
        BoostData.SetTimeBoost(30f);
        float auto = Tuning.autoBattleSettings.autoBattleSpeed, boost = BoostData.boostAmount;
        Toggle(true);
        GameDriver.OnLoop(Boost.OnButtonClick);
        // With both on the faster one counts; the speeds are not multiplied. Switching one off
        // must fall back to the other and not to 1, and this is tried in both orders.
        Assert.Equal(Math.Max(auto, boost), Time.timeScale);
        Toggle(false);
        Assert.Equal(boost, Time.timeScale);
        Toggle(true);
        GameDriver.OnLoop(Boost.OnButtonClick);
        Assert.Equal(auto, Time.timeScale);
        Toggle(false);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Boost_time_counts_down_in_real_time_only_while_on_and_running_and_is_kept_when_switched_off()
    {
        Started();
        BoostData.SetTimeBoost(8f);
        GameDriver.OnLoop(Boost.OnButtonClick);
        Assert.True(BoostData.isTimeBoostActive);
        Assert.Equal(2f, Time.timeScale);
        Game.RunSeconds(1.7f);
        // 8 - 1.7 = 6.3, counted in real seconds. Counted in game time at double speed it would
        // lose 3.4 and show 4.6.
        Assert.Equal(6.3f, BoostData.timeBoostTimer, 0.02f);
        GameDriver.OnLoop(Boost.OnButtonClick);
        Assert.False(BoostData.isTimeBoostActive);
        Assert.Equal(1f, Time.timeScale);
        float kept = BoostData.timeBoostTimer;
        Game.RunSeconds(2f);
        Assert.Equal(kept, BoostData.timeBoostTimer);

        GameDriver.OnLoop(Boost.OnButtonClick);
        // The boost is still on here, but a stopped game must not use up its time. The same holds
        // below while an advertisement is on screen.
        TimeScaleWrapper.StopTime();
        Game.RunSeconds(1f);
        Assert.Equal(kept, BoostData.timeBoostTimer);
        GameDriver.OnLoop(Boost.OnButtonClick); // a tap while time is stopped is ignored
        Assert.True(BoostData.isTimeBoostActive);
        TimeScaleWrapper.ResumeTime();
        Assert.Equal(2f, Time.timeScale);
        AdWrapper.adShowed = true;
        Game.RunSeconds(1f);
        Assert.Equal(kept, BoostData.timeBoostTimer);
        AdWrapper.adShowed = false;
        Game.Host.Step(0.8f); // a long frame (the application was away) costs nothing
        Assert.Equal(kept, BoostData.timeBoostTimer);
        Game.RunSeconds(1f);
        // Once nothing holds it back, one real second costs one second again, within 0.02 for the
        // length of a frame.
        Assert.Equal(kept - 1f, BoostData.timeBoostTimer, 0.02f);
        Assert.Contains("Timer Stopped AdWrapper.adShowed = True", Game.Messages);
        Assert.Equal(2, Game.Messages.Count(m => m == "Timer Continued AdWrapper.adShowed = False"));
    }

    [Fact]
    public void The_boost_ends_when_its_time_runs_out_and_a_twentieth_of_a_second_counts_as_none()
    {
        Started();
        BoostData.SetTimeBoost(0.5f);
        GameDriver.OnLoop(Boost.OnButtonClick);
        Game.RunSeconds(0.6f);
        // The run overshoots the half second by a tenth, and the timer must stop at exactly 0 and
        // not go below it.
        Assert.Equal(0f, BoostData.timeBoostTimer);
        Assert.False(BoostData.isTimeBoostActive);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Widget.rvGroup!.activeSelf);
        // With no time left the label shows what a reward would bring, 15 seconds, and not 00:00.
        Assert.Equal("00:15", Widget.timeText!.text);

        BoostData.SetTimeBoost(0.05f);
        // At 0.05 the rest is treated as used up, so the tap below must not switch the boost on
        // for a single frame or so.
        Assert.False(Boost.HasBoostTimer());
        GameDriver.OnLoop(Boost.OnButtonClick);
        Assert.False(BoostData.isTimeBoostActive);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_reward_sets_the_full_time_and_the_time_left_carries_to_the_next_battle_of_the_run_but_not_across_a_restart()
    {
        var battle = Started();
        BoostData.SetTimeBoost(5f);
        GameDriver.OnLoop(Boost.ApplyReward);
        // The reward replaces the 5 seconds left; added to them it would give 20.
        Assert.Equal(15f, BoostData.timeBoostTimer);
        Assert.True(BoostData.isTimeBoostActive);
        Assert.Equal(2f, Time.timeScale);
        Assert.Contains(Game.Messages, m => m.Contains("rvTimeBoost"));
        Game.RunSeconds(7f);

        GameDriver.OnLoop(Hud.MoveToLobby);
        Game.RunToLobby(battle, 60f);
        Assert.Equal(1f, Time.timeScale);
        // 15 - 7 = 8. The way back to the lobby costs next to nothing, and the speed is normal
        // again there.
        Assert.Equal(8f, BoostData.timeBoostTimer, 0.1f);
        var next = Game.Play(0);
        // Answers the opening card pick if there is one, or goes on once the round is in battle.
        Assert.True(Game.StepUntil(() => Game.PickCard() || next.model.state == RoundState.Battle, 15f));
        Game.RunSeconds(0.5f);
        // The time carries over but does not start by itself. Because some is left, the label
        // shows it and the advertisement offer stays hidden.
        Assert.False(BoostData.isTimeBoostActive);
        Assert.False(Widget.rvGroup!.activeSelf);
        Assert.Equal(TimeBoostWidget.FormatTime(BoostData.timeBoostTimer), Widget.timeText!.text);
        Assert.Equal(8f, BoostData.timeBoostTimer, 0.1f);

        // A new boot starts a new run, and the asset must come back with its time at 0.
        Game.BootToLobby();
        Assert.Equal(0f, Assets.Load<TimeBoostData>("TimeBoostData").timeBoostTimer);
    }

    [Fact]
    public void A_tap_with_no_time_left_shows_the_advertisement_and_its_reward_starts_the_boost()
    {
        Started();
        Assert.True(Widget.rvGroup!.activeSelf);
        // Short delays and closing by itself let the advertisement run through without input and
        // well within the waiting limits.
        EngineServices.Get<DesktopAdNetwork>().settings = new AdNetworkSettings { loadDelaySeconds = 0.2f, displaySeconds = 0.5f, autoClose = true };
        // Pretends a local network is there, so the result does not depend on the machine's own
        // connection.
        EngineServices.Get<NetworkStatus>().overrideReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        AdWrapper.rewarded!.Request(true);
        // The advertisement has to be loaded before the tap, which would otherwise have nothing to
        // show.
        Assert.True(Game.StepUntil(() => AdWrapper.rewarded!.IsReady, 20f), "no rewarded advertisement loaded");
        GameDriver.OnLoop(Boost.OnButtonClick);
        Assert.True(Game.StepUntil(() => BoostData.isTimeBoostActive, 5f), "the reward did not start the boost");
        // The countdown may already have started when the wait ends, so up to one second of the 15
        // may be gone.
        Assert.InRange(BoostData.timeBoostTimer, 14f, 15f);
        Assert.False(Widget.rvGroup.activeSelf);
    }
}
