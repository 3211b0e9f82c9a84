/*
 * Measures what one engine frame costs under four loads, each held by its own host. Setup builds
 * the hosts one after another, fills them with endless tweens, far-off delays or both, and runs
 * each for a while before measurement. The benchmark methods then only step their host by a fixed
 * time, so state carries over from one operation to the next. The fill methods take no host, so
 * each must run right after the host it is meant for is created.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Tasks;
using Engine.Tweening;

namespace Engine.Benchmarks;

/// <summary>
/// One frame of a headless host (NullRenderer): empty, with 10,000 running tweens, with 10,000 pending
/// delays, and with both. Each operation is one Step, so the figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    private EngineHost _empty = null!, _tweens = null!, _delays = null!, _both = null!;
    private CancellationTokenSource _cts = null!;

    [GlobalSetup]
    public void Setup()
    {
        _cts = new CancellationTokenSource();
        _empty = Warm(new EngineHost());
        _tweens = new EngineHost();
        // Fills _tweens, the host just created; building _delays before this call would send the
        // objects there instead.
        AddTweens();
        Warm(_tweens);
        _delays = new EngineHost();
        AddDelays();
        Warm(_delays);
        _both = new EngineHost();
        AddTweens();
        AddDelays();
        Warm(_both);
    }

    private static EngineHost Warm(EngineHost host)
    {
        // 120 frames of 1/60 s are 2 s of game time, so first-frame work falls outside the
        // measurement.
        host.RunFrames(120, Dt);
        return host;
    }

    /// <summary>A mix of endless tweens on the current host: moves, turns, scales, shakes, colours and sequences.</summary>
    private static void AddTweens()
    {
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("tweened");
            var t = go.transform;
            // 10,000 is 6 × 1,666 + 4, so cases 0 to 3 get 1,667 objects each and the last two
            // 1,666. All loop endlessly; a 0.5 s tween without that would end during the 2 s
            // warm-up and leave less to measure.
            switch (i % 6)
            {
                case 0: t.TweenLocalPosition(new Vector3(i % 100, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalRotation(new Vector3(0, 0, 720), 2f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear); break;
                case 2: t.TweenScale(1.5f, 0.7f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
                case 3: t.TweenShakePosition(3f, 0.5f).SetLoops(-1); break;
                case 4: go.AddComponent<ShapeRenderer>().TweenFade(0f, 1.3f).SetLoops(-1, LoopType.Yoyo); break;
                default:
                    Tween.Sequence()
                        .Append(t.TweenScale(0.5f, 0.5f))
                        .Join(t.TweenBlendablePosition(Vector3.One, 0.5f))
                        .AppendInterval(0.1f)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
    }

    /// <summary>Delays on the current host that stay pending: game and real time, token- and owner-bound.</summary>
    private void AddDelays()
    {
        var owner = new GameObject("owner");
        for (int i = 0; i < Count; i++)
        {
            // 1e9 seconds is over 31 years, so no delay comes due during a run and the pending
            // count holds.
            float seconds = 1e9f + i;
            switch (i % 3)
            {
                case 0: EngineTask.Delay(seconds, ignoreTimeScale: false, _cts.Token); break;
                case 1: EngineTask.Delay(seconds, ignoreTimeScale: true, _cts.Token); break;
                default: EngineTask.Delay(seconds, owner); break;
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(Dt);

    [Benchmark]
    public void Tweens10k() => _tweens.Step(Dt);

    [Benchmark]
    public void Delays10k() => _delays.Step(Dt);

    [Benchmark]
    public void Tweens10kAndDelays10k() => _both.Step(Dt);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Cancels the token-bound delays of both hosts that have them, while those hosts still
        // exist; Cancel would throw after Dispose.
        _cts.Cancel();
        _cts.Dispose();
        _empty.Dispose();
        _tweens.Dispose();
        _delays.Dispose();
        _both.Dispose();
    }
}
