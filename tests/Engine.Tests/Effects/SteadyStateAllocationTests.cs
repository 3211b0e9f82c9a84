/*
 * Checks that an effect, once warmed up, runs frame after frame without allocating managed memory.
 * Each case sets up one kind of effect on a new host, runs 120 frames to settle, then compares the
 * thread's allocation counter before and after 120 more. A liveness check follows, so that an
 * effect which had quietly ended cannot pass for a cheap one.
 */
using Engine.Animation;
using Engine.Audio;

namespace Engine.Tests.Effects;

[Collection(ProcessWide.Name)]
public class SteadyStateAllocationTests
{
    public enum Subject { Particles, Line, Clip, Audio }

    // one world renderer per case: several would measure the world pass's own sorting too
    [Theory]
    [InlineData(Subject.Particles)]
    [InlineData(Subject.Line)]
    [InlineData(Subject.Clip)]
    [InlineData(Subject.Audio)]
    public void A_running_effect_allocates_nothing_per_frame(Subject subject)
    {
        using var host = new EngineHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        // Cases that set no check of their own keep this one.
        Func<bool> running = () => true;
        switch (subject)
        {
            case Subject.Particles:
            {
                var fx = new GameObject("smoke").AddComponent<ParticleSystem>();
                fx.rateOverTime = 200f;
                fx.startLifetime = 0.5f;
                fx.maxParticles = 200;
                fx.bursts = new[] { new ParticleBurst(0f, 10) };
                fx.duration = 0.3f;
                fx.colorOverLifetime = true;
                // At 200 particles a second living 0.5 s, about 100 are alive at once, under the
                // cap of 200. More than 50 after 4 s shows emission outlasted the 0.3 s duration.
                running = () => fx.particleCount > 50;
                break;
            }
            case Subject.Line:
            {
                var line = new GameObject("bolt").AddComponent<LineRenderer>();
                line.positionCount = 8;
                line.loop = true;
                break;
            }
            case Subject.Clip:
            {
                var model = new GameObject("model");
                var player = model.AddComponent<ClipPlayer>();
                model.AddComponent<ShapeRenderer>();
                // Gives the clip's event a listener, so its delivery is measured too. The 0.25 s
                // loop passes about eight times in the 2 s window.
                model.AddComponent<EventSink>();
                var clip = new AnimationClip
                {
                    name = "idle", length = 0.25f, loop = true,
                    events = new[] { new ClipEvent("Step", 0.1f) },
                    tracks = new[]
                    {
                        new ClipTrack { property = ClipProperty.Scale, keys = new[] { new FloatKey(0f, 1f), new FloatKey(0.25f, 1.1f) } },
                        new ClipTrack { property = ClipProperty.Alpha, keys = new[] { new FloatKey(0f, 1f), new FloatKey(0.25f, 0.5f) } },
                    },
                };
                player.Play(clip).SetOnEnd(() => { });
                running = () => player.IsPlaying;
                break;
            }
            case Subject.Audio:
            {
                var source = new GameObject("speaker").AddComponent<AudioSource>();
                source.clip = AudioClip.Load("hit");
                source.loop = true;
                source.Play();
                break;
            }
        }

        host.RunFrames(120, 1f / 60f); // warm up: buffers reach their size, code is compiled
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120, 1f / 60f);
        // Taken before the asserts, whose own allocations must not count. The counter covers the
        // calling thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(running());
        Assert.Equal(0, allocated);
    }

    public sealed class EventSink : Component, IClipEventListener
    {
        public int Count;
        public void OnClipEvent(string name) => Count++;
    }
}
