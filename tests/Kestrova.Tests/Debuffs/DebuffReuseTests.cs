using Engine;
using Kestrova.Content;
using Kestrova.Tests.Units;
using TestSupport;

namespace Kestrova.Tests.Debuffs;

/// <summary>
/// Debuff overlays and records are kept and used again by their unit: what the player sees must stay what new
/// ones showed (an overlay on the frame after its debuff, gone with it, one per debuff), whatever comes and goes
/// in between, and a record used again must start as a new one.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DebuffReuseTests : UnitsFixture
{
    private readonly CharacterMaster _unit;
    private readonly DebuffData _stun;
    private readonly DebuffData _daze;

    public DebuffReuseTests()
    {
        _unit = Spawn("Grunt", 0f, 0f);
        _stun = Assets.Load<DebuffData>("Stun");
        _stun.UpdateData(null);
        // a second debuff with the stun's overlay: two overlays of one template on one unit
        _daze = new DebuffData
        {
            name = "daze",
            debuffId = "daze",
            baseValues = new DebuffValues([new DebuffValue { valueName = DebuffValueName.Duration, value = 5f }]),
            characterOverlayReference = new AssetReference(DebuffTemplates.StunOverlayAddress),
        };
        _daze.UpdateData(null);
    }

    private List<GameObject> Overlays(bool shownOnly) => EngineObject.FindObjectsOfType<SpriteRenderer>(true)
        .Where(r => r.IsAlive() && r.gameObject.name.StartsWith("StunOverlay", StringComparison.Ordinal) && (!shownOnly || r.gameObject.activeInHierarchy))
        .Select(r => r.gameObject).ToList();

    private void AssertPlaced(GameObject overlay)
    {
        var debuffs = _unit.GetComponent<CharacterDebuff>()!;
        Assert.Same(_unit.refs.model ?? _unit.transform, overlay.transform.parent);
        Assert.Equal(debuffs.debuffOverlayPosition!.localPosition, overlay.transform.localPosition);
        Assert.Equal(new System.Numerics.Vector3(debuffs.overlayScale, debuffs.overlayScale, 1f), overlay.transform.localScale);
    }

    /// <summary>
    /// Steps: "+s"/"-s" add or remove the stun and "+d"/"-d" the daze, "kill" destroys the unit and "die" lets it
    /// fall, all in the Update of the next frame (as a hit would); "." runs that frame and notes how many overlays
    /// it drew. The counts are those of a new overlay instance per debuff, as much as of kept ones.
    /// </summary>
    [Theory]
    [InlineData("+s . . -s . +s . .", "0 1 0 0 1")]
    [InlineData("+s -s . .", "0 0")]
    [InlineData("+s -s +s . .", "0 1")]
    [InlineData("+s . -s +s . .", "0 1 1")]
    [InlineData("+s . -s . +s -s . +s . .", "0 0 0 1 1")]
    [InlineData("+s +s . +s .", "0 1")]
    [InlineData("+s +d . . -s . -d . +d +s . .", "0 2 1 0 0 2")]
    [InlineData("+s . . -s +d . . -d +s . .", "0 1 0 1 0 1")]
    [InlineData("+s +d -s -d +s +d . . -s -d . +s +d . .", "0 2 0 0 2")]
    [InlineData("+s . . kill . .", "0 1 0 0")]
    [InlineData("+s kill . .", "0 0")]
    [InlineData("+s . . -s +s kill . .", "0 1 0 0")]
    [InlineData("+s . . die . .", "0 1 1 0")]
    [InlineData("+s . . -s . die +s . .", "0 1 0 0 0")]
    public void Overlays_show_on_the_frame_after_their_debuff_and_go_with_it(string script, string shown)
    {
        var hits = new GameObject("Hits").AddComponent<FrameActions>();
        var seen = new List<int>();
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "+s": hits.Next(() => _unit.CallEventAddDebuff(_stun, false)); break;
                case "-s": hits.Next(() => _unit.CallEventRemoveDebuff(_stun.debuffId)); break;
                case "+d": hits.Next(() => _unit.CallEventAddDebuff(_daze, false)); break;
                case "-d": hits.Next(() => _unit.CallEventRemoveDebuff(_daze.debuffId)); break;
                case "kill": hits.Next(() => EngineObject.Destroy(_unit.gameObject)); break;
                case "die": hits.Next(() => _unit.CallEventDestroy(true)); break;
                case ".":
                    Host.Step(Frame);
                    // what is left after a step is what its frame drew: destroyed objects go before the draw
                    var overlays = Overlays(shownOnly: true);
                    seen.Add(overlays.Count);
                    foreach (var o in overlays) AssertPlaced(o);
                    break;
                default: throw new ArgumentException("unknown step " + step);
            }
        }

        Assert.Equal(shown, string.Join(' ', seen));
        // a destroyed unit leaves no overlay behind anywhere in the scene
        if (!_unit.IsAlive()) Assert.Empty(Overlays(shownOnly: false));
        Assert.Empty(Errors);
    }

    /// <summary>Runs the actions given since the last frame in its own Update, in order.</summary>
    private sealed class FrameActions : Component
    {
        private readonly List<Action> _next = new();

        public void Next(Action action) => _next.Add(action);

        protected override void Update()
        {
            foreach (var action in _next) action();
            _next.Clear();
        }
    }

    [Fact]
    public void The_overlay_of_an_ended_stun_serves_the_next_stun_and_a_stun_that_comes_and_goes_allocates_nothing()
    {
        OnLoop(() => _unit.CallEventAddDebuff(_stun, false));
        Host.RunFrames(2, Frame);
        var first = Assert.Single(Overlays(shownOnly: true));
        var record = _unit.debuffModel.debuffs.Single();
        OnLoop(() => _unit.CallEventRemoveDebuff(_stun.debuffId));
        Host.Step(Frame);
        Assert.False(first.activeSelf);

        OnLoop(() => _unit.CallEventAddDebuff(_stun, false));
        Assert.Same(record, _unit.debuffModel.debuffs.Single());
        Assert.False(first.activeSelf);
        Host.Step(Frame);
        Assert.Same(first, Assert.Single(Overlays(shownOnly: false)));
        Assert.True(first.activeInHierarchy);

        // a stun on, shown, taken off, again and again: the same overlay and record every time
        long before = 0;
        for (int cycle = 0; cycle < 65; cycle++)
        {
            if (cycle == 45) before = GC.GetAllocatedBytesForCurrentThread();
            _unit.CallEventRemoveDebuff(_stun.debuffId);
            Host.Step(Frame);
            _unit.CallEventAddDebuff(_stun, false);
            Host.RunFrames(2, Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, Assert.Single(Overlays(shownOnly: true)));
        Assert.Same(record, _unit.debuffModel.debuffs.Single());
        Assert.Equal(0, allocated);
        Assert.Empty(Errors);
    }

    [OptimizedBuildFact]
    public void An_overlay_made_afresh_for_a_stun_as_a_units_first_is_takes_one_built_ahead_without_allocating_and_shows_on_the_next_frame()
    {
        var overlays = Host.Templates.Get(DebuffTemplates.StunOverlayAddress);
        // a stun that comes and goes leaves its record free; its overlay is then destroyed, so the next stun
        // makes one afresh as a unit's first stun does (the record aside, which the battle's load makes)
        void StunAndLoseTheOverlay()
        {
            OnLoop(() => _unit.CallEventAddDebuff(_stun, false));
            Host.RunFrames(2, Frame);
            var overlay = Assert.Single(Overlays(shownOnly: true));
            OnLoop(() => _unit.CallEventRemoveDebuff(_stun.debuffId));
            Host.RunFrames(2, Frame);
            EngineObject.Destroy(overlay);
            Host.RunFrames(2, Frame);
        }
        StunAndLoseTheOverlay();
        // once more with an overlay built ahead, so that no first call is measured
        Host.BuildAhead(overlays, 1);
        StunAndLoseTheOverlay();
        Host.BuildAhead(overlays, 1);
        AssetAddresses.ReserveInstances(4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _unit.CallEventAddDebuff(_stun, false);
        Host.Step(Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, EngineHost.BuiltAheadCount(overlays));
        AssertPlaced(Assert.Single(Overlays(shownOnly: true)));
        Assert.Equal(0, allocated);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_used_again_starts_as_a_new_one(bool stack)
    {
        var slow = new DebuffData
        {
            name = "slow",
            debuffId = "slow",
            baseValues = new DebuffValues([new DebuffValue { valueName = DebuffValueName.Duration, value = 3f, stackDuration = stack }]),
        };
        slow.UpdateData(null);
        OnLoop(() => _unit.CallEventAddDebuff(slow, false));
        RunSeconds(1f);
        var record = _unit.debuffModel.debuffs.Single();
        Assert.Equal(2f, record.time, 2);
        // taken off early, with 2 s left on it
        OnLoop(() => _unit.CallEventRemoveDebuff("slow"));
        Host.Step(Frame);

        // the next one gets the record with its whole duration, and a second one refreshes it as a new record
        OnLoop(() => _unit.CallEventAddDebuff(slow, false));
        Assert.Same(record, _unit.debuffModel.debuffs.Single());
        Assert.Equal(3f, record.time);
        OnLoop(() => _unit.CallEventAddDebuff(slow, false));
        Assert.Equal(stack ? 6f : 3f, record.time);

        // and a debuff of another kind takes everything from its own data
        OnLoop(() => _unit.CallEventRemoveDebuff("slow"));
        Host.Step(Frame);
        OnLoop(() => _unit.CallEventAddDebuff(_daze, false));
        Assert.Same(record, _unit.debuffModel.debuffs.Single());
        Assert.Equal("daze", record.debuffId);
        Assert.Equal(5f, record.time);
        Assert.Same(_daze.values, record.values);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_record_removed_during_its_own_frame_is_not_handed_to_a_debuff_added_in_that_frame()
    {
        OnLoop(() => _unit.CallEventAddDebuff(_daze, false));
        var daze = _unit.debuffModel.debuffs.Single();
        OnLoop(() =>
        {
            _unit.CallEventRemoveDebuff("daze");
            _unit.CallEventAddDebuff(_stun, false);
        });
        var stun = _unit.debuffModel.debuffs.Single();
        Assert.NotSame(daze, stun);
        // the removed record still reads as it was for whoever held it in that frame
        Assert.Equal("daze", daze.debuffId);
        Assert.Equal(5f, daze.time);
    }

    [Fact]
    public void A_ticking_record_removed_during_its_own_frame_keeps_its_action_and_is_not_handed_on_in_that_frame()
    {
        var burning = Assets.Load<DebuffData>("Burning");
        burning.UpdateData(null);
        OnLoop(() => _unit.CallEventAddDebuff(burning, false));
        var first = _unit.debuffModel.debuffs.Single();
        var action = first.action;
        OnLoop(() =>
        {
            _unit.CallEventRemoveDebuff("burning");
            _unit.CallEventAddDebuff(burning, false);
        });
        var second = _unit.debuffModel.debuffs.Single();
        Assert.NotSame(first, second);
        Assert.NotSame(action, second.action);
        Assert.Same(action, first.action);
        Assert.True(action!.isActivated);
        Assert.Equal("burning", first.debuffId);
    }

    [Fact]
    public void A_record_with_a_ticking_action_serves_again_with_its_action_renewed_and_allocates_nothing()
    {
        var burning = Assets.Load<DebuffData>("Burning");
        burning.UpdateData(null);
        // the same tick, but started by the unit's first damage: a renewed copy must wait for it as a new one does
        var smoulder = new DebuffData
        {
            name = "smoulder",
            debuffId = "smoulder",
            debuffType = DebuffType.Action,
            activationTime = DebuffActivationTime.OnFirstDamage,
            action = burning.action,
            baseValues = burning.baseValues,
        };
        smoulder.UpdateData(null);
        // a grunt far from the fence, which marches the whole test without striking it (the other one would)
        EngineObject.Destroy(_unit.gameObject);
        var unit = Spawn("Grunt", 0f, 40f);
        var health = unit.stats.GetStat(CharacterUpgradeName.Health)!;
        float Health() => health.currentValue;

        OnLoop(() => unit.CallEventAddDebuff(burning, false));
        var record = unit.debuffModel.debuffs.Single();
        var action = Assert.IsType<DebuffActionPeriodicDamage>(record.action);
        Assert.NotSame(burning.action, action);
        float start = Health();
        RunSeconds(1.2f);
        float burnt = start - Health();
        Assert.Equal(8f, burnt); // two ticks

        OnLoop(() => unit.CallEventRemoveDebuff("burning"));
        Host.Step(Frame);
        OnLoop(() => unit.CallEventAddDebuff(smoulder, false));
        Assert.Same(record, unit.debuffModel.debuffs.Single());
        Assert.Same(action, record.action);
        Assert.False(action.isActivated);
        float held = Health();
        RunSeconds(1.2f);
        Assert.Equal(held, Health());

        OnLoop(() => unit.CallEventRemoveDebuff("smoulder"));
        Host.Step(Frame);
        OnLoop(() => unit.CallEventAddDebuff(burning, false));
        Assert.Same(action, unit.debuffModel.debuffs.Single().action);
        Assert.True(action.isActivated);
        start = Health();
        RunSeconds(1.2f);
        Assert.Equal(burnt, start - Health());

        // in and out of a fire zone, again and again: the same record and action copy, nothing made
        long before = 0;
        for (int cycle = 0; cycle < 100; cycle++)
        {
            if (cycle == 50) before = GC.GetAllocatedBytesForCurrentThread();
            unit.CallEventRemoveDebuff("burning");
            Host.Step(Frame);
            unit.CallEventAddDebuff(burning, false);
            Host.RunFrames(2, Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(action, unit.debuffModel.debuffs.Single().action);
        Assert.Equal(0, allocated);
        Assert.Empty(Errors);
    }
}
