/*
 * Drives the battle hub's round model by raising its events directly and reading back the state,
 * the events raised and the analytics sent. The usual path is prepare, start, then wave and finish
 * events, and a finish closes the model to further changes. Calls that begin timed work go through
 * OnLoop, after which frames or seconds are run to let that work proceed.
 */
using Engine;
using Vantrel;

namespace Kestrova.Tests.Battle;

/// <summary>The battle hub's round model: its state machine, the one result per battle, the kill gate, the card hand-over and the start report.</summary>
public sealed class RoundTests : BattleFixture
{
    /// <summary>
    /// Asks for no wave or enemy components, so the tests raise the wave and finish events
    /// themselves.
    /// </summary>
    public RoundTests() => BuildBattle();

    public enum Step { Start, WaveFinished, BattleAgain, Finish }

    [Theory]
    [InlineData(new[] { Step.Start }, RoundState.Battle)]
    [InlineData(new[] { Step.Start, Step.WaveFinished }, RoundState.Pause)]
    [InlineData(new[] { Step.Start, Step.WaveFinished, Step.BattleAgain }, RoundState.Battle)]
    [InlineData(new[] { Step.Start, Step.Finish }, RoundState.Finished)]
    [InlineData(new[] { Step.Start, Step.Finish, Step.WaveFinished, Step.BattleAgain, Step.Start }, RoundState.Finished)]
    public void The_round_moves_as_its_raisers_say_and_Finished_is_final(Step[] steps, RoundState expected)
    {
        Battle.CallEventPrepare(Level("L", (10, 10, ["Grunt"])));
        Assert.Equal(RoundState.None, Battle.model.state);
        Assert.Equal(-1, Battle.model.wave);
        int stateEvents = 0;
        // Subscribed after the prepare call, so the count starts with the first step.
        Battle.EventStateChanged += () => stateEvents++;
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.Start: Battle.CallEventStart(); break;
                case Step.WaveFinished: Battle.CallEventWaveFinished(); break;
                // Resumes the round by setting the state directly, as there is no separate raiser
                // for it in these steps.
                case Step.BattleAgain: Battle.CallEventChangeState(RoundState.Battle); break;
                case Step.Finish: Battle.CallEventFinish(BattleCompleteState.Win); break;
            }
        }
        Assert.Equal(expected, Battle.model.state);
        int finishAt = Array.IndexOf(steps, Step.Finish);
        // Each step up to and including Finish raises one event, and later ones raise none. With
        // Start, Finish and three more steps, finishAt is 1 and 2 events are expected; without a
        // Finish, IndexOf gives -1 and all steps count.
        Assert.Equal(finishAt < 0 ? steps.Length : finishAt + 1, stateEvents);
    }

    [Fact]
    public void A_battle_has_one_result_a_later_finish_raises_nothing()
    {
        Battle.CallEventPrepare(Level("L", (10, 10, ["Grunt"])));
        Battle.CallEventStart();
        var results = new List<BattleCompleteState>();
        Battle.EventFinish += results.Add;

        Battle.CallEventFinish(BattleCompleteState.Lose);
        Battle.CallEventFinish(BattleCompleteState.Win);

        Assert.Equal([BattleCompleteState.Lose], results);
        // The ignored result still leaves a trace in the log, naming both the result that stands
        // and the one refused.
        Assert.Contains(Log, l => l.Contains("already ended as Lose; Win is ignored"));
    }

    [Theory]
    [InlineData(RoundState.None, false)]
    [InlineData(RoundState.Battle, true)]
    [InlineData(RoundState.Pause, false)]
    [InlineData(RoundState.Finished, false)]
    public void Kills_count_only_in_battle(RoundState state, bool counted)
    {
        Battle.CallEventPrepare(Level("L", (10, 10, ["Grunt"])));
        // Each state is reached through the hub's own raisers: None by not starting at all, Pause
        // and Finished by way of Battle.
        if (state != RoundState.None) Battle.CallEventStart();
        if (state == RoundState.Pause) Battle.CallEventWaveFinished();
        if (state == RoundState.Finished) Battle.CallEventFinish(BattleCompleteState.Exit);
        int kills = 0;
        Battle.EventEnemyKilled += _ => kills++;
        // The gate looks at the round state alone, so no victim is needed to test it.
        Battle.CallEventEnemyKilled(null!);
        Assert.Equal(counted ? 1 : 0, kills);
    }

    [Fact]
    public void Picked_cards_join_one_by_one_after_real_time_waits_while_game_time_stands_still()
    {
        var cards = new[] { Assets.Load<CardData>("CardWarrior"), Assets.Load<CardData>("Warrior_Toughness"), Assets.Load<CardData>("Warrior_Blades") };
        var arrivals = new List<(string id, float at)>();
        Battle.EventAddCard += c => arrivals.Add((c.id, Time.unscaledTime));
        // With game time stopped, waits measured in scaled time would never end; the cards can
        // arrive only if the waits use real time.
        TimeScaleWrapper.StopTime();
        float start = Time.unscaledTime;
        OnLoop(() => Battle.CallEventAddCard(cards));
        Assert.Empty(arrivals);

        RunSeconds(2f);

        Assert.Equal(cards.Select(c => c.id), arrivals.Select(a => a.id));
        var at = arrivals.Select(a => a.at - start).ToArray();
        Assert.InRange(at[0], Frame * 0.5f, Frame * 1.5f);
        // The gaps grow: the second card comes 0.5 s after the first, and the third 1.5 s after
        // the first. A wait is noticed only at a frame, hence up to one frame of lateness, plus a
        // small margin for float error.
        Assert.InRange(at[1] - at[0], 0.5f - 1e-3f, 0.5f + Frame + 1e-3f);
        Assert.InRange(at[2] - at[0], 1.5f - 1e-3f, 1.5f + Frame + 1e-3f);
        // Handing over the cards must not restart game time by itself.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Cards_still_waiting_when_the_battle_scene_goes_are_never_added()
    {
        var cards = new[] { Assets.Load<CardData>("CardWarrior"), Assets.Load<CardData>("Warrior_Toughness") };
        int added = 0;
        Battle.EventAddCard += _ => added++;
        OnLoop(() => Battle.CallEventAddCard(cards));
        // Two frames suffice for the first card, which comes after about one, but not for the
        // second, which waits another 0.5 s.
        Host.RunFrames(2, Frame);
        EngineObject.Destroy(Battle.gameObject);
        // Runs well past the second card's wait, so it would have joined by now if the wait had
        // outlived the hub.
        RunSeconds(1f);
        Assert.Equal(1, added);
    }

    [Fact]
    public void The_start_reports_the_level_and_every_base_upgrade()
    {
        var levels = Setting<LevelLibrary>();
        levels.lastLevelIndex = 2;
        Battle.CallEventPrepare(levels.GetCurrentLevel());
        Battle.CallEventStart();

        var started = Assert.Single(Analytics(TrackId.LevelStarted));
        // Analytics number levels from one: index 2 is reported as "3".
        Assert.Equal("3", Property(started, "level"));
        var upgrades = Analytics(TrackId.UpgradeBase).ToArray();
        var catalogue = Setting<BaseStatsData>().upgradeDatas;
        // One event per upgrade in the catalogue, sent in catalogue order.
        Assert.Equal(catalogue.Select(u => u.name), upgrades.Select(u => Property(u, "upgrade_type")));
        Assert.All(upgrades, u => Assert.Equal("3", Property(u, "game_level")));
        Assert.All(upgrades, u => Assert.Equal("1", Property(u, "upgrade_level")));
    }

    [Fact]
    public void At_its_first_frame_the_hub_prepares_the_selected_level_and_is_found_by_exact_type()
    {
        // The test prepares nothing itself; the level was already set during the build in the
        // constructor.
        Assert.Same(Setting<LevelLibrary>().GetCurrentLevel(), Battle.model.data);
        Assert.Equal(-1, Battle.model.wave);
        Assert.Same(Battle, GameManager.GetMaster<BattleMaster>());
        Assert.Null(GameManager.GetMaster<Component>());
    }
}
