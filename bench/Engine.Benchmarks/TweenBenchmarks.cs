using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine.Tweening;

namespace Engine.Benchmarks;

/// <summary>
/// 10,000 endless tweens (moves, turns, scales, shakes, fades and sequences of a scale and a blended move)
/// stepping one frame, against the floor: a bare loop over the same objects that evaluates the same eases
/// and writes the same values into the same transforms and renderers. The tweens should cost at most about
/// twice the floor and allocate nothing. The "sequences" mix makes every one of them a sequence; for a
/// sequence the floor works out its timeline, evaluates both children's eases and adds the blend's change
/// since the last frame, and the setup checks that it writes exactly what the sequences write.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    private EngineHost _host = null!;
    private Transform[] _transforms = null!;
    private ShapeRenderer?[] _renderers = null!;
    private Vector3[] _shake = null!;
    private SequenceFloor _sequences = null!;
    private float _time;

    [Params("mixed", "sequences")]
    public string Mix { get; set; } = "mixed";

    private int Kind(int i) => Mix == "sequences" ? 5 : i % 6;

    [GlobalSetup]
    public void Setup()
    {
        SequenceFloor.CheckAgainstTweens();
        _host = new EngineHost();
        _sequences = new SequenceFloor(Count);
        _transforms = new Transform[Count];
        _renderers = new ShapeRenderer?[Count];
        _shake = new Vector3[Count];
        var rng = new Random(4);
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("tweened");
            var t = go.transform;
            _transforms[i] = t;
            _shake[i] = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, 0f);
            switch (Kind(i))
            {
                case 0: t.TweenLocalPosition(new Vector3(i % 100, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalRotation(new Vector3(0, 0, 720), 2f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear); break;
                case 2: t.TweenScale(1.5f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
                case 3: t.TweenShakePosition(3f, 0.5f).SetLoops(-1); break;
                case 4: _renderers[i] = go.AddComponent<ShapeRenderer>(); _renderers[i]!.TweenFade(0f, 1.3f).SetLoops(-1, LoopType.Yoyo); break;
                default: MakeSequence(t); break;
            }
        }
        _host.RunFrames(120, Dt);
    }

    /// <summary>The same eases and writes as the tweens make, in a plain loop.</summary>
    [Benchmark(Baseline = true)]
    public void Floor()
    {
        _time += Dt;
        _sequences.Advance(Dt);
        bool sequences = Mix == "sequences";
        for (int i = 0; i < Count; i++)
        {
            var t = _transforms[i];
            switch (sequences ? 5 : i % 6)
            {
                case 0:
                {
                    float u = EaseFunctions.Evaluate(Ease.OutQuad, Phase(_time, 1f, true));
                    t.localPosition = Vector3.Lerp(Vector3.Zero, new Vector3(i % 100, 1, 0), u);
                    break;
                }
                case 1:
                    t.localEulerAngles = new Vector3(0, 0, 720f * EaseFunctions.Evaluate(Ease.Linear, Phase(_time, 2f, false)));
                    break;
                case 2:
                    t.localScale = Vector3.Lerp(Vector3.One, new Vector3(1.5f), EaseFunctions.Evaluate(Ease.OutElastic, Phase(_time, 0.7f, true)));
                    break;
                case 3:
                    t.localPosition = _shake[i] * (3f * (1f - Phase(_time, 3f, false)));
                    break;
                case 4:
                {
                    var r = _renderers[i]!;
                    r.color.a = 1f - EaseFunctions.Evaluate(Ease.OutQuad, Phase(_time, 1.3f, true));
                    break;
                }
                default:
                    _sequences.Show(i, t);
                    break;
            }
        }
    }

    private static float Phase(float time, float duration, bool yoyo)
    {
        float c = time / duration;
        float f = c - MathF.Floor(c);
        return yoyo && ((int)c & 1) == 1 ? 1f - f : f;
    }

    private static void MakeSequence(Transform t) =>
        Tween.Sequence()
            .Append(t.TweenScale(0.5f, 0.5f))
            .Join(t.TweenBlendablePosition(Vector3.One, 0.5f))
            .AppendInterval(0.1f)
            .SetLoops(-1, LoopType.Yoyo);

    /// <summary>
    /// The floor of one sequence item: the sequence's clock and yoyo timeline, the scale's ease and value, the
    /// blend's ease and its change since the last frame added to the position, and nothing while the timeline
    /// sits in the interval. The time arithmetic is the tweens' own (a double clock), so the values match.
    /// </summary>
    private sealed class SequenceFloor
    {
        private const float Duration = 0.5f + 0.1f, ChildDuration = 0.5f;

        private struct Item
        {
            public double local;
            public Vector3 blended;
            public int cycle;
        }

        private readonly Item[] _items;
        private double _clock;

        public SequenceFloor(int count)
        {
            _items = new Item[count];
            for (int i = 0; i < count; i++) _items[i].local = -1;
        }

        public void Advance(float dt) => _clock += dt;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Show(int i, Transform t)
        {
            ref var item = ref _items[i];
            double c = Math.Floor(_clock / Duration);
            int cycle = (int)c;
            float cyclePos = Math.Clamp((float)(_clock - c * Duration), 0f, Duration);
            if (cycle != item.cycle)
            {
                // the timeline first finishes the run it left (a backward run ends at its start)
                if (item.local >= 0) ShowAt(ref item, t, (item.cycle & 1) == 1 ? Duration - Duration : Duration);
                item.cycle = cycle;
            }
            ShowAt(ref item, t, (cycle & 1) == 1 ? Duration - cyclePos : cyclePos);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void ShowAt(ref Item item, Transform t, double timeline)
        {
            double local = Math.Clamp(timeline, 0, ChildDuration);
            if (local == item.local) return;
            if (local > ChildDuration - 1e-6) local = ChildDuration;
            item.local = local;
            float x = (float)local / ChildDuration;
            float scaled = EaseFunctions.Evaluate(Ease.OutQuad, x);
            t.localScale = Vector3.One * (1f - scaled) + new Vector3(0.5f) * scaled;
            float blended = EaseFunctions.Evaluate(Ease.OutQuad, x);
            var offset = Vector3.One * blended;
            var delta = offset - item.blended;
            item.blended = offset;
            if (delta.X != 0f || delta.Y != 0f || delta.Z != 0f) t.position += delta;
        }

        /// <summary>Runs a few sequences beside plain twins driven by this floor and fails unless every frame's values are equal.</summary>
        public static void CheckAgainstTweens()
        {
            const int n = 4;
            using var host = new EngineHost();
            var floor = new SequenceFloor(n);
            var tweened = new Transform[n];
            var twins = new Transform[n];
            for (int i = 0; i < n; i++)
            {
                tweened[i] = new GameObject("tweened").transform;
                twins[i] = new GameObject("twin").transform;
                tweened[i].position = twins[i].position = new Vector3(i, -i, 0);
                MakeSequence(tweened[i]);
            }
            for (int frame = 0; frame < 600; frame++)
            {
                host.Step(Dt);
                floor.Advance(Dt);
                for (int i = 0; i < n; i++)
                {
                    floor.Show(i, twins[i]);
                    if (tweened[i].localScale != twins[i].localScale || tweened[i].position != twins[i].position)
                        throw new InvalidOperationException($"the sequence floor differs from the sequences in frame {frame}");
                }
            }
        }
    }

    /// <summary>One frame of the host: the tween system advancing all 10,000.</summary>
    [Benchmark]
    public void Tweens10k() => _host.Step(Dt);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
