/*
 * Exercises what one unit does with the debuffs it carries, from the roll that may block them to
 * their removal. Debuffs go in and out through the unit's CallEvent methods, and the results are
 * read from the records in its debuff model and from its CharacterDebuff component, which owns the
 * icons and the recolouring. Rolls come from a queue filled in advance, so a test decides each one
 * and can also tell whether it was drawn. The unit works on its own copy of a debuff's action, so
 * activation counts are read from the record and not from the data.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Kestrova.Tests.Abilities;
using Vantrel;

namespace Kestrova.Tests.Debuffs;

/// <summary>A unit's debuff handling: blocking, stacking, countdown, activation, icons, tints and cleansing.</summary>
[Collection(ProcessWide.Name)]
public sealed class DebuffOnUnitTests : UnitFixture
{
    /// <summary>
    /// UpdateData is part of the helper because a debuff whose values were not computed throws when
    /// it is added. A duration of 0 gives a record that stays until something removes it.
    /// </summary>
    private static DebuffData Timed(string id, float duration, bool stack = false, DebuffType type = DebuffType.None)
    {
        var d = Debuff(id, type, DValue(DebuffValueName.Duration, duration, stack));
        d.UpdateData(null);
        return d;
    }

    private static Sprite Icon(string name) => Sprite.Create(name, Texture2D.FromPixels(name, 1, 1, [255, 255, 255, 255]));

    /// <summary>
    /// Equality blocks, so even a chance of 0 stops a debuff on a roll of 0, and it takes a
    /// negative chance to let that roll through. A debuff that is not harmful gets past a chance of
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(100f, true, 100, true)]
    [InlineData(-1f, true, 0, false)]
    [InlineData(100f, false, 0, false)]
    [InlineData(0f, true, 0, true)]
    [InlineData(0f, true, 1, false)]
    [InlineData(50.5f, true, 50, true)]
    [InlineData(51.5f, true, 53, false)]
    public void A_harmful_debuff_is_blocked_when_the_block_chance_is_at_least_the_roll(float chance, bool negative, int roll, bool blocked)
    {
        var unit = Enemy("grunt", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.ChanceToBlockDebuff, chance));
        Random.Queue(roll);

        unit.CallEventAddDebuff(Timed("slow", 3f), negative);

        Assert.Equal(blocked, unit.debuffModel.debuffs.Count == 0);
        // A harmful debuff uses up its roll whatever the outcome; a harmless one leaves it in the
        // queue, so it is never rolled for.
        Assert.Equal(negative ? 0 : 1, Random.Pending);
    }

    [Fact]
    public void Without_the_block_stat_nothing_is_blocked_and_nothing_is_rolled()
    {
        var unit = Enemy("grunt");
        // A roll of 0 would block at any chance from 0 up, so the debuff getting through shows
        // that a missing stat is not treated as a chance of 0.
        Random.Queue(0);
        unit.CallEventAddDebuff(Timed("slow", 3f), true);
        Assert.Single(unit.debuffModel.debuffs);
        Assert.Equal(1, Random.Pending);
    }

    /// <summary>
    /// After 2 of 3 s there is 1 s left. Without stacking the second application sets it back to 3
    /// s; with stacking it adds 3 s to make 4.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 4f)]
    public void A_second_application_replaces_or_adds_to_the_time_left(bool stack, float left)
    {
        var unit = Enemy("grunt");
        var slow = Timed("slow", 3f, stack);
        unit.CallEventAddDebuff(slow, false);
        RunQuarters(2f);
        Assert.Equal(1f, unit.debuffModel.debuffs.Single().time, 3);

        unit.CallEventAddDebuff(slow, false);

        Assert.Equal(left, unit.debuffModel.debuffs.Single().time, 3);
    }

    [Fact]
    public void Durations_count_down_on_game_time_and_an_expired_record_announces_its_stats()
    {
        var slow = Debuff("slow", DebuffType.ChangeStat, DValue(DebuffValueName.Duration, 1f));
        slow.baseModifiers = new DebuffData.UnitStatModifiers([new DebuffData.UnitStatModifier { statName = CharacterUpgradeName.Speed, changeType = ValueChangeType.Percent, value = -50f }]);
        slow.UpdateData(null);
        var unit = Enemy("grunt", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Speed, 2f));
        var announced = new List<CharacterUpgradeName>();
        // Listening starts before the debuff is added, so the single entry expected at the end
        // covers the whole life of the record.
        unit.EventStatChanged += announced.Add;
        unit.CallEventAddDebuff(slow, true);
        Assert.Equal(1f, unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0f));

        // With game time stopped, 4 s of frames must not use up any of the 1 s duration. Once it
        // runs again, the record lasts through 0.75 s and is gone at 1 s, and the speed returns
        // from 1 to 2.
        Time.timeScale = 0f;
        RunQuarters(4f);
        Assert.Single(unit.debuffModel.debuffs);
        Time.timeScale = 1f;
        RunQuarters(0.75f);
        Assert.Single(unit.debuffModel.debuffs);
        RunQuarters(0.25f);

        Assert.Empty(unit.debuffModel.debuffs);
        Assert.Equal(2f, unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0f));
        Assert.Equal([CharacterUpgradeName.Speed], announced);
    }

    [Fact]
    public void A_record_without_a_positive_editor_duration_never_expires_and_shows_no_icon()
    {
        var aura = Timed("aura", 0f);
        // The icon is set on purpose: it stays hidden because the record has no duration, not
        // because there is nothing to show.
        aura.icon = Icon("aura");
        var unit = Enemy("grunt");
        unit.CallEventAddDebuff(aura, false);
        RunQuarters(30f);
        var record = unit.debuffModel.debuffs.Single();
        Assert.False(record.hasDuration);
        Assert.Equal(0f, record.time);
        Assert.All(unit.GetComponent<CharacterDebuff>()!.debuffIcons, i => Assert.False(i.gameObject.activeSelf));
    }

    [Fact]
    public void An_OnAdd_activation_runs_once_and_a_refresh_raises_no_stats_change()
    {
        var kind = Kind("bomb", false);
        var blast = Debuff("blast", DebuffType.Action, DValue(DebuffValueName.Duration, 5f));
        blast.activationTime = DebuffActivationTime.OnAdd;
        var counting = new CountingAction { name = "Count" };
        blast.action = counting;
        blast.UpdateData(null);
        var unit = Spawn(kind, System.Numerics.Vector3.Zero);
        int changes = 0;
        // Counts both adds below; only the first raises the event, since the second finds the
        // record there and just refreshes it.
        unit.EventStatsChanged += () => changes++;

        unit.CallEventAddDebuff(blast, false);
        unit.CallEventAddDebuff(blast, false);

        var copy = (CountingAction)unit.debuffModel.debuffs.Single().action!;
        Assert.NotSame(counting, copy);
        Assert.Equal(1, copy.activations);
        // The data's own action stays untouched, so units that share the same debuff data do not
        // share its state.
        Assert.Equal(0, counting.activations);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The same rule as for blocking: equality passes, so a chance of 0 still activates on a roll
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(0f, 1, false)]
    [InlineData(100f, 100, true)]
    public void An_activation_with_a_chance_passes_when_the_chance_is_at_least_the_roll(float chance, int roll, bool activated)
    {
        var blast = Debuff("blast", DebuffType.Action, DValue(DebuffValueName.Duration, 5f), DValue(DebuffValueName.Chance, chance));
        blast.activationTime = DebuffActivationTime.OnAdd;
        blast.action = new CountingAction { name = "Count" };
        blast.UpdateData(null);
        var unit = Enemy("grunt");
        Random.Queue(roll);

        unit.CallEventAddDebuff(blast, false);

        Assert.Equal(activated ? 1 : 0, ((CountingAction)unit.debuffModel.debuffs.Single().action!).activations);
    }

    [Fact]
    public void A_conditional_debuff_activates_only_while_its_other_debuff_is_carried()
    {
        var wet = Timed("wet", 5f);
        var shock = Debuff("shock", DebuffType.Action, DValue(DebuffValueName.Duration, 5f));
        // Damage triggers this one, and the condition is checked at that moment, so both units can
        // carry the debuff while only the soaked one activates it.
        shock.activationTime = DebuffActivationTime.OnFirstDamage;
        shock.activateCondition = ActivateConditionName.HasAnotherDebuff;
        shock.conditionDebuff = wet;
        shock.action = new CountingAction { name = "Count" };
        shock.UpdateData(null);
        var dry = Enemy("grunt");
        var soaked = Enemy("grunt", 2f);
        soaked.CallEventAddDebuff(wet, false);
        dry.CallEventAddDebuff(shock, false);
        soaked.CallEventAddDebuff(shock, false);

        dry.TakeDamage(5);
        soaked.TakeDamage(5);
        // A second hit must not activate it again, which keeps the count at 1.
        soaked.TakeDamage(5);

        Assert.Equal(0, ((CountingAction)dry.debuffModel.debuffs.Single().action!).activations);
        // Index 1, because wet was added first and holds index 0.
        Assert.Equal(1, ((CountingAction)soaked.debuffModel.debuffs[1].action!).activations);
    }

    [Fact]
    public void A_death_in_a_paused_battle_or_a_removal_from_the_field_runs_no_OnDestroy_activation()
    {
        // Makes a unit whose debuff has no duration, so the record is still there to be read after
        // the unit is destroyed.
        CharacterMaster Carrier(float x)
        {
            var last = Debuff("last", DebuffType.Action, DValue(DebuffValueName.Duration, 0f));
            last.activationTime = DebuffActivationTime.OnDestroy;
            last.action = new CountingAction { name = "Count" };
            last.UpdateData(null);
            var u = Enemy("grunt", x);
            u.CallEventAddDebuff(last, false);
            return u;
        }
        int Activations(CharacterMaster u) => ((CountingAction)u.debuffModel.debuffs.Single().action!).activations;
        var killed = Carrier(0f);
        var removed = Carrier(2f);
        OnLoop(() =>
        {
            // True stands for a death, false for being taken off the field; only a death runs the
            // activation.
            killed.CallEventDestroy(true);
            removed.CallEventDestroy(false);
        });
        Run(1);
        Assert.Equal(1, Activations(killed));
        Assert.Equal(0, Activations(removed));

        var paused = Carrier(4f);
        // The carrier got its debuff while the battle was running, so the pause alone accounts for
        // the count of 0 after its death.
        Battle.CallEventChangeState(RoundState.Pause);
        OnLoop(() => paused.CallEventDestroy(true));
        Run(1);
        Assert.Equal(0, Activations(paused));
    }

    /// <summary>
    /// The row starts from the count of all records, but a record without an icon takes no place in
    /// it. With three records and a step of 0.5 it begins at -0.5, where a sits; b is skipped, so c
    /// moves up to 0 and uses the second icon object.
    /// </summary>
    [Fact]
    public void Icons_sit_in_a_row_centred_over_all_records_and_skip_those_without_an_icon()
    {
        var unit = Enemy("grunt");
        var a = Timed("a", 5f);
        a.icon = Icon("a");
        var b = Timed("b", 5f);
        var c = Timed("c", 5f);
        c.icon = Icon("c");
        unit.CallEventAddDebuff(a, false);
        unit.CallEventAddDebuff(b, false);
        unit.CallEventAddDebuff(c, false);

        var icons = unit.GetComponent<CharacterDebuff>()!.debuffIcons;
        Assert.True(icons[0].gameObject.activeSelf);
        Assert.Equal(-0.5f, icons[0].transform.localPosition.X, 4);
        Assert.Same(a.icon, icons[0].sprite);
        Assert.True(icons[1].gameObject.activeSelf);
        Assert.Equal(0f, icons[1].transform.localPosition.X, 4);
        Assert.Same(c.icon, icons[1].sprite);
        Assert.False(icons[2].gameObject.activeSelf);
    }

    [Fact]
    public void Removing_one_tint_shows_the_one_that_remains_and_removing_the_last_returns_to_white()
    {
        // These tints have no duration, so they leave only when removed and the order of removal
        // is up to the test.
        DebuffData Tint(string id, Color color)
        {
            var d = Timed(id, 0f);
            d.changeModelColor = true;
            d.color = color;
            return d;
        }
        var blue = new Color(0.3f, 0.5f, 1f, 1f);
        var green = new Color(0.4f, 1f, 0.4f, 1f);
        var unit = Enemy("grunt");
        unit.CallEventAddDebuff(Tint("frozen", blue), true);
        unit.CallEventAddDebuff(Tint("poisoned", green), true);
        // The tint added last wins.
        Assert.Equal(green, unit.model.modelColor);

        unit.CallEventRemoveDebuff("poisoned");
        // The model colour changes at once, while the sprite fades towards it, so the sprite is
        // checked only after a second has passed.
        Assert.Equal(blue, unit.model.modelColor);
        RunQuarters(1f);
        Assert.Equal(blue, unit.model.modelSprites[0].color);

        unit.CallEventAddDebuff(Tint("poisoned", green), true);
        unit.CallEventRemoveDebuff("frozen");
        // Removing a tint that was not on show leaves the shown one alone.
        Assert.Equal(green, unit.model.modelColor);
        unit.CallEventRemoveDebuff("poisoned");
        Assert.Equal(Color.white, unit.model.modelColor);
    }

    [Fact]
    public void Tints_played_again_write_what_new_tweens_write_and_allocate_nothing()
    {
        var blue = new Color(0.3f, 0.5f, 1f, 1f);
        var green = new Color(0.4f, 1f, 0.4f, 1f);
        var unit = Enemy("grunt");
        var part = unit.GetComponent<CharacterDebuff>()!;
        var sprite = unit.model.modelSprites[0];
        // The reference sprite: it gets a newly made tween for each recolouring, while the unit's
        // sprite goes through RecolorModel. Both start from the same colour, so they should match
        // on every frame.
        var twin = new GameObject("twin").AddComponent<SpriteRenderer>();
        twin.color = sprite.color;
        var plain = part.recolorTween;
        var eased = new TweenSettings(plain.duration, Vector3.Zero, Ease.InCubic) { delay = 0.05f };
        var longer = new TweenSettings(0.4f, Vector3.Zero, Ease.OutQuad);
        var looped = new TweenSettings(plain.duration, Vector3.Zero, Ease.Linear) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };
        // retints land mid-way, at the end and long after; the settings change between some of them
        (Color color, TweenSettings settings, int frames)[] script =
        [
            (blue, plain, 5), (green, plain, 8), (Color.white, plain, 20), (blue, eased, 3), (Color.white, eased, 12),
            (green, longer, 10), (blue, looped, 40), (green, plain, 4), (Color.white, plain, 20),
        ];
        foreach (var (color, settings, frames) in script)
        {
            // Set before RecolorModel is called, so that this recolouring already uses the new
            // settings, as the twin's does.
            part.recolorTween = settings;
            part.RecolorModel(color);
            // The twin's previous tween may still be running, and would go on writing its colour
            // against the new one.
            twin.KillTweens();
            twin.DoColor(color, settings);
            for (int f = 0; f < frames; f++)
            {
                Run(1);
                // Compared on each frame and not only at the end, so a difference in delay, easing
                // or loop shows up even when both finish on the same colour.
                Assert.Equal(twin.color, sprite.color);
            }
        }
        Assert.Equal(Color.white, sprite.color);

        // Only the RecolorModel calls are measured, not the frames between them. The script above
        // has already run them, so first-time costs are not counted.
        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            part.RecolorModel(i % 2 == 0 ? blue : Color.white);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // A single frame leaves the fade unfinished for the next call, while 20 frames give it
            // longer to play out, so both kinds of restart are measured.
            Run(i % 3 == 0 ? 1 : 20);
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Cleansing_removes_every_record_in_order()
    {
        var unit = Enemy("grunt");
        // Four records, so that a removal which skips its neighbour, as can happen when a list
        // shrinks while it is being walked, would leave some behind or break the order.
        foreach (var id in new[] { "a", "b", "c", "d" }) unit.CallEventAddDebuff(Timed(id, 5f), false);
        var removed = new List<string>();
        unit.EventRemoveDebuff += removed.Add;

        unit.Cleance();

        Assert.Equal(["a", "b", "c", "d"], removed);
        Assert.Empty(unit.debuffModel.debuffs);
    }

    [Fact]
    public void A_debuff_applied_before_its_values_were_computed_names_the_debuff()
    {
        var unit = Enemy("grunt");
        // Built without the UpdateData call that Timed makes. The message has to carry the
        // debuff's id so that the data at fault can be found.
        var raw = Debuff("raw", DebuffType.None, DValue(DebuffValueName.Duration, 2f));
        var e = Assert.Throws<NullReferenceException>(() => unit.CallEventAddDebuff(raw, false));
        Assert.Contains("raw", e.Message);
    }
}

/// <summary>An action that counts its activations.</summary>
public sealed class CountingAction : DebuffActionBase
{
    /// <summary>
    /// Counted per copy: a unit's record holds its own copy, so the number is that of one debuff on
    /// one unit.
    /// </summary>
    public int activations;

    public override void Activate(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        base.Activate(characterMaster, debuffState);
        activations++;
    }
}
