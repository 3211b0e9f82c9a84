/*
 * Drives the energy, base and shield parts of a battle through its events and reads the results
 * from the battle model. The constructor swaps in base stats with round numbers, so expected
 * values can be worked out by hand: 100 health, 5 regained per tick, 60 energy at most and a 3
 * second pause after a hit. Each battle test calls prepare before start, and time moves only when
 * the test runs frames or seconds. Regeneration ticks once a second from the start, so the times
 * in the tests are chosen to fall between ticks.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using TestSupport;
using Vantrel;

namespace Kestrova.Tests.Battle;

/// <summary>Energy (start, cap, regeneration in battle only, the charges text) and the city base (health, the pause after a hit, the loss, the shield).</summary>
[Collection(ProcessWide.Name)]
public sealed class EnergyAndBaseTests : BattleFixture
{
    public EnergyAndBaseTests()
    {
        // Done before the battle is built, so that its parts never meet the game's own base stats.
        SettingsRegistry.ReplaceReference(TestBase(health: 100, regen: 5, maxEnergy: 60, regenDelay: 3f));
        BuildBattle(typeof(BattleEnergy), typeof(BattlePlayerBase), typeof(BattleBaseShield));
    }

    /// <summary>
    /// Builds stats whose three values are the initial values of one upgrade, and registers both
    /// objects as assets.
    /// </summary>
    private static BaseStatsData TestBase(int health, int regen, int maxEnergy, float regenDelay)
    {
        var upgrade = new BaseStatsUpgradeData
        {
            name = "TestBaseUpgrade",
            upgradeParams =
            [
                new() { name = BaseUpgradeParamName.BaseHealth, valueType = UpgradeValueType.Int, initialValueI = health },
                new() { name = BaseUpgradeParamName.BaseRegen, valueType = UpgradeValueType.Int, initialValueI = regen },
                new() { name = BaseUpgradeParamName.MaxEnergy, valueType = UpgradeValueType.Int, initialValueI = maxEnergy },
            ],
        };
        Assets.Register(upgrade);
        var data = new BaseStatsData { name = "TestBase", regenDelayAfterDamage = regenDelay, upgradeDatas = [upgrade] };
        Assets.Register(data);
        return data;
    }

    [Theory]
    [InlineData(25, 60, 10, "2/6")]
    [InlineData(25, 60, 0, "0/0")]
    [InlineData(0, 20, 10, "0/2")]
    [InlineData(60, 60, 7, "8/8")]
    public void The_charges_text_counts_boosts_paid_for_out_of_the_most_held(int energy, int max, int price, string text) =>
        Assert.Equal(text, BattleEnergy.ChargesText(energy, max, price));

    [Fact]
    public void Energy_starts_from_the_settings_regenerates_only_in_battle_and_stops_at_the_maximum()
    {
        var settings = Setting<BattleSettings>().energySettings;
        OnLoop(() => Battle.CallEventPrepare(Level("L", (10, 600, ["Grunt"]))));
        Assert.Equal(settings.initialEnergy, Battle.model.energy);

        RunSeconds(3.1f); // round None: no gain
        Assert.Equal(settings.initialEnergy, Battle.model.energy);

        Battle.CallEventStart();
        RunSeconds(3f);
        int inBattle = Battle.model.energy;
        // Three seconds hold two or three ticks, depending on whether the last one falls just
        // inside the final frame.
        Assert.InRange(inBattle, settings.initialEnergy + 2 * settings.regenInSecond, settings.initialEnergy + 3 * settings.regenInSecond);

        Battle.CallEventWaveFinished();
        RunSeconds(3f);
        Assert.Equal(inBattle, Battle.model.energy);

        // The surplus is dropped at the maximum and not remembered: 60 - 55 leaves 5.
        Battle.CallEventChangeEnergy(1000);
        Assert.Equal(60, Battle.model.energy);
        Battle.CallEventChangeEnergy(-55);
        Assert.Equal(5, Battle.model.energy);
    }

    [Fact]
    public void A_hit_of_30_leaves_70_and_regeneration_waits_3_seconds_after_it()
    {
        OnLoop(() => Battle.CallEventPrepare(Level("L", (10, 600, ["Grunt"]))));
        Assert.Equal((100, 100), (Battle.model.baseHealth, Battle.model.baseMaxHealth));
        OnLoop(Battle.CallEventStart);
        RunSeconds(0.5f);
        // Hit at 0.5 s, so the pause ends at 3.5 s and the first tick that heals is the one at 4
        // s.
        Battle.CallEventDamagePlayerBase(30);
        Assert.Equal(70, Battle.model.baseHealth);

        RunSeconds(2.9f); // t = 3.4: the ticks at 1, 2 and 3 s found the regeneration paused
        Assert.Equal(70, Battle.model.baseHealth);
        RunSeconds(0.7f); // the tick at 4 s
        Assert.Equal(75, Battle.model.baseHealth);
        // Six more ticks would give 75 + 30 = 105; the health stops at its maximum of 100.
        RunSeconds(6f);
        Assert.Equal(100, Battle.model.baseHealth);
    }

    [Fact]
    public void Hits_on_the_base_and_its_regeneration_allocate_nothing_once_warm()
    {
        OnLoop(() => Battle.CallEventPrepare(Level("L", (10, 600, ["Grunt"]))));
        OnLoop(Battle.CallEventStart);
        void Fight(int cycles)
        {
            // two hits 0.4 s apart, then quiet for longer than the pause: the pause comes and goes and the regeneration ticks
            for (int c = 0; c < cycles; c++)
            {
                for (int h = 0; h < 2; h++)
                {
                    Battle.CallEventDamagePlayerBase(3);
                    RunSeconds(0.4f);
                }
                // The pause ends 3 s after the second hit, which leaves 2.4 s of this cycle and so
                // at least two ticks. They give back up to 10, enough for the 6 lost, and every
                // cycle starts at full health.
                RunSeconds(5f);
            }
        }
        // warmed until a round of it makes nothing, then the fewest bytes of up to three rounds, as the other
        // steady-state tests take: on a busy machine a fixed warm-up can end before the code is compiled optimised
        Warm.UntilSteady(() => Fight(2));
        long bytes = Warm.FewestBytes(() => Fight(6));
        Assert.Equal(100, Battle.model.baseHealth); // healed back up after each pair of hits
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Each_hit_restarts_the_pause()
    {
        OnLoop(() => Battle.CallEventPrepare(Level("L", (10, 600, ["Grunt"]))));
        OnLoop(Battle.CallEventStart);
        RunSeconds(0.5f);
        Battle.CallEventDamagePlayerBase(10);
        RunSeconds(1f);
        Battle.CallEventDamagePlayerBase(10); // t = 1.5: the pause now lasts to 4.5 s
        RunSeconds(2.9f);
        // At 4.4 s. Had the pause still counted from the first hit, it would have ended at 3.5 s
        // and the tick at 4 s would have healed to 85.
        Assert.Equal(80, Battle.model.baseHealth);
        RunSeconds(0.7f); // the tick at 5 s
        Assert.Equal(85, Battle.model.baseHealth);
    }

    [Theory]
    [InlineData(99, 1, false)]
    [InlineData(100, 0, true)]
    [InlineData(130, 0, true)]
    public void The_battle_is_lost_when_the_base_reaches_zero(int hit, int health, bool lost)
    {
        OnLoop(() => Battle.CallEventPrepare(Level("L", (10, 600, ["Grunt"]))));
        Battle.CallEventStart();
        var results = new List<BattleCompleteState>();
        // Collects every finish event, so a loss reported twice fails as well as one not reported.
        Battle.EventFinish += results.Add;
        Battle.CallEventDamagePlayerBase(hit);
        Assert.Equal(health, Battle.model.baseHealth);
        Assert.Equal(lost ? [BattleCompleteState.Lose] : [], results);
    }

    [Fact]
    public void The_fence_lowers_the_base_only_in_battle_without_the_shield()
    {
        OnLoop(() => Battle.CallEventPrepare(Level("L", (10, 600, ["Grunt"]))));
        var fence = Battle.refs.cityFence!;
        fence.TakeDamage(10); // before the start
        Assert.Equal(100, Battle.model.baseHealth);

        Battle.CallEventStart();
        fence.TakeDamage(10);
        Assert.Equal(90, Battle.model.baseHealth);

        OnLoop(() => Battle.CallEventAddShieldToBase(2f));
        Assert.True(Battle.model.isBaseUnderShield);
        fence.TakeDamage(10);
        Assert.Equal(90, Battle.model.baseHealth);
        RunSeconds(2.1f);
        Assert.False(Battle.model.isBaseUnderShield);

        // The shield has run out and the battle is still on, so the flag alone stops this hit.
        fence.canBeDamaged = false;
        fence.TakeDamage(10);
        Assert.Equal(90, Battle.model.baseHealth);
        Battle.CallEventFinish(BattleCompleteState.Exit);
        // The flag is set back so that only the finished battle can be what stops the last hit.
        fence.canBeDamaged = true;
        fence.TakeDamage(10);
        Assert.Equal(90, Battle.model.baseHealth);
    }

    [Fact]
    public void Punches_played_again_write_what_new_tweens_write_and_allocate_nothing()
    {
        OnLoop(() => Battle.CallEventPrepare(Level("L", (10, 600, ["Grunt"]))));
        Battle.CallEventStart();
        var fence = Battle.refs.cityFence!;
        var shaken = fence.model!;
        // A bare transform that gets newly made tweens for each hit, as the reference the fence's
        // model must follow frame by frame.
        var twin = new GameObject("twin").transform;
        var scale = fence.damageScaleTween;
        var rotate = new TweenSettings(0.1f, new Vector3(0f, 0f, 6f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };
        var slower = new TweenSettings(0.2f, new Vector3(1.1f, 0.9f, 1f), Ease.InOutSine) { delay = 0.03f };
        // hits land mid-punch and after it; the punches' settings change between some of them
        (TweenSettings scale, TweenSettings rotate, int frames)[] script =
        [
            (scale, new(), 3), (scale, new(), 20), (scale, rotate, 4), (scale, rotate, 9), (slower, rotate, 2),
            (slower, new(), 30), (scale, rotate, 30),
        ];
        foreach (var (scaleSettings, rotateSettings, frames) in script)
        {
            fence.damageScaleTween = scaleSettings;
            fence.damageRotateTween = rotateSettings;
            fence.TakeDamage(1);
            twin.KillTweens();
            twin.localScale = Vector3.One;
            twin.DoScale(scaleSettings.value, scaleSettings);
            // Default settings have a duration of 0 and stand for no rotation, so the twin must
            // not be given a tween for them.
            if (rotateSettings.duration > 0f) twin.DoLocalRotate(rotateSettings.value, rotateSettings);
            for (int f = 0; f < frames; f++)
            {
                Host.RunFrames(1, Frame);
                // Compared exactly and after each frame, so a replayed punch may not drift from a
                // new one even slightly.
                Assert.Equal(twin.localScale, shaken.localScale);
                Assert.Equal(twin.localRotation, shaken.localRotation);
            }
        }

        // From here on hits leave the base's health alone, so twenty more cannot end the battle
        // while allocations are measured.
        fence.canBeDamaged = false;
        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Only the hit itself is measured; what the frames in between allocate is left out.
            fence.TakeDamage(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Every third hit is followed by a single frame, so the next one interrupts a punch;
            // the others get 20 frames.
            Host.RunFrames(i % 3 == 0 ? 1 : 20, Frame);
        }
        Assert.Equal(0, allocated);
    }
}
