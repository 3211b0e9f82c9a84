/*
 * Runs the camera shake on a headless host, frame by frame at 60 fps, and checks the view, the
 * offsets it reports and the order of its events. The constructor puts a camera and the shake
 * component on one object and writes each event's name to _events, which the tests compare as a
 * sequence. A test then starts a preset with Shake, steps the host and looks at the state. Since a
 * shake moves on only when frames run, what is asserted before the first frame is the work of the
 * Shake call itself.
 */
using System.Numerics;
using Engine;
using Quorvale.Cameras;
using Quorvale.Utils;
using TestSupport;

namespace Quorvale.Tests.Cameras;

public sealed class QorCameraShakeTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly Camera _camera;
    private readonly QorCameraShake _shake;
    private readonly List<string> _events = new();

    public QorCameraShakeTests()
    {
        // Current and the debug switch are static and would outlast a test, so they are reset both
        // here and in Dispose.
        QorCameraShake.ResetStatics();
        QorDebug.Reset();
        QorDebug.enabled = true;
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // The camera is added before the shake component, which looks for a camera on its own
        // object when it is enabled.
        _camera = go.AddComponent<Camera>();
        _shake = go.AddComponent<QorCameraShake>();
        // Start and end are raised once for a run of overlapping shakes, pre and post once for
        // each shake.
        _shake.EventStartShaking += _ => _events.Add("start");
        _shake.EventPreShake += _ => _events.Add("pre");
        _shake.EventPostShake += _ => _events.Add("post");
        _shake.EventEndShaking += _ => _events.Add("end");
    }

    public void Dispose()
    {
        QorCameraShake.ResetStatics();
        QorDebug.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The defaults give two cycles on the camera's matrix, which leaves the object's transform
    /// untouched.
    /// </summary>
    private static QorCameraShakePreset Preset(string name, int shakes = 2, float decay = 0.2f, ShakeType type = ShakeType.CameraMatrix) =>
        new() { name = name, numShakes = shakes, decay = decay, shakeType = type };

    [Fact]
    public void Enabling_makes_it_current_and_takes_its_own_camera()
    {
        Assert.Same(_shake, QorCameraShake.Current);
        Assert.Same(_camera, Assert.Single(_shake.cameras));
    }

    [Fact]
    public void A_preset_name_it_does_not_have_warns_and_starts_nothing()
    {
        _shake.Shake("NoSuchPreset");
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Warning && e.message.Contains("Can't find `NoSuchPreset` preset!"));
        Assert.False(_shake.IsShaking);
    }

    [Fact]
    public void Zero_shakes_raise_every_event_in_the_starting_frame_and_leave_the_camera_alone()
    {
        _shake.presets.Add(Preset("None", shakes: 0));
        _shake.Shake("None");
        // No frame has run yet, so all four events come from within the Shake call.
        Assert.Equal(["start", "pre", "post", "end"], _events);
        Assert.False(_shake.IsShaking);
        Assert.False(_camera.hasCustomView);
    }

    [Fact]
    public void A_shake_moves_the_view_and_resets_it_after_its_cycles()
    {
        _shake.presets.Add(Preset("MiddleShakePreset"));
        _shake.Shake("MiddleShakePreset");
        Assert.True(_shake.IsShaking);
        _host.RunFrames(3, Frame);
        Assert.True(_camera.hasCustomView);
        // A camera at rest at the origin has this view matrix: no turn, no offset, only z flipped.
        // Any difference is the shake's.
        Assert.NotEqual(Matrix4x4.CreateScale(1f, 1f, -1f), _camera.worldToCameraMatrix);
        Assert.Equal(Vector3.Zero, _camera.transform.position); // the object itself does not move

        // two cycles of at least 2π / 50 s each
        _host.RunFrames(20, Frame);
        // A cycle of 2π / 50 = 0.126 s is 7.5 frames, so it ends on the 8th. Two cycles take 16
        // frames, and 23 have run by now.
        Assert.False(_shake.IsShaking);
        Assert.False(_camera.hasCustomView);
        Assert.Equal(["start", "pre", "post", "end"], _events);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 4)]
    [InlineData(-0.5f, 4)]
    public void Decay_one_ends_after_the_first_cycle_while_zero_or_negative_runs_every_cycle(float decay, int cycles)
    {
        // A decay of 1 takes away the whole strength after one cycle, about 8 frames. At 0 or
        // below nothing is taken away, so all four cycles run, about 32 frames.
        _shake.Shake(Preset("P", shakes: 4, decay: decay));
        int frames = 0;
        while (_shake.IsShaking && frames < 200) { _host.Step(Frame); frames++; }
        // each cycle takes 8 frames at 60 fps (the first phase above 2π)
        Assert.InRange(frames, cycles * 8 - 1, cycles * 8 + 1);
    }

    [Fact]
    public void With_the_time_scale_at_zero_at_the_start_the_strength_is_zero_for_the_whole_shake()
    {
        var offsets = new List<Vector3>();
        _shake.EventShakeOffset += (p, _) => offsets.Add(p);
        _host.Clock.timeScale = 0f;
        _shake.Shake(Preset("P"));
        _host.RunFrames(3, Frame);
        // The time scale comes back while the shake is under way, to show that the strength is
        // fixed at the start and not read again.
        _host.Clock.timeScale = 1f;
        _host.RunFrames(30, Frame);
        // Assert.All passes on an empty list, so this makes sure that offsets were reported at
        // all.
        Assert.NotEmpty(offsets);
        Assert.All(offsets, p => Assert.Equal(Vector3.Zero, p));
    }

    [Fact]
    public void Shakes_on_routines_of_ended_shakes_move_the_view_as_the_first_ones_did_and_allocate_nothing()
    {
        var longer = Preset("Long", shakes: 3, type: ShakeType.LocalPosition);
        var shorter = Preset("Short", shakes: 1);
        // The event handlers add to this list during the measured calls, and its growth would
        // count as an allocation.
        _events.Capacity = 256;
        long allocated = 0;
        // Measures the Shake call alone; what the frames and the recording list allocate is left
        // out.
        void Shake(QorCameraShakePreset preset)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _shake.Shake(preset);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // overlapping shakes that end by themselves, then one cut short by a cancel
        List<(Vector3, Quaternion)> Script()
        {
            var offsets = new List<(Vector3, Quaternion)>(256);
            QorCameraShake.ShakeOffsetDelegate record = (p, q) => offsets.Add((p, q));
            _shake.EventShakeOffset += record;
            // The same seed before each run gives the same random draws, without which the runs
            // could not be compared.
            Rng.InitState(7);
            Shake(longer);
            _host.RunFrames(5, Frame);
            Shake(shorter);
            // The short shake starts 5 frames into the long one, whose 3 cycles take 24 frames, so
            // 40 more let both end by themselves.
            _host.RunFrames(40, Frame);
            Shake(longer);
            _host.RunFrames(3, Frame);
            _shake.CancelShake();
            // Two more frames after the cancel would record any offset still being reported.
            _host.RunFrames(2, Frame);
            // Without this the next run would also write into this run's list.
            _shake.EventShakeOffset -= record;
            return offsets;
        }
        var first = Script();
        var second = Script();
        // The first runs also pay one-off costs such as compiling, so the script is repeated
        // before the run that is measured.
        Warm.UntilNothingAllocated(() =>
        {
            allocated = 0;
            Script();
            return allocated;
        });
        allocated = 0;
        var third = Script();
        // Guards the comparisons below, which would pass on empty lists.
        Assert.True(first.Count > 30, $"{first.Count} offsets");
        // the same up to the rounding of later clock readings
        static void Same(List<(Vector3 p, Quaternion q)> expected, List<(Vector3 p, Quaternion q)> actual)
        {
            Assert.Equal(expected.Count, actual.Count);
            for (int i = 0; i < expected.Count; i++)
            {
                Assert.True(Vector3.Distance(expected[i].p, actual[i].p) < 1e-5f, $"offset {i}: {expected[i].p} vs {actual[i].p}");
                // A quaternion and its negative are the same rotation, so the dot product may be
                // near 1 or near -1.
                Assert.True(MathF.Abs(Quaternion.Dot(expected[i].q, actual[i].q)) > 1f - 1e-5f, $"rotation {i}: {expected[i].q} vs {actual[i].q}");
            }
        }
        Same(first, second);
        Same(first, third);
        Assert.Equal(0, allocated);
        Assert.False(_shake.IsShaking);
        Assert.False(_camera.hasCustomView);
    }

    [Fact]
    public void Two_overlapping_shakes_run_together_and_when_one_ends_the_other_goes_on_alone()
    {
        var offsets = new List<Vector3>();
        _shake.EventShakeOffset += (p, _) => offsets.Add(p);
        _shake.Shake(Preset("Short", shakes: 1, type: ShakeType.LocalPosition));
        _shake.Shake(Preset("Long", shakes: 3, type: ShakeType.LocalPosition));
        Assert.Equal(2, _shake.ShakeCountOf(_camera));
        // The one-cycle shake is over after about 8 frames and the three-cycle one after about 24,
        // so 12 frames fall between the two ends.
        _host.RunFrames(12, Frame);
        Assert.Equal(1, _shake.ShakeCountOf(_camera));
        Assert.True(_shake.IsShaking);
        _host.RunFrames(30, Frame);
        Assert.Equal(0, _shake.ShakeCountOf(_camera));
        // The first shake to finish raises only its post event; the end event waits until none is
        // left.
        Assert.Equal(1, _events.Count(e => e == "end"));
        Assert.Equal(2, _events.Count(e => e == "post"));
    }

    [Fact]
    public void Playing_a_preset_becomes_the_current_settings()
    {
        var p = Preset("P", shakes: 5, decay: 0.5f);
        p.ignoreTimeScale = true;
        p.distance = 0.3f;
        _shake.Shake(p);
        Assert.Equal(5, _shake.numShakes);
        Assert.Equal(0.5f, _shake.decay);
        Assert.Equal(0.3f, _shake.distance);
        // The preset's flag has the opposite sense to the component's, so true arrives here as
        // false.
        Assert.False(_shake.multiplyByTimeScale);
    }

    [Fact]
    public void CancelShake_stops_at_once_and_puts_the_view_back()
    {
        _shake.Shake(Preset("P", shakes: 10));
        _host.RunFrames(2, Frame);
        _shake.CancelShake();
        Assert.False(_shake.IsShaking);
        Assert.False(_camera.hasCustomView);
        // More frames would show a routine that outlived the cancel, as it would move the view
        // again.
        _host.RunFrames(5, Frame);
        Assert.False(_camera.hasCustomView);
    }

    [Fact]
    public void A_timed_cancel_eases_back_to_rest_and_ends_with_the_reset()
    {
        _shake.Shake(Preset("P", shakes: 10));
        _host.RunFrames(2, Frame);
        _shake.CancelShake(0.2f);
        Assert.True(_shake.IsCancelling);
        // Easing back takes 0.2 s, or 12 frames, well before the 80 frames of ten full cycles, so
        // it is the cancel that ends the shake.
        _host.RunFrames(20, Frame);
        Assert.False(_shake.IsCancelling);
        Assert.False(_shake.IsShaking);
        Assert.False(_camera.hasCustomView);
    }

    /// <summary>
    /// The amounts are far beyond the limits so that the clamps have to act. Two shakes at once
    /// check that their sum is held within the limits, and turns about x and y check that the view
    /// is not tilted.
    /// </summary>
    [Theory]
    [InlineData(ShakeType.CameraMatrix, 0f, 0f, 1.5f, 1)]
    [InlineData(ShakeType.CameraMatrix, 0f, 0f, 1.5f, 2)]
    [InlineData(ShakeType.CameraMatrix, 90f, 45f, 400f, 2)]
    [InlineData(ShakeType.LocalPosition, 90f, 45f, 400f, 1)]
    public void A_shake_turns_the_view_only_in_the_screens_plane_and_only_a_little(ShakeType type, float x, float y, float z, int shakes)
    {
        var preset = new QorCameraShakePreset { name = "P", shakeType = type, shakeAmount = new Vector3(30f, 30f, 30f), rotationAmount = new Vector3(x, y, z), distance = 1f };
        for (int i = 0; i < shakes; i++) _shake.Shake(preset);
        for (int f = 0; f < 6; f++)
        {
            _host.RunFrames(1, Frame);
            var m = type == ShakeType.CameraMatrix ? _camera.worldToCameraMatrix : Matrix4x4.CreateFromQuaternion(_camera.transform.localRotation);
            // A view matrix flips z and a plain rotation does not, so M33 is -1 for the one and 1
            // for the other.
            float flip = type == ShakeType.CameraMatrix ? -1f : 1f;
            // z stays z, x and y stay in the plane, and nothing is scaled
            Assert.Equal(flip, m.M33, 4);
            Assert.Equal(0f, m.M13, 4);
            Assert.Equal(0f, m.M23, 4);
            Assert.Equal(1f, new Vector2(m.M11, m.M12).Length(), 4);
            // With row vectors a turn about z puts its cosine in M11 and its sine in M12; the
            // offset is in the fourth row.
            float turn = MathF.Abs(MathF.Atan2(m.M12, m.M11)) * 180f / MathF.PI;
            Assert.InRange(turn, 0f, QorCameraShake.MAX_VIEW_TURN + 1e-3f);
            var offset = type == ShakeType.CameraMatrix ? new Vector3(m.M41, m.M42, m.M43) : _camera.transform.localPosition;
            Assert.InRange(new Vector2(offset.X, offset.Y).Length(), 0f, QorCameraShake.MAX_VIEW_OFFSET + 1e-3f);
            Assert.Equal(0f, offset.Z, 4);
        }
    }
}
