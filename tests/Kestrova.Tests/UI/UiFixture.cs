using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Kestrova.Content.UI;
using Quorvale.Inject;
using Quorvale.Utils;
using Vantrel;
using Vantrel.Audio;

namespace Kestrova.Tests.UI;

/// <summary>
/// A headless host at 540x960 with scripted input, in-memory preferences, a fresh injection container
/// holding a bootstrapper with its main canvas and a sound manager, and the framework's screen templates.
/// Every facade these tests touch starts clean.
/// </summary>
public abstract class UiFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly MemoryPreferenceStore Prefs = new();
    protected readonly ScriptedInput InputDevice = new();
    protected readonly NullRenderer Renderer = new() { ScreenWidth = 540, ScreenHeight = 960 };
    protected readonly EngineHost Host;
    protected readonly QorInjectContainer Container = new();
    protected readonly Canvas MainCanvas;
    protected readonly Game Game;
    protected readonly SoundManager Sound;

    protected UiFixture()
    {
        Facades.ResetAll();
        Host = new EngineHost(new EngineHostOptions { Renderer = Renderer, Input = InputDevice, Prefs = Prefs });
        QorInject.SetInjector(Container);

        var canvasObject = new GameObject("Main Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        MainCanvas = canvasObject.GetComponent<Canvas>()!;
        MainCanvas.referenceResolution = new Vector2(1080f, 1920f);
        MainCanvas.matchWidthOrHeight = 1f;

        // the bootstrapper stays inactive: its own start-up is not under test here
        var gameObject = new GameObject("Game");
        gameObject.SetActive(false);
        Game = gameObject.AddComponent<Game>();
        Game.canvas = MainCanvas;
        Container.RegisterSingleton(Game);

        Sound = new GameObject("Sound").AddComponent<SoundManager>();
        Container.RegisterSingleton(Sound);

        UiTemplates.Register(Host.Templates);
    }

    protected IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.type == LogType.Warning).Select(e => e.message);
    protected IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    /// <summary>Fails with the logged errors when there are any.</summary>
    protected void AssertNoErrors()
    {
        var errors = Errors.ToList();
        Assert.True(errors.Count == 0, "errors were logged:\n" + string.Join("\n", errors));
    }

    protected void Run(int frames) => Host.RunFrames(frames, Frame);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (rounded up to whole frames).</summary>
    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Frame - 1e-3f), Frame);

    /// <summary>A full-screen view with its own canvas under the main canvas, made as a template instance is.</summary>
    protected T MakeView<T>(string name = "View", Action<T>? setup = null) where T : UIView
    {
        var template = Host.Templates.Register("Test/" + name + Guid.NewGuid().ToString("N"), () =>
        {
            var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasGroup));
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(600f, 800f);
            var view = (T)go.AddComponent(typeof(T));
            setup?.Invoke(view);
            return go;
        });
        return template.Instantiate(MainCanvas.transform).GetComponent<T>()!;
    }

    /// <summary>A canvas button under the main canvas, at the centre, 200x100.</summary>
    protected static RectTransform MakeButtonObject(Transform parent, string name = "Button")
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Image), typeof(Button));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(200f, 100f);
        return rt;
    }

    /// <summary>Window pixels of the main canvas centre (origin bottom-left).</summary>
    protected Vector2 ScreenCentre => new(Renderer.ScreenWidth / 2f, Renderer.ScreenHeight / 2f);

    protected void PointerAt(Vector2 screen) => InputDevice.MousePosition = new Vector2(screen.X, Renderer.ScreenHeight - screen.Y);

    protected void Press(Vector2 screen, int button = 0)
    {
        PointerAt(screen);
        InputDevice.SetMouseButton(button, true);
        Run(1);
    }

    protected void Release(Vector2 screen, int button = 0)
    {
        PointerAt(screen);
        InputDevice.SetMouseButton(button, false);
        Run(1);
    }

    protected void Click(Vector2 screen) { Press(screen); Release(screen); }

    /// <summary>A click on a control as the pointer would make it: press and release over its centre.</summary>
    protected void Click(Selectable? control)
    {
        Assert.NotNull(control);
        // layout groups place their children in the frame's layout pass
        Engine.UI.Canvas.ForceUpdateCanvases();
        Click(CentreOf((RectTransform)control!.transform));
    }

    /// <summary>The window point (origin bottom-left) at the centre of a rect.</summary>
    protected static Vector2 CentreOf(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>Runs <paramref name="action"/> as if inside a frame, so the awaits it starts come back to the host's loop.</summary>
    protected static void OnLoop(Action action) => Engine.Tasks.EngineTask.RunOnMainLoop(() =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>Starts work as if inside a frame and hands back what it returned (a task, typically).</summary>
    protected static T OnLoop<T>(Func<T> start)
    {
        T result = default!;
        Engine.Tasks.EngineTask.RunOnMainLoop(() => { result = start(); return Task.CompletedTask; });
        return result;
    }

    /// <summary>The result of a finished task (a failure is raised).</summary>
    protected static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    protected void TapKey(KeyCode key)
    {
        InputDevice.SetKey(key, true);
        Run(1);
        InputDevice.SetKey(key, false);
        Run(1);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Facades.ResetAll();
        GC.SuppressFinalize(this);
    }
}
