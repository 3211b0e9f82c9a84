/*
 * Checks the battle's head-up display through its controller, its view and a BattleMaster whose
 * model holds health, energy and round state. The constructor shows the display once for every
 * test; the tests then set values or tap buttons, step time, and read the view or the battle's
 * events. Calling Show(false) again stands for the start of another battle. Dialogs come from the
 * shared Menu, and the tests of offers and the meteor start the advertisement helpers first.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The head-up display: what the battle writes on it, the exit dialog around game time, the ability selection and the offers.</summary>
public sealed class HeadUpDisplayTests : BattleScreensFixture
{
    private readonly InGameController _hud;
    private readonly BattleMaster _battle;

    /// <summary>
    /// The controllers are created before Menu.InitializeControllers runs, and the base starts at
    /// full health, 100 of 100. The closing 0.4 s gives the display time to appear before a test
    /// taps it.
    /// </summary>
    public HeadUpDisplayTests()
    {
        _hud = Create<InGameController>();
        Create<DialogController>();
        Menu.InitializeControllers();
        _battle = new GameObject("Battle").AddComponent<BattleMaster>();
        _battle.model.baseHealth = _battle.model.baseMaxHealth = 100;
        _hud.Show(false);
        RunSeconds(0.4f);
    }

    private InGameView View => _hud.view;

    /// <summary>
    /// The name and the id are the same string, so the tests can recognise an ability by the id
    /// that events and save data carry.
    /// </summary>
    private static ActiveAbilityData Ability(string id, float cooldown = 30f) => new() { name = id, abilityId = id, timerDuration = cooldown };

    /// <summary>
    /// Clicks the middle of the button and runs one frame, so the effects of the tap can be read
    /// straight after the call.
    /// </summary>
    private void Tap(Button button)
    {
        Click(CentreOf((RectTransform)button.transform));
        Run(1);
    }

    [Fact]
    public void What_the_battle_sets_is_what_the_player_reads()
    {
        // The energy text is passed in separately from the amounts: the label reads "3/5" as
        // given, while the fill comes from 7 / 10 = 0.7. The health text is built from its two
        // numbers.
        _hud.SetWave(2, 5).SetLevelNumber(3).SetTimer("00:42").SetBaseHealth(85, 100, true).SetEnergy(7, 10, "3/5", true);
        Assert.Equal("Wave 2/5", View.waveText!.text);
        Assert.Equal("Level 3", View.battleNumberText!.text);
        Assert.Equal("00:42", View.timerText!.text);
        Assert.Equal("85/100", View.healthBar!.progressText!.text);
        Assert.Equal("3/5", View.energyBar!.progressText!.text);
        Assert.Equal(0.7f, View.energyBar.progressForward!.fillAmount, 3);
    }

    [Fact]
    public void The_exit_button_stops_game_time_and_asks_before_leaving_and_Stay_lets_the_battle_go_on()
    {
        // A default other than 1 lets the end of the test tell a return to the running speed from
        // a plain reset to 1.
        TimeScaleWrapper.SetDefaultScale(1.5f, true); // a running speed boost
        Tap(View.lobbyButton!);
        Assert.True(TimeScaleWrapper.isPaused);
        var dialog = Menu.Get<DialogController>()!.view;
        // Game time is stopped here, so the dialog has to open without it.
        RunSeconds(0.4f);
        Assert.Equal("Exit", dialog.titleText!.text);
        Assert.Equal("Exit level?\r\nBattle progress will be lost.", dialog.activeLayot!.descriptionText!.text);
        Assert.Equal(["Exit", "Stay"], dialog.buttons.Select(b => b.buttonText!.text));
        // With no close button, the dialog's own buttons are the offered answers: index 0 is Exit
        // and index 1 is Stay.
        Assert.False(dialog.closeButton!.gameObject.activeSelf);

        Tap(dialog.buttons[1].button!);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.Equal(1.5f, Time.timeScale);
        Assert.Equal(RoundState.None, _battle.model.state);
    }

    [Fact]
    public void Leaving_through_Exit_ends_the_battle_and_game_time_stays_stopped_under_the_debriefing()
    {
        var results = new List<BattleCompleteState>();
        // The handler stops time while the exit is being carried out. If closing the dialog
        // resumed time afterwards, the battle would run on under the debriefing; the checks on
        // isPaused and timeScale guard against that.
        _battle.EventFinish += r =>
        {
            results.Add(r);
            TimeScaleWrapper.StopTime(); // what the debriefing does when it opens
        };
        Tap(View.lobbyButton!);
        var dialog = Menu.Get<DialogController>()!.view;
        RunSeconds(0.4f);
        Tap(dialog.buttons[0].button!);
        RunSeconds(0.5f);

        // Comparing the whole list also proves that the finish event came once.
        Assert.Equal([BattleCompleteState.Exit], results);
        Assert.Equal(RoundState.Finished, _battle.model.state);
        Assert.True(TimeScaleWrapper.isPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(_hud.isVisible);
    }

    [Fact]
    public void One_ability_is_selected_at_a_time_and_tapping_the_selected_one_cancels()
    {
        var a = Ability("Rampage");
        var b = Ability("Frost");
        var c = Ability("Storm");
        _hud.AddActiveAbility(a);
        _hud.AddActiveAbility(b);
        _hud.AddActiveAbility(c);
        // The third ability is left unready on purpose, so the later checks can show that
        // selecting and cancelling do not touch a button that is still charging.
        _hud.SetReadyActiveAbility(a);
        _hud.SetReadyActiveAbility(b);
        var seen = new List<string?>();
        // Cancelling raises the event with null in place of an ability, so handlers have to accept
        // null.
        _hud.EventActivateAbility += d => seen.Add(d?.abilityId);
        ActiveAbilityButton Button(ActiveAbilityData d) => View.FindButton(d)!;
        Run(1);

        Tap(Button(a).button!);
        Assert.Equal([ActiveAbilityButton.ButtonState.Activated, ActiveAbilityButton.ButtonState.Ready, ActiveAbilityButton.ButtonState.Charge], new[] { a, b, c }.Select(d => Button(d).state));
        Tap(Button(b).button!);
        Assert.Equal([ActiveAbilityButton.ButtonState.Ready, ActiveAbilityButton.ButtonState.Activated], new[] { a, b }.Select(d => Button(d).state));
        Tap(Button(b).button!);
        Assert.Equal([ActiveAbilityButton.ButtonState.Ready, ActiveAbilityButton.ButtonState.Ready, ActiveAbilityButton.ButtonState.Charge], new[] { a, b, c }.Select(d => Button(d).state));
        // Going from one ability straight to another reports just the new one. The null comes from
        // the last tap, which cancels the selected Frost.
        Assert.Equal(["Rampage", "Frost", null], seen);
        // the newest button stands first; the meteor's slot stays last
        Assert.Same(Button(c).transform, View.activeAbilitiesContainer!.GetChild(0));
        Assert.Equal("Meteor Slot", View.activeAbilitiesContainer.GetChild(View.activeAbilitiesContainer.childCount - 1).name);
    }

    [Fact]
    public void A_cooldown_counts_down_in_game_time_and_a_one_off_next_timer_overrides_the_ability_once()
    {
        var a = Ability("Rampage", 65.4f);
        _hud.AddActiveAbility(a);
        var button = View.FindButton(a)!;
        // Progress charges the button: 9 of 10 leaves it in Charge, and reaching 10 of 10 makes it
        // ready.
        button.SetProgress(9, 10);
        Assert.Equal(ActiveAbilityButton.ButtonState.Charge, button.state);
        Assert.Equal("9/10", button.progressText!.text);
        button.SetProgress(10, 10);
        Assert.True(button.IsReady());

        _hud.StartCooldownActiveAbility(a);
        Run(2);
        Assert.Equal(ActiveAbilityButton.ButtonState.Cooldown, button.state);
        // Two frames take about 0.03 s off 65.4 s, and the remaining 65.37 s is shown as whole
        // seconds, 01:05. EndsWith leaves room for text before the time.
        Assert.EndsWith("01:05", button.timerText!.text);
        Assert.Equal("Rampage", _hud.GetActiveAbilitiesSaveData().Single().abilityId);
        Assert.InRange(_hud.GetActiveAbilitiesSaveData().Single().timer, 65f, 65.4f);

        TimeScaleWrapper.StopTime();
        // 70 s is longer than the whole cooldown, so it would have ended here if it ran on real
        // time.
        RunSeconds(70f);
        Assert.Equal(ActiveAbilityButton.ButtonState.Cooldown, button.state);
        TimeScaleWrapper.ResumeTime();
        // Nothing was used up during the stop, so about 65.4 s are still to go and 66 s finish
        // them.
        RunSeconds(66f);
        Assert.True(button.IsReady());

        // The 15 s apply to the next cooldown and are then forgotten: the one after it is back at
        // the ability's own 65.4 s.
        button.SetNextTimer(15f);
        button.StartCooldown();
        Assert.Equal(15f, button.GetTimerTime());
        RunSeconds(15.5f);
        Assert.True(button.IsReady());
        button.StartCooldown();
        Assert.Equal(65.4f, button.GetTimerTime(), 3);
    }

    [Theory]
    [InlineData(100, false)] // a full base never asks for a shield
    [InlineData(91, false)]
    [InlineData(90, true)]
    public void The_shield_offer_is_ready_from_ninety_percent_of_the_base_health_down(int health, bool ready)
    {
        // The assignment inside the argument gives the battle's model and the display the same
        // health, so the offer sees one value whichever of them it reads.
        _hud.SetBaseHealth(_battle.model.baseHealth = health, 100, true);
        Assert.Equal(ready, View.healhtButton!.state == AdConditionButton.ButtonState.Ready);
        Assert.Equal(ready, View.healhtButton.activePanel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1f, false)]
    public void The_energy_offer_is_ready_from_ninety_percent_of_the_maximum_down(float share, bool ready)
    {
        int max = Settings.Get<BaseStatsData>()!.GetParamValue<int>(BaseUpgradeParamName.MaxEnergy);
        // Rounding down keeps the amount at or below the share. With a maximum of 15, for example,
        // 13.5 becomes 13, which is under ninety percent, while 14 would be above it.
        _battle.model.energy = (int)MathF.Floor(max * share);
        _hud.Show(false); // the offer is checked at every battle start, then at every energy change
        _hud.SetEnergy(_battle.model.energy, max, "", true);
        Assert.Equal(ready, View.energyButton!.state == AdConditionButton.ButtonState.Ready);
    }

    [Fact]
    public void A_granted_shield_offer_covers_the_base_and_is_spent_for_the_rest_of_the_run()
    {
        StartAds();
        // Starts at a value no duration would have, so the later comparison fails if the event is
        // not raised.
        float shield = -1f;
        _battle.EventAddShieldToBase += s => shield = s;
        _hud.SetBaseHealth(_battle.model.baseHealth = 50, 100, true);
        var offer = View.healhtButton!;
        // the offer appeared under a finger that may have aimed elsewhere: a tap at once is not taken
        Tap(offer.GetComponent<Button>()!);
        Assert.False(AdNetwork.isShowing);
        Assert.Equal(AdConditionButton.ButtonState.Ready, offer.state);
        // Waits out exactly the time during which early taps are ignored, so the same tap now
        // opens the advertisement.
        RunSeconds(OpeningTapGuard.IgnoreSeconds);
        Tap(offer.GetComponent<Button>()!);
        WatchAd();
        Assert.Equal(Settings.Get<BaseStatsData>()!.shieldDuration, shield);
        Assert.Equal(AdConditionButton.ButtonState.Cooldown, offer.state);

        _hud.Show(false); // the next battle
        // 20 of 100 is far below the ninety percent limit, so health alone would make the offer
        // ready. It stays NotReady because it was already used once, and a new battle does not
        // reset that count.
        _hud.SetBaseHealth(_battle.model.baseHealth = 20, 100, true);
        Assert.Equal(AdConditionButton.ButtonState.NotReady, offer.state);
        Assert.Equal(1, offer.executeCount);
    }

    [Fact]
    public void The_meteor_fires_only_after_a_paid_out_advertisement_and_then_counts_its_cooldown_down()
    {
        // Automatic closing is off because this test needs both endings: one advertisement closed
        // without a reward and one closed after it has run.
        StartAds(autoClose: false);
        int strikes = 0;
        _battle.EventActivateMeteorRain += () => strikes++;
        _hud.ShowMeteorButton(true);
        var meteor = View.meteorButton!;
        Assert.Equal(AdAbilityButton.ButtonState.Ready, meteor.state);

        Tap(meteor.GetComponent<Button>()!);
        CloseAdWithoutReward();
        Assert.Equal(0, strikes);
        // Without a reward neither the strike nor the cooldown happens, so the player can try
        // again.
        Assert.Equal(AdAbilityButton.ButtonState.Ready, meteor.state);
        RunSeconds(0.4f); // the next advertisement loads

        Tap(meteor.GetComponent<Button>()!);
        // The advertisement runs for 0.6 s before it is closed, and this time the close counts as
        // paid out.
        RunSeconds(0.6f);
        AdNetwork.Close();
        Run(2);
        Assert.Equal(1, strikes);
        Assert.Equal(AdAbilityButton.ButtonState.Cooldown, meteor.state);
        // The half second absorbs the frames already run since the close: a little under 75.5 s
        // remain, which shows as 01:15.
        RunSeconds(meteor.timerDuration - 75.5f); // 75 s and a fraction left
        Assert.Equal("01:15", meteor.timerText!.text);
    }

    [Fact]
    public void The_experience_group_fades_in_from_nothing_and_follows_only_the_fence_height()
    {
        Assert.Equal(0f, View.progressGroup!.alpha);
        _hud.ShowProgressGroup(true, false);
        Run(2);
        // After two frames the value has to be strictly between the ends, which tells a fade from
        // a jump to full.
        Assert.InRange(View.progressGroup.alpha, 0.01f, 0.9f);
        RunSeconds(1f);
        Assert.Equal(1f, View.progressGroup.alpha);

        var rt = (RectTransform)View.progressGroup.transform;
        _hud.SetProgressGroupPosition(new Vector3(2f, -2f, 0f));
        var first = rt.anchoredPosition;
        // Same height, opposite side: the group must not move, because its horizontal place is the
        // view's fixed offset.
        _hud.SetProgressGroupPosition(new Vector3(-2f, -2f, 0f));
        Assert.Equal(first, rt.anchoredPosition);
        Assert.Equal(View.progressGroupOffset.X, first.X);
        _hud.SetProgressGroupPosition(new Vector3(0f, 0f, 0f));
        Assert.True(rt.anchoredPosition.Y > first.Y);
        // The height is the world point projected onto the canvas plus the view's vertical offset.
        // World zero is higher than -2, so the group has moved up.
        Assert.Equal(Vector3.Zero.WorldToCanvasPosition(MainCanvas, MainCamera).Y + View.progressGroupOffset.Y, rt.anchoredPosition.Y, 2);
    }
}
