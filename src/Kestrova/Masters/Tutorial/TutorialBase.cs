using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// One tutorial step: it watches for its own moment, points the tutorial hand at one control, usually shows a
/// speech bubble, and completes for good on the player's tap. A step found in the completion list when it is
/// created switches itself off and never listens to anything.
/// </summary>
public abstract class TutorialBase : Part<TutorialMaster>
{
    public const float PointDelay = 0.2f;

    /// <summary>Raised once, after the completion was saved.</summary>
    public event Action? TutorialStepCompleted;

    public string tutorialName = "";
    public int fontSize = 35;
    public Color fontColor = new(0f, 0f, 0f, 1f);
    /// <summary>Offset of the bubble from what the step points at, in canvas units.</summary>
    public Vector3 textPanelOffset = new(0f, -0.1f, 0f);
    /// <summary>Offset of the hand from what the step points at, in canvas units (x and y are used).</summary>
    public Vector3 handOffset = new(0f, -0.05f, 0f);

    public bool isCompleted { get; private set; }

    protected TutorialMaster tutorialMaster => hub;
    protected BubbleTextController bubbleTextController = null!;
    protected TutorialController tutorialController = null!;

    /// <summary>The localization term of the bubble text.</summary>
    public abstract string tutorialTerm { get; }

    public abstract void StartTutorial();

    protected override void Awake()
    {
        tutorialController = Menu.Get<TutorialController>() ?? throw new InvalidOperationException($"{GetType().Name}: the tutorial overlay is not created");
        bubbleTextController = Menu.Get<BubbleTextController>() ?? throw new InvalidOperationException($"{GetType().Name}: the speech bubble is not created");
        base.Awake();
        if (!tutorialMaster.Accepts(this))
        {
            enabled = false;
            return;
        }
        if (tutorialMaster.IsTutorialCompete(tutorialName))
        {
            isCompleted = true;
            enabled = false;
        }
    }

    protected override void OnEnable()
    {
        tutorialMaster.EventForceStartTutorial += ForceStartTutorial;
        tutorialMaster.EventTryStartTutorial += TryStartTutorial;
    }

    protected override void OnDisable()
    {
        tutorialMaster.EventForceStartTutorial -= ForceStartTutorial;
        tutorialMaster.EventTryStartTutorial -= TryStartTutorial;
    }

    public void ForceStartTutorial(string name)
    {
        if (name == tutorialName) StartTutorial();
    }

    public void TryStartTutorial(string name)
    {
        if (name == tutorialName) StartTutorial();
    }

    /// <summary>Completes the step: hands away, the completion saved, the bubble faded, the step switched off.</summary>
    public void HideTutorial()
    {
        tutorialController.Hide(true);
        tutorialMaster.CompleteTutorial(tutorialName);
        bubbleTextController.Hide(false);
        enabled = false;
        isCompleted = true;
        TutorialStepCompleted?.Invoke();
    }

    // ---------- helpers of the steps' display ----------

    /// <summary>
    /// One frame later, points hand 1 at a tab of the tab bar without dimming; the next touch runs
    /// <paramref name="done"/>. A locked tab takes no tap, so nothing shows and the step waits.
    /// </summary>
    protected void PointAtTab(NavigationController navigation, int tabIndex, Action done) => PointAtTabAsync(navigation, tabIndex, done).Forget();

    private async Task PointAtTabAsync(NavigationController navigation, int tabIndex, Action done)
    {
        if (await AwaitEx.DelayFrame(1, this) || !enabled) return;
        if (navigation.GetNavigationButton(tabIndex) is not { interactable: true } tab || !tab.gameObject.activeInHierarchy) return;
        var hand = Scaled(handOffset);
        tutorialController.OnClick(done).PointToUiElement((RectTransform)tab.transform, PointDelay, hand.X, hand.Y, false, 1);
    }

    /// <summary>
    /// One frame later, dims the screen and points hand 0 at the button <paramref name="find"/> gives; its tap runs
    /// <paramref name="done"/>. No button, or one that takes no tap, shows nothing and the step waits.
    /// </summary>
    protected void PointAtButton(Func<Button?> find, Action done) => PointAtButtonAsync(find, done, handOffset).Forget();

    protected void PointAtButton(Func<Button?> find, Action done, Vector2 offset) =>
        PointAtButtonAsync(find, done, new Vector3(offset, 0f)).Forget();

    private async Task PointAtButtonAsync(Func<Button?> find, Action done, Vector3 offset)
    {
        if (await AwaitEx.DelayFrame(1, this) || !enabled) return;
        if (find() is not { interactable: true } button || !button.gameObject.activeInHierarchy) return;
        var hand = Scaled(offset);
        tutorialController.OnClick(done).PointToButton(button, PointDelay, hand.X, hand.Y, true, 0);
    }

    /// <summary>Canvas units to the screen canvas's world units (its pixels).</summary>
    protected Vector3 Scaled(Vector3 canvasOffset) => canvasOffset * CanvasScale;

    protected float CanvasScale
    {
        get
        {
            var view = tutorialController.view;
            for (var t = view.transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return c.rootCanvas.scaleFactor;
            return 1f;
        }
    }

    /// <summary>The bubble with the given text, in the step's font, bold, at a world position of the screen canvas.</summary>
    protected void ShowBubble(string text, Vector3 screenPosition)
    {
        PrepareBubble(text);
        float scale = CanvasScale, half = BubbleHalfWidth * scale;
        float x = Math.Clamp(screenPosition.X, half, MathF.Max(half, Screen.width - half));
        bubbleTextController.SetTailShift(scale > 0f ? (screenPosition.X - x) / scale : 0f).Show(new Vector3(x, screenPosition.Y, screenPosition.Z));
    }

    /// <summary>The bubble at a position of the tutorial screen's canvas.</summary>
    protected void ShowBubble(string text, Vector2 canvasPosition)
    {
        PrepareBubble(text);
        // a target near the edge would push the bubble off the screen: it stays inside and its tail slides towards the target
        float limit = MathF.Max(0f, TutorialCanvas.rect.width / 2f - BubbleHalfWidth);
        float x = Math.Clamp(canvasPosition.X, -limit, limit);
        bubbleTextController.SetTailShift(canvasPosition.X - x).Show(new Vector2(x, canvasPosition.Y));
    }

    private float BubbleHalfWidth =>
        bubbleTextController.existingView?.bubbleGroup?.transform is RectTransform rt ? rt.rect.width / 2f : 0f;

    private void PrepareBubble(string text) =>
        bubbleTextController.Reset().SetText(text).SetFont(fontSize, fontColor, FontStyles.Bold);

    /// <summary>The translation of the step's term.</summary>
    protected string TermText => LocWrapper.GetTranslation(tutorialTerm);

    /// <summary>The canvas of the tutorial screen, into which battle positions are converted.</summary>
    protected RectTransform TutorialCanvas
    {
        get
        {
            for (var t = tutorialController.view.transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return c.rootCanvas.rectTransform;
            throw new InvalidOperationException("the tutorial overlay is not under a canvas");
        }
    }
}
