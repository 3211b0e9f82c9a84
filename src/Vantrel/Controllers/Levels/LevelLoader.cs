/*
 * Drives each load or unload as a routine that announces its start, polls the engine's operation
 * once per frame, updates the current scene and announces the end. Listeners follow through the
 * events, or through chained callbacks that are held one per stage and run once. Swapping scenes
 * joins the two routines: a one-time listener on the end of the unload starts the load. Both
 * routines share one stopwatch and one progress value, so the figures hold only while one
 * operation runs at a time.
 */
using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Tasks;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// Runs the additive loads and unloads of level scenes as timed routines, reports their progress, keeps
/// a short history of loaded scenes and logs how long each took.
/// </summary>
public sealed class LevelLoader : Component
{
    public const string LogSender = "[LevelLoader]";
    public const int HistoryLength = 10;

    public delegate void LevelLoaderDelegate(string aSceneName, float aProgress);
    public delegate void LevelLoaderCallback();

    public event LevelLoaderDelegate? EventBeginLoading;
    public event LevelLoaderDelegate? EventProcessLoading;
    public event LevelLoaderDelegate? EventFinishLoading;
    public event LevelLoaderDelegate? EventBeginUnloading;
    public event LevelLoaderDelegate? EventProcessUnloading;
    public event LevelLoaderDelegate? EventFinishUnloading;

    public LoadThreadPriority loadThreadPriority = LoadThreadPriority.Low;
    /// <summary>Seconds of game time to wait after a load is done before it is reported finished.</summary>
    public float delayAfterSceneLoading = 0.25f;
    /// <summary>Names of loaded scenes, oldest first.</summary>
    public List<string> scenesHistory = new();

    private AsyncOperation? _operation;
    private readonly Stopwatch _stopwatch = new();
    private string _nextScene = "";
    private float _progress;
    private LevelLoaderCallback? _beginLoadingCallback, _finishLoadingCallback, _beginUnloadingCallback, _finishUnloadingCallback;

    /// <summary>The scene loaded last; empty after an unload.</summary>
    public string currentScene { get; private set; } = "";
    /// <summary>
    /// True from the end of a load to the end of the next unload, whichever scene that unload
    /// names.
    /// </summary>
    public bool hasScene { get; private set; }

    public LevelLoader LoadScene(string aSceneName)
    {
        this.StartRoutine(Loading(aSceneName));
        return this;
    }

    public LevelLoader UnloadScene(string aSceneName)
    {
        this.StartRoutine(Unloading(aSceneName));
        return this;
    }

    public LevelLoader UnloadCurrentAndLoad(string aSceneName)
    {
        _nextScene = aSceneName;
        // Subscribed before the unload starts; the handler takes itself off again, so one call
        // leads to one load.
        EventFinishUnloading += LoadNextAfterUnload;
        return UnloadScene(currentScene);
    }

    /// <summary>
    /// Each stage has a single slot: a second registration before the stage runs replaces the
    /// first, and null clears it.
    /// </summary>
    public LevelLoader OnBeginLoading(LevelLoaderCallback? callback) { _beginLoadingCallback = callback; return this; }
    public LevelLoader OnFinishLoading(LevelLoaderCallback? callback) { _finishLoadingCallback = callback; return this; }
    public LevelLoader OnBeginUnloading(LevelLoaderCallback? callback) { _beginUnloadingCallback = callback; return this; }
    public LevelLoader OnFinishUnloading(LevelLoaderCallback? callback) { _finishUnloadingCallback = callback; return this; }

    private void LoadNextAfterUnload(string aSceneName, float aProgress)
    {
        EventFinishUnloading -= LoadNextAfterUnload;
        LoadScene(_nextScene);
    }

    private IEnumerator Loading(string name)
    {
        QorDebug.Verbose("Start loading `" + name + "` scene.", LogSender);
        _stopwatch.Restart();
        _progress = 0f;
        TakeAndInvoke(ref _beginLoadingCallback);
        EventBeginLoading?.Invoke(name, 0f);

        var op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        op.priority = (int)loadThreadPriority;
        // Activation is held back here and released by ReportProgress once progress reaches 0.9.
        op.allowSceneActivation = false;
        _operation = op;
        while (!op.isDone)
        {
            ReportProgress(op, name, EventProcessLoading);
            yield return null;
        }
        yield return new WaitForSeconds(delayAfterSceneLoading);

        _progress = 1f;
        EventProcessLoading?.Invoke(name, 1f);
        // The state changes before the finish event and callback, so their listeners already read
        // the new scene.
        currentScene = name;
        hasScene = true;
        scenesHistory.Add(name);
        // The eleventh load drops the oldest name; unloading leaves the history as it is.
        if (scenesHistory.Count > HistoryLength) scenesHistory.RemoveAt(0);
        _stopwatch.Stop();
        QorDebug.Verbose("Scene `" + name + "` loaded in " + _stopwatch.ElapsedMilliseconds + " ms.", LogSender);
        EventFinishLoading?.Invoke(currentScene, 1f);
        TakeAndInvoke(ref _finishLoadingCallback);
    }

    private IEnumerator Unloading(string name)
    {
        QorDebug.Verbose("Start unloading `" + name + "` scene.", LogSender);
        _stopwatch.Restart();
        // Thanks to this wait, a begin callback chained after UnloadScene is in its slot before
        // the slot is read.
        yield return new WaitForSeconds(0.1f);

        _progress = 0f;
        TakeAndInvoke(ref _beginUnloadingCallback);
        EventBeginUnloading?.Invoke(name, 0f);

        var op = SceneManager.UnloadSceneAsync(name);
        op.priority = (int)loadThreadPriority;
        _operation = op;
        while (!op.isDone)
        {
            ReportProgress(op, name, EventProcessUnloading);
            yield return null;
        }

        _progress = 1f;
        EventProcessUnloading?.Invoke(name, 1f);
        hasScene = false;
        currentScene = "";
        _stopwatch.Stop();
        QorDebug.Verbose("Scene `" + name + "` unloaded in " + _stopwatch.ElapsedMilliseconds + "ms.", LogSender);
        // the most recently loaded scene, which need not be the one just unloaded
        EventFinishUnloading?.Invoke(scenesHistory.Count > 0 ? scenesHistory[^1] : "", 1f);
        // Comes after the event, so in a swap the next load has already been requested when this
        // callback runs.
        TakeAndInvoke(ref _finishUnloadingCallback);
    }

    private void ReportProgress(AsyncOperation op, string name, LevelLoaderDelegate? report)
    {
        // Only a changed value is reported: a first pass at 0 stays silent because _progress also
        // starts at 0.
        if (!Approximately(op.progress, _progress))
        {
            _progress = op.progress;
            report?.Invoke(name, _progress);
        }
        if (op.progress >= 0.9f) op.allowSceneActivation = true;
    }

    private static void TakeAndInvoke(ref LevelLoaderCallback? callback)
    {
        // The slot is emptied before the call, so a callback that registers a new one for the same
        // stage does not lose it.
        var c = callback;
        callback = null;
        c?.Invoke();
    }

    /// <summary>
    /// Relative comparison: 0.5 and 0.51 differ by 0.01, far above the tolerance of about 5.1e-7,
    /// so they count as different. Two zeros need the tiny floor, since the relative part is then 0
    /// and the test is strict.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
