/*
 * Exercises the meteor strike on a headless battle built with the meteor part: when it is offered,
 * how many raiders die, where it aims and how long it holds the card pick back. The constructor
 * builds and starts a new battle for each case, since xUnit creates the class anew every time.
 * Tests place raiders with Enemy, then call the part directly or go through Strike and run frames.
 * Strike stamps _started and the destroy handler attached by Enemy adds the elapsed time to
 * _killTimes, so raiders must exist before the strike that is to be timed.
 */
using System.Numerics;
using Engine;
using Kestrova.Tests.Battle;
using Vantrel;

namespace Kestrova.Tests.ActiveAbilities;

/// <summary>The meteor strike: the offer threshold, the share that dies, impact times, and strikes that overlap.</summary>
public sealed class MeteorTests : BattleFixture
{
    private readonly BattleMeteor _meteor;
    /// <summary>
    /// Seconds from the latest Strike to each raider's destruction. A second Strike moves the
    /// origin for raiders still alive, so the values are impact times only in a test with a single
    /// strike.
    /// </summary>
    private readonly List<float> _killTimes = new();
    private float _started;

    public MeteorTests()
    {
        BuildBattle(typeof(BattleMeteor));
        _meteor = Battle.GetComponent<BattleMeteor>()!;
        Battle.CallEventStart();
    }

    /// <summary>
    /// The raider gets its position and its data before it joins model.enemyUnits, so the battle's
    /// list never holds a half-prepared unit.
    /// </summary>
    private CharacterMaster Enemy(Vector3 at)
    {
        var data = Assets.Load<CharacterData>("Grunt");
        var go = Host.Templates.Get(data.reference.address).Instantiate(Battle.refs.enemyUnitsContainer);
        go.transform.position = at;
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.CallEventPrepare(data, null, false);
        Battle.model.enemyUnits.Add(unit);
        unit.EventDestroy += _ => _killTimes.Add(Time.time - _started);
        return unit;
    }

    private void Strike()
    {
        _started = Time.time;
        OnLoop(() => Battle.CallEventActivateMeteorRain());
    }

    /// <summary>
    /// The 505 row pins the rounding of a midpoint: 50.5 goes to the even 50 and is offered, where
    /// rounding halves up would give 51 and refuse it.
    /// </summary>
    [Theory]
    [InlineData(505, 1000, true)]   // 50.5 % rounds to 50
    [InlineData(506, 1000, false)]  // 50.6 % rounds to 51
    [InlineData(500, 1000, true)]
    [InlineData(0, 1000, true)]
    public void The_meteor_button_is_offered_at_or_below_half_the_base_health(int health, int max, bool offered)
    {
        Battle.model.baseMaxHealth = max;
        Battle.model.baseHealth = health;
        // The handler judges the health as stored and must not take the 1 off again: 506 would
        // become 505, which is offered, and the second row would fail.
        _meteor.DamageBaseHandler(1);
        Assert.Equal(offered, _meteor.isOffered);
    }

    /// <summary>
    /// Half of 7 is 3.5, truncated to 3. Half of 1 truncates to 0 and is raised to 1, and the same
    /// minimum gives 1 for an empty radius.
    /// </summary>
    [Theory]
    [InlineData(50, 7, 3)]
    [InlineData(50, 1, 1)]
    [InlineData(50, 0, 1)]   // nobody there: the one that would die is not found
    [InlineData(50, 10, 5)]
    [InlineData(100, 4, 4)]
    public void An_impact_kills_its_share_of_the_raiders_in_its_radius_truncated_and_at_least_one(int percent, int count, int expected) =>
        Assert.Equal(expected, BattleMeteor.KillCount(percent, count));

    [Fact]
    public void Seven_raiders_at_an_impact_lose_three_and_one_alone_is_lost()
    {
        // The seven stand within 0.6 of the first impact point and the lone raider 32 below it, so
        // one impact cannot reach both.
        var group = Enumerable.Range(0, 7).Select(i => Enemy(new Vector3(i * 0.1f, 2f, 0f))).ToList();
        var alone = Enemy(new Vector3(0f, -30f, 0f));
        OnLoop(() => _meteor.MeteorDamage(new Vector3(0f, 2f, 0f)));
        Host.RunFrames(2, Frame);
        Assert.Equal(3, group.Count(u => u.isDead));
        Assert.False(alone.isDead);
        OnLoop(() => _meteor.MeteorDamage(new Vector3(0f, -30f, 0f)));
        Host.RunFrames(2, Frame);
        Assert.True(alone.isDead);
    }

    [Fact]
    public void The_five_points_climb_in_fifths_and_alternate_left_and_right_of_the_split()
    {
        var destroy = Battle.refs.destroyArea!.bounds;
        var field = Battle.refs.targetingArea!.bounds;
        float yStart = destroy.min.Y + _meteor.edgeOffsetV, yEnd = field.max.Y - _meteor.edgeOffsetV;
        float xLeft = field.min.X + _meteor.edgeOffsetH, xRight = field.max.X - _meteor.edgeOffsetH;
        float split = xLeft + (xRight - xLeft) * 0.5f + _meteor.centerOffset;
        // The fifths start at yStart and stop short of yEnd: over a height of 10 the points lie at
        // 0, 2, 4, 6 and 8. The x is checked as a range, even indices left of the split and odd
        // ones right.
        for (int i = 0; i < 5; i++)
        {
            var p = _meteor.GetNextMeteorPosition(i);
            Assert.Equal(yStart + (yEnd - yStart) * i / 5f, p.Y, 4);
            if (i % 2 == 0) Assert.InRange(p.X, xLeft, split);
            else Assert.InRange(p.X, split, xRight);
        }
    }

    [Fact]
    public void Every_impact_comes_between_0_8_and_1_1_seconds_and_the_pick_is_held_back_until_then()
    {
        // The wide radius makes each impact reach the raiders wherever it lands. They stand in
        // five rows of eight: i = 17 gives column 1 and row 2, so x = -0.7 and y = 1.6. An impact
        // takes at least one, hence the five deaths expected below.
        _meteor.damageRadius = 100f;
        for (int i = 0; i < 40; i++) Enemy(new Vector3((i % 8) * 0.3f - 1f, 1f + i / 8 * 0.3f, 0f));
        Strike();
        Assert.True(Battle.model.isShowCardsSelectDisabled);
        Assert.Single(Analytics(TrackId.rvMeteorStrike));
        RunSeconds(1.15f);
        Assert.False(Battle.model.isShowCardsSelectDisabled);
        Assert.True(_killTimes.Count >= 5, $"{_killTimes.Count} raiders died");
        // One frame of slack on either side, because a death is only noticed when a frame runs.
        Assert.All(_killTimes, t => Assert.InRange(t, 0.8f - Frame, 1.1f + Frame));
    }

    [Fact]
    public void A_second_strike_during_the_first_keeps_the_pick_back_until_the_later_one_ends()
    {
        // The first strike is over by 1.1 s. At 1.2 s the second, begun at 0.5 s, is 0.7 s old and
        // still running; at 1.7 s it is 1.2 s old and done. A plain flag cleared by the first
        // would release the pick too early.
        Strike();
        RunSeconds(0.5f);
        Strike();
        Assert.Equal(2, _meteor.runningStrikes);
        RunSeconds(0.7f); // the first has ended
        Assert.Equal(1, _meteor.runningStrikes);
        Assert.True(Battle.model.isShowCardsSelectDisabled);
        RunSeconds(0.5f);
        Assert.Equal(0, _meteor.runningStrikes);
        Assert.False(Battle.model.isShowCardsSelectDisabled);
    }

    [Fact]
    public void A_strike_between_waves_drops_nothing_but_still_holds_the_pick_and_a_stopped_time_holds_it_longer()
    {
        var raider = Enemy(new Vector3(0f, 1f, 0f));
        // With this radius a miss is ruled out, so the raider's survival can only come from the
        // round state or from the stopped time.
        _meteor.damageRadius = 100f;
        Battle.CallEventChangeState(RoundState.Pause);
        Strike();
        RunSeconds(1.2f);
        Assert.False(raider.isDead);
        Assert.False(Battle.model.isShowCardsSelectDisabled);

        Battle.CallEventChangeState(RoundState.Battle);
        Strike();
        // Stopped after the strike has begun: two seconds of frames, longer than any impact time,
        // must neither end the wait nor kill. Once time resumes, 1.2 s is enough for both.
        TimeScaleWrapper.StopTime();
        RunSeconds(2f);
        Assert.True(Battle.model.isShowCardsSelectDisabled);
        Assert.False(raider.isDead);
        TimeScaleWrapper.ResumeTime();
        RunSeconds(1.2f);
        Assert.False(Battle.model.isShowCardsSelectDisabled);
        Assert.True(raider.isDead);
    }
}
