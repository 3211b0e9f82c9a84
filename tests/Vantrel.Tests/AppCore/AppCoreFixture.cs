using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Storage;
using Engine.Tasks;
using Quorvale.Cameras;
using Quorvale.Inject;
using Quorvale.Utils;

namespace Vantrel.Tests.AppCore;

/// <summary>
/// A headless host for the app-core services: in-memory preferences, scripted input at 72 dpi, a fake sound
/// device whose voices play for their clip's length, the game's real content folder, and a fresh injection
/// container. Every facade these tests touch starts clean.
/// </summary>
public abstract class AppCoreFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly MemoryPreferenceStore Prefs = new();
    protected readonly ScriptedInput InputDevice = new() { Dpi = 72f };
    protected readonly FakeAudioBackend Audio = new();
    protected readonly EngineHost Host;
    protected readonly QorInjectContainer Container = new();

    protected AppCoreFixture()
    {
        VantrelFacades.ResetAll();
        Host = new EngineHost(new EngineHostOptions { Prefs = Prefs, Input = InputDevice, Audio = Audio });
        QorInject.SetInjector(Container);
        QorDebug.enabled = true;
        QorDebug.verbosity = Verbosity.Verbose;
    }

    protected IEnumerable<string> Logs => Host.Log.Messages;
    protected IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.type == LogType.Warning).Select(e => e.message);
    protected IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    protected void Run(int frames) => Host.RunFrames(frames, Frame);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (rounded up to whole frames).</summary>
    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Frame - 1e-3f), Frame);

    /// <summary>
    /// Starts async engine work from the test body as if inside a frame, so its continuations come back to
    /// the host's loop (and not to the test runner's context).
    /// </summary>
    protected Task<T> OnLoop<T>(Func<Task<T>> start)
    {
        Task<T>? task = null;
        EngineTask.RunOnMainLoop(() => task = start());
        return task!;
    }

    protected Task<T> OnLoop<T>(Func<ValueTask<T>> start) => OnLoop(() => start().AsTask());

    protected void OnLoop(Action action) => EngineTask.RunOnMainLoop(() =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>Starts the work on the loop, steps frames until it is done and gives its result (a failure is raised).</summary>
    protected T Await<T>(Func<Task<T>> start, int maxFrames = 60) => Await(OnLoop(start), maxFrames);

    protected T Await<T>(Func<ValueTask<T>> start, int maxFrames = 60) => Await(OnLoop(start), maxFrames);

    /// <summary>Steps frames until the task is done and gives its result (a failure is raised).</summary>
    protected T Await<T>(Task<T> task, int maxFrames = 60)
    {
        Host.RunUntil(() => task.IsCompleted, maxFrames, Frame);
        Assert.True(task.IsCompleted, "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    protected T Make<T>(string name = "Obj") where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>Makes objects as one scene load does: creation callbacks run in creation order once all exist.</summary>
    protected void Batch(Action build)
    {
        Host.BeginBatch();
        try { build(); }
        finally { Host.EndBatch(); }
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        VantrelFacades.ResetAll();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A sound device for tests: a voice plays for its clip's length (forever when looping), on the real frame time. A
/// voice that ended or was stopped is dropped at the next start and its record serves that start, so a steady run of
/// sounds allocates nothing here.
/// </summary>
public sealed class FakeAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, float> _clipLengths = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _free = new();
    private int _nextClip, _nextVoice;

    private sealed class Voice
    {
        public int clip;
        public float time, volume, length;
        public bool loop, paused, stopped;
    }

    public bool IsReady => true;
    public int Started { get; private set; }

    public int LoadClip(string fullPath, AudioClipInfo info)
    {
        _clipLengths[++_nextClip] = info.length;
        return _nextClip;
    }

    public void UnloadClip(int clip) => _clipLengths.Remove(clip);

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (!_clipLengths.TryGetValue(clip, out var length)) return 0;
        Started++;
        foreach (var (id, ended) in _voices)
            if (ended.stopped || (!ended.loop && !ended.paused && ended.time >= ended.length))
            {
                _voices.Remove(id);
                _free.Push(ended);
            }
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        (v.clip, v.time, v.volume, v.length, v.loop, v.paused, v.stopped) = (clip, 0f, volume, length, loop, false, false);
        _voices[++_nextVoice] = v;
        return _nextVoice;
    }

    public void Stop(int voice) { if (_voices.TryGetValue(voice, out var v)) v.stopped = true; }
    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) v.paused = true; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) v.paused = false; }
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.volume = volume; }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { if (_voices.TryGetValue(voice, out var v)) v.loop = loop; }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.stopped && !v.paused && (v.loop || v.time < v.length);
    public float GetTime(int voice) => _voices.TryGetValue(voice, out var v) ? v.time : 0f;

    public void Update(float realDelta)
    {
        foreach (var v in _voices.Values)
        {
            if (v.stopped || v.paused) continue;
            v.time += realDelta;
            if (v.loop && v.length > 0 && v.time >= v.length) v.time %= v.length;
        }
    }
}

/// <summary>A pooled test object with nothing but the pool contract.</summary>
public sealed class TestPoolObject : PoolObject { }

public static class Vectors
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
