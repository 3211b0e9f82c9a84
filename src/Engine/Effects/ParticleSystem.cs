using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Emits and draws short-lived particles (circles, or a sprite when one is set) on game time, with a fixed
/// particle array, so a running system allocates nothing per frame. One cycle lasts <see cref="duration"/>;
/// a looping system repeats its cycle (bursts again each loop), a non-looping one stops emitting after it and
/// finishes when its last particle has died. The transform's scale scales the shape, speeds and sizes.
/// </summary>
public sealed class ParticleSystem : WorldRenderer, IPrepareAtBuild
{
    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age, lifetime, size;
        public Color color;
    }

    // main
    public float duration = 5f;
    public bool loop = true;
    /// <summary>Starts playing each time the object is activated.</summary>
    public bool playOnAwake = true;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    /// <summary>Diameter in world units.</summary>
    public MinMax startSize = 1f;
    public ColorRange startColor = Color.white;
    /// <summary>Times 9.81 world units per second², pulling down.</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Capacity of the particle array; further emissions are dropped.</summary>
    public int maxParticles = 1000;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>Non-zero: the same random sequence on every run (tests, replays).</summary>
    public int randomSeed;

    /// <summary>
    /// Where systems without a seed of their own take one (null: anywhere); set it to a seeded generator's
    /// numbers and two runs that start their systems in the same order show the same particles.
    /// </summary>
    public static Func<int>? UnseededSource { get; set; }

    // emission
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // shape
    public ParticleShape shape = ParticleShape.Cone;
    public float radius = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
    /// <summary>Part of the circle used, in degrees from the local x axis.</summary>
    public float arc = 360f;

    // colour over lifetime
    /// <summary>When on, each particle's colour is multiplied from <see cref="startTint"/> to <see cref="endTint"/> over its life.</summary>
    public bool colorOverLifetime;
    public Color startTint = Color.white;
    public Color endTint = new(1f, 1f, 1f, 0f);

    /// <summary>Drawn for each particle when set; otherwise a filled circle.</summary>
    public Sprite? sprite;

    /// <summary>Raised when the system has finished and its <see cref="stopAction"/> is Callback.</summary>
    public event Action<ParticleSystem>? Stopped;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing, _emitting;
    private ReplayRandom? _random;
    // the generator made when a template builds the system, seeded at the first emission as a new one would be
    private ReplayRandom? _generatorAhead;
    private readonly List<ParticleSystem> _family = new();

    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;
    /// <summary>From Play until it was stopped or, without a loop, until its last particle died.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing && _count == 0;

    /// <summary>True while emitting or while a particle lives (of this system, or of its children too).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (isEmitting || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var ps in Family())
            if (ps != this && (ps.isEmitting || ps._count > 0)) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        foreach (var ps in Family()) ps.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopSelf(behavior); return; }
        foreach (var ps in Family()) ps.StopSelf(behavior);
    }

    /// <summary>Removes every live particle at once; emission goes on when playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        foreach (var ps in Family()) ps._count = 0;
    }

    /// <summary>Emits particles now (also when not playing).</summary>
    public void Emit(int count) => EmitNow(count, LocalToWorld());

    private List<ParticleSystem> Family()
    {
        gameObject.GetComponentsInChildren(_family);
        return _family;
    }

    private void PlaySelf()
    {
        if (_playing) return;
        // a fixed seed replays the same sequence on every play: its generator starts over
        if (randomSeed != 0) _random?.Reseed(randomSeed);
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        bool was = _playing || _count > 0;
        _emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
            _playing = false;
            if (was) Finish();
        }
        // with StopEmitting it stays playing until the last particle is gone
    }

    /// <summary>Sized on first emission and whenever <see cref="maxParticles"/> changed, never per frame otherwise.</summary>
    private void EnsureArray()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // made when the effect is first shown (a pooled one while its pool warms up), not at its first emission
        EnsureArray();
        if (playOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected override void Update()
    {
        if (!_playing && _count == 0) return;
        Simulate(Time.deltaTime);
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // move the living first, so particles born this frame are drawn where they were born
        float gravity = gravityModifier * 9.81f;
        var p = _particles;
        for (int i = 0; i < _count;)
        {
            ref var q = ref p[i];
            q.age += dt;
            if (q.age >= q.lifetime)
            {
                p[i] = p[--_count];
                continue;
            }
            q.velocity.Y -= gravity * dt;
            q.position += q.velocity * dt;
            i++;
        }

        if (_playing && _emitting)
        {
            var m = LocalToWorld();
            float from = _time, to = _time + dt;
            float cycle = loop ? MathF.Max(duration, 0.01f) : MathF.Max(duration, 0f);
            if (loop)
            {
                int guard = 0;
                while (to >= cycle && guard++ < 100)
                {
                    EmitBetween(from, cycle, m);
                    to -= cycle;
                    from = 0f;
                }
                EmitBetween(from, MathF.Min(to, cycle), m);
                _time = MathF.Min(to, cycle);
            }
            else if (to >= cycle)
            {
                EmitBetween(from, cycle, m);
                _time = cycle;
                _emitting = false;
            }
            else
            {
                EmitBetween(from, to, m);
                _time = to;
            }
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            Finish();
        }
    }

    /// <summary>Rate emission and the bursts whose time falls in [from, to) of the cycle.</summary>
    private void EmitBetween(float from, float to, Matrix4x4 m)
    {
        _emitCarry += MathF.Max(0f, rateOverTime) * MathF.Max(0f, to - from);
        int n = (int)_emitCarry;
        _emitCarry -= n;
        var b = bursts;
        for (int i = 0; i < b.Length; i++)
        {
            float t = b[i].time;
            if (t >= from && t < to)
                n += b[i].minCount >= b[i].maxCount ? b[i].minCount : _random!.Next(b[i].minCount, b[i].maxCount + 1);
        }
        if (n > 0) EmitNow(n, m);
    }

    private Matrix4x4 LocalToWorld() => transform.localToWorldMatrix;

    /// <summary>The system's generator, seeded now: the one made at its build, or a new one.</summary>
    private ReplayRandom Generator(int seed)
    {
        if (_generatorAhead is not { } ahead) return new ReplayRandom(seed);
        _generatorAhead = null;
        ahead.Reseed(seed);
        return ahead;
    }

    /// <summary>Makes the generator when a template builds the system, so that its first emission in the fight makes none.</summary>
    public void PrepareAtBuild() => _generatorAhead = new ReplayRandom(1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitNow(int n, Matrix4x4 m)
    {
        EnsureArray();
        var rng = _random ??= Generator(randomSeed != 0 ? randomSeed : UnseededSource?.Invoke() ?? Random.Shared.Next());
        bool world = simulationSpace == ParticleSimulationSpace.World;
        float scale = world ? MathF.Abs(transform.lossyScale.X) : 1f;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            Vector2 pos, dir;
            if (shape == ParticleShape.Circle)
            {
                float a = rng.NextSingle() * Math.Clamp(arc, 0f, 360f) * (MathF.PI / 180f);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = dir * (radius * MathF.Sqrt(rng.NextSingle()));
            }
            else
            {
                float a = (rng.NextSingle() * 2f - 1f) * Math.Clamp(angle, 0f, 90f) * (MathF.PI / 180f);
                dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                pos = new Vector2((rng.NextSingle() * 2f - 1f) * radius, 0f);
            }
            var velocity = dir * startSpeed.Evaluate(rng);
            if (world)
            {
                var wp = Vector3.Transform(new Vector3(pos, 0f), m);
                var wv = Vector3.TransformNormal(new Vector3(velocity, 0f), m);
                pos = new Vector2(wp.X, wp.Y);
                velocity = new Vector2(wv.X, wv.Y);
            }
            _particles[_count++] = new Particle
            {
                position = pos,
                velocity = velocity,
                age = 0f,
                lifetime = MathF.Max(0.0001f, startLifetime.Evaluate(rng)),
                size = startSize.Evaluate(rng) * scale,
                color = startColor.Evaluate(rng),
            };
        }
    }

    private void Finish()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
            case ParticleStopAction.Callback: Stopped?.Invoke(this); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Draw(IRenderer renderer, Camera camera)
    {
        if (_count == 0) return;
        // the window and view as the pass took them: the same sums as the camera's own, without reading them again per particle
        float k = camera.PassPixelsPerUnit;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var m = local ? LocalToWorld() : Matrix4x4.Identity;
        float sizeScale = local ? MathF.Abs(transform.lossyScale.X) : 1f;
        var sp = sprite;
        bool useSprite = sp is not null && !sp.IsDestroyed && sp.texture is not null;
        var p = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var q = ref p[i];
            var c = q.color;
            if (colorOverLifetime) c *= Color.LerpUnclamped(startTint, endTint, q.age / q.lifetime);
            if (c.a <= 0f) continue;
            var wp = local ? Vector3.Transform(new Vector3(q.position, 0f), m) : new Vector3(q.position, 0f);
            var at = camera.PassWorldToWindow(wp);
            float d = q.size * sizeScale * k;
            if (d <= 0f) continue;
            if (useSprite)
            {
                float aspect = sp!.rect.height > 0f ? sp.rect.width / sp.rect.height : 1f;
                float w = d * aspect;
                renderer.DrawTexture(sp.texture!, sp.rect, new Rect(at.X, at.Y, w, d), new Vector2(w * 0.5f, d * 0.5f), 0f, c);
            }
            else renderer.DrawCircle(at, d * 0.5f, c);
        }
    }
}
