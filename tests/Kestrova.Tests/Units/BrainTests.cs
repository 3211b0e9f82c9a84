/*
 * Runs real units frame by frame and checks when their brains start to move, attack or stop. The
 * tests place motionless units at chosen distances, and small handlers on the unit's events note
 * the first start, its time or a count. The host then runs until the awaited event has come, or
 * for a set time, and the notes are compared with the expected delay, count or state type.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Kestrova.Tests.Units;

/// <summary>The brain's cycle at its edges: the attack range, the minimum wait and the fallback shot.</summary>
public sealed class BrainTests : UnitsFixture
{
    /// <summary>A unit that neither walks nor turns, so distances stay as placed.</summary>
    private CharacterMaster Still(string kind, float x, float y, UnitAreaType area = UnitAreaType.Targeting)
    {
        var unit = Spawn(kind, x, y, area);
        unit.stats.GetStat(CharacterUpgradeName.Speed)!.SetValue(0f);
        // The speed is changed on a unit that is already spawned, so the change has to be
        // announced afterwards.
        unit.CallEventStatsChanged();
        return unit;
    }

    /// <summary>
    /// Raises the stat's value and its current value together to 1,000,000, so the target outlives
    /// the hits it takes while a test waits for a later attack.
    /// </summary>
    private static void Tough(CharacterMaster unit)
    {
        var health = unit.stats.GetStat(CharacterUpgradeName.Health)!;
        health.SetValue(1e6f);
        health.SetCurrentValue(1e6f);
    }

    /// <summary>
    /// The grunt stands straight above the warrior, so its y is the distance. At 0.75, exactly the
    /// range, the warrior walks first; at 0.7499 it attacks at once.
    /// </summary>
    [Theory]
    [InlineData(0.75f, "move")]
    [InlineData(0.7499f, "attack")]
    public void A_target_exactly_at_attack_range_is_out_of_range(float distance, string first)
    {
        var warrior = Still("Warrior", 0f, 0f);
        Still("Grunt", 0f, distance);
        string? started = null;
        // The ??= keeps the first event only, so a later attack cannot overwrite an earlier move.
        warrior.EventStartMove += () => started ??= "move";
        warrior.EventStartAttack += () => started ??= "attack";
        Assert.True(Host.RunUntil(() => started is not null, 120, Frame));
        Assert.Equal(first, started);
        // Pins the range the two rows are built around; if the Warrior's range changes, the rows
        // must change with it.
        Assert.Equal(0.75f, warrior.stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f));
    }

    [Fact]
    public void With_no_target_the_idle_state_goes_to_moving_and_stays_there()
    {
        var warrior = Still("Warrior", 0f, 0f, UnitAreaType.None);
        int moves = 0, attacks = 0;
        warrior.EventStartMove += () => moves++;
        warrior.EventStartAttack += () => attacks++;
        RunSeconds(3f);
        // Exactly one start in three seconds shows that the move state is entered once and not
        // restarted.
        Assert.Equal(1, moves);
        Assert.Equal(0, attacks);
        Assert.IsType<UnitMoveState>(warrior.GetComponent<CharacterBrain>()!.currentState);
    }

    [Fact]
    public void An_attack_cooldown_of_0_still_waits_the_minimum_between_attacks()
    {
        var warrior = Still("Warrior", 0f, 0f);
        Tough(Still("Grunt", 0f, 0.5f));
        warrior.stats.GetStat(CharacterUpgradeName.AttackCooldown)!.SetValue(0f);
        float backToIdle = -1f, nextAttack = -1f;
        // Only the first state change is timed. The handler below ignores attacks that start
        // before it, so the attack it times is the one that follows the wait.
        warrior.EventChangeAIState += _ => { if (backToIdle < 0f) backToIdle = Time.time; };
        warrior.EventStartAttack += () => { if (backToIdle >= 0f && nextAttack < 0f) nextAttack = Time.time; };
        Assert.True(Host.RunUntil(() => nextAttack >= 0f, 300, Frame));
        // the idle wait is raised to 0.05 s; the switch itself lands on the next frame boundary
        Assert.InRange(nextAttack - backToIdle, 0.05f - 1e-4f, 0.05f + Frame + 1e-4f);
    }

    [Fact]
    public void An_attack_clip_without_an_Attack_event_fires_at_its_end_and_logs_the_fallback_once()
    {
        var warrior = Still("Warrior", 0f, 0f);
        Tough(Still("Grunt", 0f, 0.5f));
        var silent = new AnimationClip { name = "Silent_attack", length = 0.8f };
        var clips = warrior.GetComponent<CharacterClipPlayer>()!;
        var set = new AnimationClipSetData { name = "SilentSet" };
        // Builds a new set and swaps only the "attack" entry, leaving the set the player had
        // before unedited. The other clips are passed on as they are.
        set.clips = clips.animationData!.clips.Select(c => c.clipName == "attack"
            ? new AnimationClipSetData.NamedClip { clipName = "attack", clipSettings = new ClipTransition(silent) }
            : c).ToArray();
        clips.animationData = set;

        float startedAt = -1f, shotAt = -1f;
        warrior.EventStartAttack += () => { if (startedAt < 0f) startedAt = Time.time; };
        warrior.refs.weapon!.EventAttack += _ => { if (shotAt < 0f) shotAt = Time.time; };
        Assert.True(Host.RunUntil(() => shotAt >= 0f, 300, Frame));
        // The shot is expected one full clip length, 0.8 s, after the attack starts; the tolerance
        // of 0.02 s allows for frame steps.
        Assert.Equal(0.8f, shotAt - startedAt, 0.02f);
        var fallback = Warnings.Where(w => w.StartsWith("ShootCoroutine", StringComparison.Ordinal)).ToList();
        // Compares the whole filtered list, so a second warning by the time of the first shot
        // fails just as a different text does.
        Assert.Equal(["ShootCoroutine: alternative shoot activated name = Warrior alternativeAttackDelay = 0.8 "], fallback);
    }

    [Fact]
    public void The_brain_stops_for_good_when_the_battle_finishes()
    {
        var warrior = Still("Warrior", 0f, 0f, UnitAreaType.None);
        RunSeconds(1.5f);
        var brain = warrior.GetComponent<CharacterBrain>()!;
        Assert.NotNull(brain.currentState);
        int stops = 0;
        warrior.EventStopMove += () => stops++;
        Battle.CallEventFinish(BattleCompleteState.Win);
        Assert.False(brain.isActive);
        Assert.Equal(1, stops);
        // A change requested after the finish must be ignored: the brain still holds the move
        // state, not the idle one asked for.
        warrior.CallEventChangeAIState(typeof(UnitIdleState));
        Assert.IsType<UnitMoveState>(brain.currentState);

        // A unit spawned after the finish never gets a first state.
        var late = Spawn("Warrior", 1f, 0f);
        Assert.Null(late.GetComponent<CharacterBrain>()!.currentState);
    }
}
