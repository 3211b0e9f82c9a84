using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Kestrova.Content.UI;
using Kestrova.Tools;
using Quorvale.Inject;
using Vantrel.Audio;
using Vantrel.UI;

namespace UiPreview;

/// <summary>
/// Opens the UI framework's screens in a window: the transition cover, and over it the modal dialog asking
/// whether to continue a saved battle. Optionally for a number of frames, saving the last one as a PNG.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: UiPreview [--size WxH] [--frames N] [--screenshot PATH.png] [--no-dialog]\n" +
        "  --size WxH          window size in pixels (default 540x960)\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot PATH   save the last frame as a PNG file\n" +
        "  --no-dialog         show the transition cover alone";

    public static int Main(string[] args)
    {
        bool dialog = true;
        return ViewerWindow.Run("UiPreview", "Kestrova UI preview", Usage, args, 540, 960,
            (a, _) =>
            {
                if (a == "--no-dialog") { dialog = false; return 1; }
                return 0;
            },
            host => Build(host, dialog));
    }

    /// <summary>A canvas, the services the two screens take from the container, then the screens themselves.</summary>
    private static void Build(EngineHost host, bool dialog)
    {
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        var canvasObject = new GameObject("Main Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 1f;

        // the real bootstrapper, kept inactive: the screens take only its main canvas, and its start-up needs the main scene
        var gameObject = new GameObject("Game");
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        game.canvas = canvas;
        container.RegisterSingleton(game);
        container.RegisterSingleton(new GameObject("Sound").AddComponent<SoundManager>());

        UiTemplates.Register(host.Templates);
        var menu = new Menu();
        var transition = menu.Create<TransitionController>();
        var question = menu.Create<DialogController>();
        Menu.InitializeControllers();

        transition.Show(true);
        if (!dialog) return;
        question.SetLayout(DialogLayotName.Description)
            .SetTitleText("Continue?")
            .SetDescription("A battle was interrupted.\nContinue where you left off?")
            .SetButton("Continue", () => Debug.Log("Continue"))
            .SetButton("Skip", () => Debug.Log("Skip"))
            .ShowCloseButton(false)
            .Show(false);
    }
}
