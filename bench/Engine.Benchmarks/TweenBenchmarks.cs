using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Tweening;

namespace Engine.Benchmarks;

/// <summary>
/// 10,000 endless tweens (moves, turns, scales, shakes, fades and sequences of a scale and a blended move)
/// stepping one frame, against the floor: a bare loop over the same objects that evaluates the same eases
/// and writes the same values into the same transforms and renderers. The tweens should cost at most about
/// twice the floor and allocate nothing. The "sequences" mix makes every one of them a sequence.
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
    private float _time;

    [Params("mixed", "sequences")]
    public string Mix { get; set; } = "mixed";

    private int Kind(int i) => Mix == "sequences" ? 5 : i % 6;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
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
                default:
                    Tween.Sequence()
                        .Append(t.TweenScale(0.5f, 0.5f))
                        .Join(t.TweenBlendablePosition(Vector3.One, 0.5f))
                        .AppendInterval(0.1f)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _host.RunFrames(120, Dt);
    }

    /// <summary>The same eases and writes as the tweens make, in a plain loop.</summary>
    [Benchmark(Baseline = true)]
    public void Floor()
    {
        _time += Dt;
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
                {
                    float u = EaseFunctions.Evaluate(Ease.OutQuad, Phase(_time, 0.6f, true));
                    t.localScale = Vector3.Lerp(Vector3.One, new Vector3(0.5f), u);
                    t.position += new Vector3(0.001f);
                    break;
                }
            }
        }
    }

    private static float Phase(float time, float duration, bool yoyo)
    {
        float c = time / duration;
        float f = c - MathF.Floor(c);
        return yoyo && ((int)c & 1) == 1 ? 1f - f : f;
    }

    /// <summary>One frame of the host: the tween system advancing all 10,000.</summary>
    [Benchmark]
    public void Tweens10k() => _host.Step(Dt);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
