using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The overlays of the battle screens, which are never hidden as a whole: floating labels, flying coins,
/// combat numbers, the tutorial hands with their dimming, and the speech bubble. None of them takes a tap
/// except the tutorial's dimming, which swallows taps outside the lifted target.
/// </summary>
public static class BattleOverlayTemplates
{
    public const int SortCombatText = -10;
    public const int SortWorldLabels = -5;
    public const int SortTutorial = 400;
    public const int SortTutorialTarget = 410;
    public const int SortTutorialHands = 420;
    public const int SortBubble = 430;
    public const int SortFlyingLabels = 450;
    public const int SortFlyingCoins = 460;

    public const string NormalTextPreset = "BattleTextNormal";
    public const string CritTextPreset = "BattleTextCrit";

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(ControllerViews.TemplatePath(FlyingLabelController.ViewName), BuildFlyingLabels);
        templates.Register(ControllerViews.TemplatePath(FlyingCoinsController.ViewName), BuildFlyingCoins);
        templates.Register(ControllerViews.TemplatePath(BattleTextController.ViewName), BuildBattleText);
        templates.Register(ControllerViews.TemplatePath(TutorialController.ViewName), BuildTutorial);
        templates.Register(ControllerViews.TemplatePath(BubbleTextController.ViewName), BuildBubble);
    }

    /// <summary>A full-screen root that sorts on its own (when given an order) and never takes a tap itself.</summary>
    private static RectTransform OverlayRoot(string name, int? sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas));
        var rt = Stretch((RectTransform)go.transform);
        if (sortingOrder is int order)
        {
            var canvas = go.GetComponent<Canvas>()!;
            canvas.overrideSorting = true;
            canvas.sortingOrder = order;
        }
        return rt;
    }

    // ---------- floating labels ----------

    public static GameObject BuildFlyingLabels()
    {
        var rt = OverlayRoot(FlyingLabelController.ViewName, SortFlyingLabels);
        var view = rt.gameObject.AddComponent<FlyingLabelView>();
        view.labels =
        [
            new FlyingLabelView.FlyingLabelData { labelKind = "wave", initialPoolSize = 2, flyingLabelPrefab = LabelPrefab("wave", UiTheme.FontDisplay, UiTheme.GoldLight, new Vector2(1000f, 140f), 60f, 2.2f, 0.3f) },
            new FlyingLabelView.FlyingLabelData { labelKind = "coin", initialPoolSize = 6, flyingLabelPrefab = LabelPrefab("coin", UiTheme.FontHeading, UiTheme.Gold, new Vector2(400f, 80f), 70f, 1.2f, 0f) },
            new FlyingLabelView.FlyingLabelData { labelKind = "over_all", initialPoolSize = 3, flyingLabelPrefab = LabelPrefab("over_all", UiTheme.FontBody, UiTheme.Text, new Vector2(700f, 80f), 60f, 1.2f, 0f) },
        ];
        return rt.gameObject;
    }

    /// <summary>A label kind: text size and colour, and a drift upwards of <paramref name="rise"/> canvas units.</summary>
    private static Prefab LabelPrefab(string kind, float fontSize, Color color, Vector2 size, float rise, float lifeTime, float moveDelay) =>
        new("UI/FlyingLabelView/" + kind, () =>
        {
            var root = Centre(Node("Flying Label " + kind, null), Vector2.Zero, size);
            // a wave label belongs to the field: the card pick and the debriefing cover it
            if (kind == "wave")
            {
                var canvas = root.gameObject.AddComponent<Canvas>();
                canvas.overrideSorting = true;
                canvas.sortingOrder = SortWorldLabels;
            }
            var group = root.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            group.interactable = false;
            var shadow = Label(Stretch(Node("Shadow", root), 0, -4, 4, 0), "", fontSize, UiTheme.Backdrop.WithAlpha(0.8f), bold: true);
            var text = Label(Stretch(Node("Text", root)), "", fontSize, color, bold: true);
            var label = root.gameObject.AddComponent<FlyingLabel>();
            label.labelText = text;
            label.canvasGroup = group;
            // the drift is in screen pixels: the direction scaled by lifeTime ÷ moveSpeed
            label.moveDirection = new Vector3(0f, 1f, 0f);
            label.lifeTime = lifeTime;
            label.moveSpeed = lifeTime / rise;
            label.moveDelay = moveDelay;
            label.moveEase = Ease.OutSine;
            label.showDuration = 0.12f;
            label.hideDuration = 0.5f;
            root.gameObject.AddComponent<LabelShadow>().Bind(text, shadow);
            return root.gameObject;
        });

    // ---------- flying coins ----------

    public static GameObject BuildFlyingCoins()
    {
        var rt = OverlayRoot(FlyingCoinsController.ViewName, SortFlyingCoins);
        var container = Stretch(Node("Coins", rt));
        var view = rt.gameObject.AddComponent<FlyingCoinsView>();
        view.coinsContainer = container;
        var sprites = Assets.Load<SpriteLibrary>("SpriteLibrary");
        view.coins =
        [
            new BaseFlyingCoinsView<CurrencyNameEnum>.CoinItem { coinName = CurrencyNameEnum.Money, quantity = 20, prefab = CoinPrefab("Money", sprites.GetSprite("gold")) },
            new BaseFlyingCoinsView<CurrencyNameEnum>.CoinItem { coinName = CurrencyNameEnum.Gems, quantity = 10, prefab = CoinPrefab("Gems", sprites.GetSprite("gem")) },
        ];
        return rt.gameObject;
    }

    private static Prefab CoinPrefab(string kind, Sprite sprite) =>
        new("UI/FlyingCoinsView/" + kind, () =>
        {
            var root = Centre(Node("Coin " + kind, null), Vector2.Zero, new Vector2(84f, 84f));
            var model = Stretch(Node("Model", root));
            var image = Image(model, Color.white);
            image.sprite = sprite;
            image.preserveAspect = true;
            var coin = root.gameObject.AddComponent<FlyingCoin>();
            coin.model = model;
            coin.spawnScaleTween = new TweenSettings(0.18f, Vector3.One, Ease.OutBack);
            coin.spawnMoveTween = new TweenSettings(0.3f, Vector3.Zero, Ease.OutCubic);
            coin.spawnRotateTween = new TweenSettings(0.55f, new Vector3(0f, 0f, 30f), Ease.InOutSine);
            coin.spawnRadiusRange = new Vector2(60f, 160f);
            coin.shakeTween = new TweenSettings(0.12f, 6f, Ease.Linear);
            coin.jumpToTargetTween = new TweenSettings(0.55f, Vector3.Zero, Ease.InCubic);
            coin.modelMoveTween = new TweenSettings(0.25f, new Vector3(12f, 12f, 0f), Ease.InOutSine);
            return root.gameObject;
        });

    // ---------- combat numbers ----------

    public static GameObject BuildBattleText()
    {
        // under every screen: the numbers belong to the field, not over the head-up display
        var rt = OverlayRoot(BattleTextController.ViewName, SortCombatText);
        var view = rt.gameObject.AddComponent<BattleTextView>();
        view.convertToUISpace = true;
        view.speedUpRadius = 40f;
        // earlier numbers at the spot of a new one hurry off: with a factor below 1 a unit hit again and again
        // would freeze its numbers on screen for good and keep growing the pool
        view.speedUpValue = 1.5f;
        view.critOffset = new Vector3(0f, -12f, 0f);
        view.moveAnimation = Assets.Load<BattleTextScaleAndMoveUp>(NormalTextPreset);
        view.moveAnimationCrit = Assets.Load<BattleTextScaleAndShake>(CritTextPreset);
        view.battleTexts =
        [
            new BattleTextView.BattleTextLabelData { textKind = BattleTextView.DefaultKind, initialPoolSize = 24, itemPrefab = BattleTextPrefab(BattleTextView.DefaultKind, UiTheme.FontBody, UiTheme.Text) },
            new BattleTextView.BattleTextLabelData { textKind = BattleTextView.CritKind, initialPoolSize = 6, itemPrefab = BattleTextPrefab(BattleTextView.CritKind, UiTheme.FontHeading, UiTheme.GoldLight) },
        ];
        return rt.gameObject;
    }

    /// <summary>
    /// A combat number. The view scales the label's root by 100 (world units), so the text sits on a child at
    /// a hundredth of that: on screen it shows at its own size, and the motions' heights are in hundreds of pixels.
    /// </summary>
    private static Prefab BattleTextPrefab(string kind, float fontSize, Color color) =>
        new("UI/BattleTextView/" + kind, () =>
        {
            var root = Centre(Node("Combat Text " + kind, null), Vector2.Zero, new Vector2(1f, 1f));
            var textRect = Centre(Node("Text", root), Vector2.Zero, new Vector2(320f, 70f));
            textRect.localScale = new Vector3(0.01f, 0.01f, 1f);
            var text = Label(textRect, "", fontSize, color, bold: true);
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            root.gameObject.AddComponent<BattleTextItem>().combatText = text;
            return root.gameObject;
        });

    // ---------- tutorial ----------

    /// <summary>Each hand's turn in degrees (0: pointing up); by index, as the steps address them.</summary>
    public static readonly float[] HandTurn = [0f, 180f, 0f, -90f, 0f];

    private static Vector3 HandBob(float turn)
    {
        float r = turn * MathF.PI / 180f;
        // the arm of an upright hand hangs down; turned, it hangs the turned way
        return new Vector3(28f * MathF.Sin(r), -28f * MathF.Cos(r), 0f);
    }

    public static GameObject BuildTutorial()
    {
        var rt = OverlayRoot(TutorialController.ViewName, SortTutorial);
        var textures = rt.gameObject.AddComponent<BattleScreenTextures>();
        var dim = Stretch(Node("Overlay", rt));
        var overlay = Image(dim, UiTheme.Scrim.WithAlpha(0.72f), raycast: true);

        var handsRoot = Stretch(Node("Hands", rt));
        var handsCanvas = handsRoot.gameObject.AddComponent<Canvas>();
        handsCanvas.overrideSorting = true;
        handsCanvas.sortingOrder = SortTutorialHands;
        var handSprite = textures.Sprite(BattleScreenArt.Hand());
        var hands = new TutorialView.HandSettings[5];
        for (int i = 0; i < hands.Length; i++)
        {
            // the hand's pivot is its fingertip, so it points exactly at the target
            var hand = Place(Node("Hand " + i, handsRoot), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
            hand.pivot = new Vector2(0.5f, 0.9f);
            // the tab hand comes down from above and the ability-button hand from the left, so neither covers the
            // caption under its target (the tab's name, the button's "READY")
            hand.localEulerAngles = new Vector3(0f, 0f, HandTurn[i]);
            Image(hand, Color.white).sprite = handSprite;
            hands[i] = new TutorialView.HandSettings
            {
                hand = hand,
                tweenType = i == 1 ? TutorialView.TweenType.Scale : TutorialView.TweenType.Move,
                scaleTweenSettings = new TweenSettings(0.45f, new Vector3(1.15f), 1.15f, true, LoopType.Yoyo, -1, Ease.InOutSine),
                // the bob draws the hand back along its arm
                moveTweenSettings = new TweenSettings(0.45f, HandBob(HandTurn[i]), 0f, true, LoopType.Yoyo, -1, Ease.InOutSine),
            };
        }
        var view = rt.gameObject.AddComponent<TutorialView>();
        view.hands = hands;
        view.overlayImage = overlay;
        view.targetSortingLayer = "Default";
        view.targetSortingOrder = SortTutorialTarget;
        return rt.gameObject;
    }

    // ---------- speech bubble ----------

    public static GameObject BuildBubble()
    {
        var rt = OverlayRoot(BubbleTextController.ViewName, SortBubble);
        var textures = rt.gameObject.AddComponent<BattleScreenTextures>();
        var bubble = Place(Node("Bubble", rt), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 300f));
        var group = bubble.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var image = Image(bubble, Color.white);
        image.type = Engine.UI.Image.Type.Simple;
        var text = Label(Stretch(Node("Text", bubble), 60, 60, 40, 70), "", 35f, UiTheme.TextOnGold, bold: true);
        // the bottom tail covers its strip of the lower edge, scaled as the panel's picture is
        var window = BattleScreenArt.TailWindow;
        var tail = Place(Node("Tail", bubble), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(760f * window.Width / 320f, 300f * window.Height / 128f));
        var tailImage = Image(tail, Color.white);
        tailImage.type = Engine.UI.Image.Type.Simple;
        tailImage.sprite = textures.Sprite(BattleScreenArt.BubbleTail());
        var view = rt.gameObject.AddComponent<BubbleTextView>();
        view.tail = tail;
        view.bubbleGroup = group;
        view.bubbleImage = image;
        view.bubbleText = text;
        view.bubbleSettings =
        [
            new BubbleTextView.BubbleSetting { side = BubbleSideEnum.Left, sprite = textures.Sprite(BattleScreenArt.Bubble(0)), pivot = new Vector2(0f, 0.5f) },
            new BubbleTextView.BubbleSetting { side = BubbleSideEnum.Right, sprite = textures.Sprite(BattleScreenArt.Bubble(1)), pivot = new Vector2(1f, 0.5f) },
            new BubbleTextView.BubbleSetting { side = BubbleSideEnum.Bottom, sprite = textures.Sprite(BattleScreenArt.Bubble(2)), pivot = new Vector2(0.5f, 0f) },
        ];
        image.sprite = view.bubbleSettings[2].sprite;
        bubble.pivot = view.bubbleSettings[2].pivot;
        return rt.gameObject;
    }
}
