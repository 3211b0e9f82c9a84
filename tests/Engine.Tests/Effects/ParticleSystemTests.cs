using System.Numerics;

namespace Engine.Tests.Effects;

public class ParticleSystemTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineHost _host;
    private readonly RecordingRenderer _renderer;

    public ParticleSystemTests() => (_host, _renderer, _) = RecordingRenderer.Host();
    public void Dispose() => _host.Dispose();

    private ParticleSystem Burst(int count = 20, ParticleStopAction stopAction = ParticleStopAction.None, string name = "explosion")
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.startLifetime = new MinMax(0.2f, 0.3f);
        ps.shape = ParticleShape.Circle;
        ps.startSpeed = 2f;
        ps.stopAction = stopAction;
        ps.randomSeed = 7;
        return ps;
    }

    [Fact]
    public void A_burst_emits_once_then_ends_and_stops()
    {
        var ps = Burst();
        Assert.True(ps.isPlaying); // plays on activation
        _host.Step(Dt);
        Assert.Equal(20, ps.particleCount);
        Assert.Equal(20, _renderer.Circles.Count);
        Assert.True(ps.IsAlive());

        _host.RunFrames(20, Dt); // 0.35 s: every particle has died, emission still running
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.True(ps.isEmitting);

        _host.RunFrames(12, Dt); // past the 0.5 s cycle
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        Assert.False(ps.IsAlive());
        Assert.Empty(_renderer.Circles);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Callback)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void The_stop_action_runs_once_when_the_system_has_finished(ParticleStopAction action)
    {
        var ps = Burst(stopAction: action);
        int callbacks = 0;
        ps.Stopped += _ => callbacks++;
        _host.RunFrames(60, Dt);

        Assert.Equal(action == ParticleStopAction.Callback ? 1 : 0, callbacks);
        Assert.Equal(action == ParticleStopAction.Disable, !ps.gameObject.activeSelf);
        Assert.Equal(action == ParticleStopAction.Destroy, ps.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_looping_system_bursts_in_every_cycle_and_never_finishes_by_itself()
    {
        var ps = Burst(5);
        ps.loop = true;
        ps.duration = 0.25f;
        ps.startLifetime = 10f;
        _host.RunFrames(54, Dt); // 0.9 s: cycles start at 0, 0.25, 0.5, 0.75
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);

        ps.Stop(); // stops emitting; the particles live on
        _host.RunFrames(30, Dt);
        Assert.Equal(20, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());

        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Stop_and_clear_reaches_the_children_and_play_restarts_them()
    {
        var parent = Burst(10, name: "parent");
        var child = Burst(4, name: "child");
        child.transform.SetParent(parent.transform);
        _host.Step(Dt);
        Assert.Equal(4, child.particleCount);

        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.False(parent.IsAlive());

        parent.Play();
        _host.Step(Dt);
        Assert.Equal(10, parent.particleCount);
        Assert.Equal(4, child.particleCount);
    }

    [Fact]
    public void A_fixed_seed_replays_the_same_particles_on_every_play()
    {
        var ps = Burst(5);
        ps.randomSeed = 42;
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        _host.Step(Dt);
        var first = _renderer.Circles.Select(c => c.center).ToArray();
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        _host.Step(Dt);
        Assert.Equal(first, _renderer.Circles.Select(c => c.center).ToArray());
    }

    [Fact]
    public void Stopped_game_time_freezes_the_simulation()
    {
        var ps = Burst();
        _host.Step(Dt);
        _host.Clock.timeScale = 0f;
        _host.RunFrames(120, Dt);
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void The_particle_array_caps_emission()
    {
        var ps = Burst(50);
        ps.maxParticles = 8;
        _host.Step(Dt);
        Assert.Equal(8, ps.particleCount);
        ps.maxParticles = 12;
        ps.Emit(10);
        Assert.Equal(12, ps.particleCount); // the live ones are kept when the array grows
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void The_transform_scale_scales_shape_and_size(ParticleSimulationSpace space)
    {
        var ps = Burst(30);
        ps.simulationSpace = space;
        ps.startSpeed = 0f;
        ps.startSize = 0.5f;
        ps.radius = 1f;
        ps.transform.position = new Vector3(1f, 1f, 0f);
        ps.transform.localScale = new Vector3(3f, 3f, 1f);
        _host.Step(Dt);

        const float k = 96f; // pixels per unit: 960 / (2 * 5)
        var center = new Vector2(270f + 96f, 480f - 96f);
        Assert.Equal(30, _renderer.Circles.Count);
        Assert.All(_renderer.Circles, c =>
        {
            Assert.Equal(0.5f * 3f * k / 2f, c.radius, 3);
            Assert.True(Vector2.Distance(c.center, center) <= 3f * k + 0.01f);
        });
        Assert.Contains(_renderer.Circles, c => Vector2.Distance(c.center, center) > 1.2f * k);
    }

    [Fact]
    public void Colour_over_lifetime_fades_the_particles_out()
    {
        var ps = Burst(1);
        ps.startLifetime = 1f;
        ps.colorOverLifetime = true;
        _host.Step(Dt);
        float first = _renderer.Circles[0].color.a;
        _host.RunFrames(30, Dt);
        float half = _renderer.Circles[0].color.a;
        Assert.True(first > 0.95f);
        Assert.InRange(half, 0.45f, 0.52f);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var ps = Burst(1);
        ps.startSpeed = 0f;
        ps.radius = 0f;
        ps.gravityModifier = 1f;
        ps.startLifetime = 2f;
        ps.duration = 2f;
        _host.Step(Dt);
        float y0 = _renderer.Circles[0].center.Y;
        _host.RunFrames(30, Dt);
        Assert.True(_renderer.Circles[0].center.Y > y0 + 0.5f * 9.81f * 0.2f * 96f); // moved well down the window
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_again()
    {
        var ps = Burst();
        _host.Step(Dt);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        _host.Step(Dt);
        Assert.Equal(20, ps.particleCount);
    }
}
