/*
 * Drives a ClipPlayer frame by frame through an EngineHost and checks its events, end callbacks,
 * poses, fades and refusals. The constructor puts a player and an EventLog on one model and steps
 * once; a test then plays clips, advances the clock with RunFrames and reads the log, the returned
 * ClipState or the transforms. Expected values follow from frame counts at 60 frames a second, so
 * a change to a frame count, key time or clip length must be worked through again.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Notes each clip event with the game time elapsed since the test's start mark.</summary>
public sealed class EventLog : Component, IClipEventListener
{
    /// <summary>
    /// Kept in order of delivery, so tests can check sequence as well as time.
    /// </summary>
    public readonly List<(string name, float at)> Events = new();
    /// <summary>
    /// Clock time to subtract from each event; set it right after or before Play, with no frame
    /// between, so that the noted times count from the clip's start.
    /// </summary>
    public float Mark;
    public void OnClipEvent(string name) => Events.Add((name, EngineHost.RequireCurrent().Clock.time - Mark));
}

/// <summary>Counts clip events, allocating nothing.</summary>
public sealed class EventCount : Component, IClipEventListener
{
    /// <summary>
    /// A plain counter, because the growing list of EventLog would itself allocate in the
    /// allocation test.
    /// </summary>
    public int Count;
    public void OnClipEvent(string name) => Count++;
}

public class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// One frame in seconds: 30 frames make 0.5 s and 48 make 0.8 s, the two times that matter for
    /// the Attack clip.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly GameObject _model;
    private readonly ClipPlayer _player;
    private readonly EventLog _log;

    public ClipPlayerTests()
    {
        _model = new GameObject("model");
        _player = _model.AddComponent<ClipPlayer>();
        _log = _model.AddComponent<EventLog>();
        _host.Step(Dt); // starts the components
    }

    public void Dispose() => _host.Dispose();

    private float Now => _host.Clock.time;

    /// <summary>
    /// Builds a new clip on each call, so a test that must name the same clip twice keeps it in a
    /// variable.
    /// </summary>
    private static AnimationClip Attack() => new()
    {
        name = "attack",
        length = 0.8f,
        events = new[] { new ClipEvent("Attack", 0.5f) },
    };

    [Fact]
    public void Attack_event_arrives_once_at_half_a_second_and_the_end_callback_once()
    {
        var ends = new List<float>();
        _log.Mark = Now;
        var state = _player.Play(Attack());
        float start = Now;
        state.SetOnEnd(() => ends.Add(Now - start));

        // 29 frames are 0.483 s, just short of the event at 0.5 s. The 90 that follow reach 1.98
        // s, far beyond the end at 0.8 s, so a repeated event or callback would show up.
        _host.RunFrames(29, Dt);
        Assert.Empty(_log.Events);
        _host.RunFrames(90, Dt);

        var e = Assert.Single(_log.Events);
        Assert.Equal("Attack", e.name);
        // An event can only be seen on a frame, so it may come up to one frame late; the extra
        // 1e-4 absorbs float rounding in the summed clock.
        Assert.InRange(e.at, 0.5f - 1e-4f, 0.5f + Dt + 1e-4f);
        var end = Assert.Single(ends);
        Assert.InRange(end, 0.8f - 1e-4f, 0.8f + Dt + 1e-4f);
        Assert.False(state.isPlaying);
        Assert.Equal(1f, state.normalizedTime);
        // A clip that runs out stays the current state, held at its end, though it no longer
        // plays. Stop, by contrast, leaves no current state.
        Assert.Same(state, _player.CurrentState);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void Stopped_game_time_delivers_nothing_and_resuming_delivers_the_event()
    {
        int ends = 0;
        // Stopped before Play, so not even the first frame may advance the clip: after 300 frames
        // its time is still exactly 0.
        _host.Clock.timeScale = 0f;
        var state = _player.Play(Attack()).SetOnEnd(() => ends++);
        _host.RunFrames(300, Dt);
        Assert.Empty(_log.Events);
        Assert.Equal(0, ends);
        Assert.Equal(0f, state.time);

        _host.Clock.timeScale = 1f;
        // The mark is set anew, though only the count is checked here; 60 frames are 1 s, enough
        // to pass both the event and the end.
        _log.Mark = Now;
        _host.RunFrames(60, Dt);
        Assert.Single(_log.Events);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_looping_clip_delivers_its_events_every_loop_and_calls_back_at_every_loop_end()
    {
        // The events are authored out of order, and End lies exactly at the loop's length, where
        // the next loop's Start also falls; End must be delivered first.
        var clip = new AnimationClip { name = "idle", length = 0.4f, loop = true, events = new[] { new ClipEvent("Step", 0.1f), new ClipEvent("Start", 0f), new ClipEvent("End", 0.4f) } };
        int ends = 0;
        var state = _player.Play(clip).SetOnEnd(() => ends++);
        _host.RunFrames(75, Dt); // 1.25 s: loops start at 0, 0.4, 0.8, 1.2

        // Three full loops fill 1.2 s and the fourth has only reached Start, as its Step would
        // come at 1.3 s. That gives ten events, three loop ends and a clip time of 1.25 - 1.2 =
        // 0.05.
        Assert.Equal(new[] { "Start", "Step", "End", "Start", "Step", "End", "Start", "Step", "End", "Start" }, _log.Events.Select(e => e.name));
        Assert.Equal(3, ends);
        Assert.True(state.isPlaying);
        Assert.InRange(state.time, 0.04f, 0.06f);
    }

    [Fact]
    public void Speed_scales_the_clip_time()
    {
        var state = _player.Play(Attack(), speed: 2f);
        _log.Mark = Now;
        _host.RunFrames(20, Dt); // 1/3 s at double speed = 0.667 s of clip
        var e = Assert.Single(_log.Events);
        // The event's 0.5 s of clip time takes 0.5 / 2 = 0.25 s of game time at double speed.
        Assert.InRange(e.at, 0.25f - 1e-4f, 0.25f + Dt + 1e-4f);
        // A negative speed is refused by the setter, so a clip cannot be run backwards this way.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.speed = -1f);
    }

    [Fact]
    public void Playing_a_playing_clip_continues_it_while_stopping_first_restarts_it()
    {
        var clip = Attack();
        var first = _player.Play(clip);
        // 12 frames are 0.2 s, so the check below has room for rounding and still proves that the
        // clip has moved on.
        _host.RunFrames(12, Dt);
        float t = first.time;
        Assert.True(t > 0.15f);

        // Playing a clip that already runs returns the same state with its time untouched, so a
        // caller may ask for it repeatedly without restarting it.
        var again = _player.Play(clip);
        Assert.Same(first, again);
        Assert.Equal(t, again.time);

        // Stopping first is the way to force a restart: the next Play begins at time 0.
        _player.Stop(clip);
        Assert.False(first.isPlaying);
        Assert.Null(_player.CurrentState);
        var restarted = _player.Play(clip);
        Assert.Equal(0f, restarted.time);
        Assert.True(restarted.isPlaying);
    }

    [Fact]
    public void Replacing_the_end_callback_runs_only_the_last_one_and_a_callback_can_queue_the_next_clip()
    {
        var idle = new AnimationClip { name = "idle", length = 1f, loop = true };
        var calls = new List<string>();
        var state = _player.Play(Attack()).SetOnEnd(() => calls.Add("first"));
        // Setting a callback replaces the earlier one, so "first" must never be noted. This one
        // removes itself and starts another clip from inside the end of the current one, which the
        // player has to survive mid-step.
        state.SetOnEnd(() =>
        {
            calls.Add("second");
            state.SetOnEnd(null);
            _player.Play(idle);
        });
        _host.RunFrames(60, Dt);

        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal("idle", _player.CurrentState!.clip.name);
        Assert.True(_player.IsPlayingClip(idle));
        // Attack() makes a fresh clip here, one that was never played.
        Assert.False(_player.IsPlayingClip(Attack()));
    }

    [Fact]
    public void Stop_all_halts_every_state_and_nothing_fires_afterwards()
    {
        int ends = 0;
        var a = _player.Play(Attack()).SetOnEnd(() => ends++);
        // Stopping is not ending: the 60 frames after it would have passed the event and the end,
        // yet neither may fire.
        _player.StopAll();
        _host.RunFrames(60, Dt);
        Assert.Empty(_log.Events);
        Assert.Equal(0, ends);
        Assert.False(a.isPlaying);
        Assert.Empty(_player.ActiveStates);
    }

    [Fact]
    public void Events_reach_only_enabled_listeners_and_the_delegate()
    {
        var names = new List<string>();
        // The delegate is told the event's name alongside the listener components, independently
        // of them.
        _player.ClipEventRaised += names.Add;
        var other = _model.AddComponent<EventLog>();
        other.enabled = false;
        _player.Play(Attack());
        _host.RunFrames(60, Dt);
        Assert.Single(_log.Events);
        Assert.Empty(other.Events);
        Assert.Equal(new[] { "Attack" }, names);
    }

    [Fact]
    public void Keys_drive_scale_position_rotation_and_colour_of_the_object_and_its_children()
    {
        var body = new GameObject("body");
        body.transform.SetParent(_model.transform, false);
        var shape = body.AddComponent<ShapeRenderer>();
        // A track without a path drives the player's own object, while "body" drives the child of
        // that name. Color tracks take their keys from colors, the others from keys.
        var clip = new AnimationClip
        {
            name = "squash",
            length = 1f,
            tracks = new[]
            {
                new ClipTrack { property = ClipProperty.Scale, keys = new[] { new FloatKey(0f, 1f), new FloatKey(1f, 2f) } },
                new ClipTrack { property = ClipProperty.PositionY, keys = new[] { new FloatKey(0f, 0f), new FloatKey(0.5f, 1f) } },
                new ClipTrack { path = "body", property = ClipProperty.Rotation, interpolation = ClipInterpolation.Step, keys = new[] { new FloatKey(0f, 0f), new FloatKey(0.5f, 90f) } },
                new ClipTrack { path = "body", property = ClipProperty.Color, colors = new[] { new ColorKey(0f, Color.white), new ColorKey(1f, Color.red) } },
            },
        };
        _player.Play(clip);
        Assert.Equal(1f, _model.transform.localScale.X); // the first key shows at once
        _host.RunFrames(15, Dt); // 0.25 s

        // At 0.25 s the scale is 1 + 0.25 = 1.25 on X and Y, with Z left alone. Height is 0.25 /
        // 0.5 = 0.5, the stepped rotation holds 0 until its key at 0.5 s, and green has fallen
        // from 1 to 0.75 on the way from white to red.
        Assert.Equal(1.25f, _model.transform.localScale.X, 3);
        Assert.Equal(1.25f, _model.transform.localScale.Y, 3);
        Assert.Equal(1f, _model.transform.localScale.Z);
        Assert.Equal(0.5f, _model.transform.localPosition.Y, 3);
        Assert.Equal(0f, body.transform.localEulerAngles.Z);
        Assert.Equal(0.75f, shape.color.g, 3);

        _host.RunFrames(50, Dt); // past the end: the last keys hold
        Assert.Equal(2f, _model.transform.localScale.X, 3);
        Assert.Equal(90f, body.transform.localEulerAngles.Z, 3);
        Assert.Equal(Color.red, shape.color);
    }

    [Fact]
    public void A_cross_fade_blends_the_clips_and_drops_the_old_one_when_it_is_done()
    {
        // With a single key each clip holds a constant, 1 or 3, so any value between them can only
        // come from the fade weights.
        var small = new AnimationClip { name = "small", length = 1f, loop = true, tracks = new[] { new ClipTrack { property = ClipProperty.ScaleX, keys = new[] { new FloatKey(0f, 1f) } } } };
        var big = new AnimationClip { name = "big", length = 1f, loop = true, tracks = new[] { new ClipTrack { property = ClipProperty.ScaleX, keys = new[] { new FloatKey(0f, 3f) } } } };
        var a = _player.Play(small);
        _host.RunFrames(2, Dt);
        var b = _player.Play(big, fadeDuration: 0.2f);
        _host.RunFrames(6, Dt); // 0.1 s: half way

        // Six of the fade's twelve frames have run, so the weight is near 0.5 and the scale near
        // (1 + 3) / 2 = 2.
        Assert.InRange(b.weight, 0.45f, 0.55f);
        Assert.InRange(_model.transform.localScale.X, 1.5f, 2.5f);
        // 18 frames in all are 0.3 s, past the 0.2 s fade: the old state is stopped and leaves
        // ActiveStates.
        _host.RunFrames(12, Dt);
        Assert.Equal(1f, b.weight);
        Assert.False(a.isPlaying);
        Assert.Equal(new[] { b }, _player.ActiveStates);
        Assert.Equal(3f, _model.transform.localScale.X, 3);
    }

    [Fact]
    public void The_clip_left_alone_after_a_stop_in_a_fade_or_a_switch_in_an_end_callback_poses_every_frame()
    {
        var still = new AnimationClip { name = "still", length = 1f, loop = true, tracks = new[] { new ClipTrack { property = ClipProperty.PositionY, keys = new[] { new FloatKey(0f, 5f) } } } };
        // The ramp's height equals its own clip time, so comparing the two shows whether it posed
        // on that very frame.
        var ramp = new AnimationClip { name = "ramp", length = 1f, loop = true, tracks = new[] { new ClipTrack { property = ClipProperty.PositionY, keys = new[] { new FloatKey(0f, 0f), new FloatKey(1f, 1f) } } } };
        var spin = new AnimationClip { name = "spin", length = 1f, loop = true, tracks = new[] { new ClipTrack { property = ClipProperty.Rotation, keys = new[] { new FloatKey(0f, 0f), new FloatKey(1f, 90f) } } } };
        var t = _model.transform;
        var first = _player.Play(still);
        _host.RunFrames(2, Dt);
        var r = _player.Play(ramp, fadeDuration: 0.1f);
        _host.RunFrames(2, Dt);
        // the old clip stopped half way through the fade: the ramp goes on alone, fading in
        _player.Stop(still);
        Assert.False(first.isPlaying);
        Assert.Equal(new[] { r }, _player.ActiveStates);
        // With the earlier 2 frames this makes 11, beyond the 6 frames of the 0.1 s fade, so the
        // weight must have reached 1 even though the other clip is gone.
        _host.RunFrames(9, Dt);
        Assert.Equal(1f, r.weight);
        for (int i = 0; i < 3; i++)
        {
            // The ramp goes from 11 to 26 of its 60 frames in this loop. It must not wrap, or the
            // sum of before and 5 frames would no longer match its time.
            float before = r.time;
            _host.RunFrames(5, Dt);
            Assert.Equal(before + 5 * Dt, r.time, 4);
            Assert.Equal(r.time, t.localPosition.Y, 4);
        }

        // at the end of its loop the ramp hands over to the spin, which poses from its first frame on
        ClipState? s = null;
        // The ramp ends its loop about 34 frames into the next 60; until then s stays null. The
        // spin then has some 26 frames behind it, and the 12 checked below keep it short of its
        // own wrap at 60.
        r.SetOnEnd(() => s = _player.Play(spin));
        _host.RunFrames(60, Dt);
        Assert.NotNull(s);
        Assert.Equal(new[] { s! }, _player.ActiveStates);
        float y = t.localPosition.Y;
        for (int i = 0; i < 3; i++)
        {
            float before = s!.time;
            _host.RunFrames(4, Dt);
            Assert.Equal(before + 4 * Dt, s.time, 4);
            Assert.Equal(90f * s.time, t.localEulerAngles.Z, 2);
            // The spin has no height track, so the height stays exactly where the ramp left it.
            Assert.Equal(y, t.localPosition.Y);
        }

        // with every clip stopped nothing poses any more
        _player.StopAll();
        var pose = t.localEulerAngles;
        _host.RunFrames(5, Dt);
        Assert.Equal(pose, t.localEulerAngles);
    }

    [Fact]
    public void A_track_naming_a_missing_child_is_skipped_with_a_warning()
    {
        var clip = new AnimationClip { name = "wave", length = 0.5f, tracks = new[] { new ClipTrack { path = "arm", property = ClipProperty.Rotation, keys = new[] { new FloatKey(0f, 10f) } } } };
        // A missing child doesn't make Play throw; the warning names both the child and the clip
        // so the faulty asset can be found.
        _player.Play(clip);
        _host.RunFrames(40, Dt);
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Warning && e.message.Contains("'arm'") && e.message.Contains("wave"));
    }

    /// <summary>
    /// Pairs each faulty clip with a piece of the message it must cause. Events out of order are
    /// sorted, but keys out of order, as in "backwards" (0.5 then 0.2), are refused. The event of
    /// "late" lies past the clip's length, 0.9 against 0.8.
    /// </summary>
    public static TheoryData<AnimationClip, string> BrokenClips => new()
    {
        { new AnimationClip { name = "late", length = 0.8f, events = new[] { new ClipEvent("Attack", 0.9f) } }, "'Attack' at 0.9" },
        { new AnimationClip { name = "nameless", length = 0.8f, events = new[] { new ClipEvent("", 0.1f) } }, "event 0 has no name" },
        { new AnimationClip { name = "negative", length = -1f }, "length -1" },
        { new AnimationClip { name = "backwards", length = 1f, tracks = new[] { new ClipTrack { property = ClipProperty.ScaleX, keys = new[] { new FloatKey(0.5f, 1f), new FloatKey(0.2f, 2f) } } } }, "ascending time" },
        { new AnimationClip { name = "empty", length = 1f, tracks = new[] { new ClipTrack { property = ClipProperty.Color } } }, "has no keys" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_faulty_clip_is_refused_with_its_name_and_the_fault(AnimationClip clip, string fault)
    {
        // The fault surfaces from Play itself, before any frame runs.
        var e = Assert.Throws<InvalidDataException>(() => _player.Play(clip));
        Assert.Contains(clip.name, e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Events_at_the_same_time_keep_their_order_and_a_zero_length_clip_ends_on_its_first_step()
    {
        // The names are authored as b, a so that sorting by name would be noticed. With length 0
        // both events and the end are due at once, and the further frames show that a clip that
        // doesn't loop ends only once.
        var clip = new AnimationClip { name = "blink", length = 0f, events = new[] { new ClipEvent("b", 0f), new ClipEvent("a", 0f) } };
        int ends = 0;
        _player.Play(clip).SetOnEnd(() => ends++);
        _host.RunFrames(3, Dt);
        Assert.Equal(new[] { "b", "a" }, _log.Events.Select(e => e.name));
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_built_players_first_event_to_its_listeners_allocates_nothing()
    {
        var clip = Attack();
        var template = Templates.Register("Units/Clip player", () =>
        {
            var go = new GameObject("unit");
            go.AddComponent<ClipPlayer>();
            go.AddComponent<EventCount>();
            go.AddComponent<EventCount>();
            return go;
        });
        // one unit's event first, so that no first call is measured
        ClipPlayer Made()
        {
            // Preparing, starting and playing all happen in here, ahead of the measurement, so
            // whatever they allocate is not counted.
            var player = template.Instantiate().GetComponent<ClipPlayer>()!;
            player.Prepare(clip);
            _host.Step(Dt);
            player.Play(clip);
            return player;
        }
        var warm = Made();
        _host.RunFrames(40, Dt);
        Assert.All(warm.GetComponents<EventCount>(), c => Assert.Equal(1, c.Count));

        var unit = Made();
        // The counter is cumulative for the calling thread, so the difference covers just these 40
        // frames. They take the new unit to 0.667 s, past its event but not its end; the warm
        // unit, 41 frames ahead, passes its own end at 0.8 s in the same window, so that must not
        // allocate either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(40, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(unit.GetComponents<EventCount>(), c => Assert.Equal(1, c.Count));
    }
}
