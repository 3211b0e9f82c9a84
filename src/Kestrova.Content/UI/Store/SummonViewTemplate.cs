/*
 * Builds the summon window and the card template that it deals from. Build lays out the backdrop,
 * the title band, the table, the deck and the pack buttons, and gives the view the card prefab,
 * the table positions and the spawn point, so Card must be registered before Build runs. The deck
 * is visible from the start and the packs are hidden. Card stacks an opaque cover over a
 * transparent hero face, ready for the reveal.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The summon window: the face-down deck at the bottom, the table of revealed heroes, and the two packs after a draw.</summary>
public static class SummonViewTemplate
{
    public const int SortingOrder = 200;
    public const string CardTemplatePath = "UI/SummonView/SummonElement";
    /// <summary>
    /// Shared by the deck's backs, its tap area and the dealt cards. Positions assumes it too:
    /// steps of 330 across and 370 down leave gaps of 30, so a new size needs new positions.
    /// </summary>
    public static readonly Vector2 CardSize = new(300f, 340f);

    /// <summary>Where the revealed cards lie, by the number of distinct heroes of the draw.</summary>
    public static SummonView.CardPositions[] Positions() =>
    [
        new() { cardsCount = 1, positions = [new(0f, 120f)] },
        new() { cardsCount = 2, positions = [new(-170f, 120f), new(170f, 120f)] },
        new() { cardsCount = 3, positions = [new(-330f, 120f), new(0f, 120f), new(330f, 120f)] },
        new() { cardsCount = 4, positions = [new(-170f, 310f), new(170f, 310f), new(-170f, -60f), new(170f, -60f)] },
        new() { cardsCount = 5, positions = [new(-330f, 310f), new(0f, 310f), new(330f, 310f), new(-170f, -60f), new(170f, -60f)] },
        new() { cardsCount = 6, positions = [new(-330f, 310f), new(0f, 310f), new(330f, 310f), new(-330f, -60f), new(0f, -60f), new(330f, -60f)] },
    ];

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(CardTemplatePath, Card);
        templates.Register(ControllerViews.TemplatePath(SummonController.ViewName), Build);
    }

    public static GameObject Build()
    {
        var root = ViewRoot<SummonView>(SummonController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.25f);
        FadeBehaviour(view.hideBehavior, 0.2f);
        // Fills the screen and takes the pointer, so taps do not reach what lies behind the
        // window. It has no button, so tapping it does not close the window.
        Image(Stretch(Node("Backdrop", rt)), UiTheme.Backdrop, raycast: true);

        var band = TopBand(Node("Title Panel", rt), 170f, 140f, 40f);
        BandTitle(band, "Summon/Title", 150f);
        view.closeButton = BandButton(band, "Close", "×", right: true);

        var table = Centre(Node("Table", rt), new Vector2(0f, 60f), new Vector2(1040f, 1100f));
        view.container = table;
        // Covers draws of one to six distinct heroes; a larger draw needs another entry. Three
        // cards in a row span 960 of the table's 1040.
        view.cardPositions = Positions();
        view.cardTemplate = Templates.Get(CardTemplatePath);

        var deck = Place(Node("Deck", rt), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(320f, 400f));
        view.deckPanel = deck.gameObject.AddComponent<CanvasGroup>();
        // Counts down because later siblings draw on top. Back 2 is made first at (16, 56), and
        // Back 0 ends up in front at (0, 40), leaving the lower cards showing 8 units each at the
        // top right.
        for (int i = 2; i >= 0; i--)
        {
            var back = Centre(Node("Back " + i, deck), new Vector2(i * 8f, 40f + i * 8f), CardSize);
            CardBack(back);
        }
        var deckButton = Centre(Node("Tap", deck), new Vector2(0f, 40f), CardSize);
        // The image is invisible, but the button needs a graphic that takes the pointer. It
        // matches the front card in place and size.
        Image(deckButton, Color.clear, raycast: true);
        view.deckButton = deckButton.gameObject.AddComponent<Button>();
        deckButton.gameObject.AddComponent<ButtonEffects>();
        // below the back's round mark, on a dark plate of its own: gold on gold would vanish into the mark
        var hint = Place(Node("Hint", deckButton), new Vector2(0.5f, 0.5f), new Vector2(0f, -118f), new Vector2(272f, 64f));
        Image(hint, UiTheme.PanelInset.WithAlpha(0.9f), 32f);
        var hintText = Caption(Stretch(Node("Text", hint), 12, 12, 0, 0), "Summon/Tap", UiTheme.FontSmall, UiTheme.GoldLight, TextAnchor.MiddleCenter, bold: true);
        // a longer translation ("Tippe auf den Stapel") shrinks onto the plate's one line
        hintText.horizontalOverflow = HorizontalWrapMode.Overflow;
        hintText.resizeTextForBestFit = true;
        hintText.resizeTextMinSize = 18;
        hintText.resizeTextMaxSize = (int)UiTheme.FontSmall;
        var count = Place(Node("Count", deck), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(200f, 64f));
        Image(count, UiTheme.PanelRaised, 32f);
        view.cardsCountText = Label(Stretch(Node("Text", count)), "x0", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // Same centre as the front card and the tap area, so cards dealt from here seem to leave
        // the top of the deck.
        view.cardSpawnPoint = Centre(Node("Spawn Point", deck), new Vector2(0f, 40f), new Vector2(10f, 10f));

        var packs = SummonPacks(rt, "Summon Panel", new Vector2(0f, 150f), out var one, out var oneText, out var two, out var twoText);
        (view.summon1Button, view.summon1ButtonText, view.summon2Button, view.summon2ButtonText) = (one, oneText, two, twoText);
        // These are text keys, not words to show: one for the normal button text, one for when the
        // money is short.
        view.summonTextTerm = "Heroes/Summon";
        view.summonNoMoneyTextTerm = "Heroes/SummonNoMoney";
        view.summonPanel = packs.gameObject;
        // The packs share the bottom of the window with the deck, so they start switched off.
        packs.gameObject.SetActive(false);
        return root;
    }

    private static Image CardBack(RectTransform rt)
    {
        var frame = Image(rt, UiTheme.GoldDark, UiTheme.RadiusButton);
        var inner = Stretch(Node("Pattern", rt), 8, 8, 8, 8);
        Image(inner, UiTheme.RarityEpic.WithAlpha(1f), UiTheme.RadiusButton - 6f);
        // A radius of 60 on a side of 120 makes the mark a disc.
        Image(Centre(Node("Mark", inner), Vector2.Zero, new Vector2(120f, 120f)), UiTheme.GoldLight.WithAlpha(0.85f), 60f);
        return frame;
    }

    /// <summary>One card on the table: the hero's card face up under a cover that fades on the reveal.</summary>
    public static GameObject Card()
    {
        var rt = Node("Summon Card", null);
        rt.sizeDelta = CardSize;
        var canvas = rt.gameObject.AddComponent<Engine.UI.Canvas>();
        // A nested canvas follows its parent's order unless this is set. With it, cards draw at
        // 210, above everything on the window's own canvas at 200, and still below the promo-code
        // window at 220.
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder + 10;
        var group = rt.gameObject.AddComponent<CanvasGroup>();

        var face = Stretch(Node("Face", rt));
        var faceGroup = face.gameObject.AddComponent<CanvasGroup>();
        Image(face, UiTheme.Gold, UiTheme.RadiusButton);
        var inner = Stretch(Node("Inner", face), 5, 5, 5, 5);
        Image(inner, UiTheme.Panel, UiTheme.RadiusButton - 5f);
        // The bottom inset of 120 leaves room for the bar, from 14 to 54, and the name, from 62 to
        // 112.
        var portrait = Icon(Stretch(Node("Portrait", inner), 40, 40, 50, 120), null);
        var name = Label(Place(Node("Name", inner), new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(280f, 50f)), "", UiTheme.FontSmall, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 18;
        name.resizeTextMaxSize = (int)UiTheme.FontSmall;
        var level = Label(Place(Node("Level", inner), new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(200f, 44f)), "", UiTheme.FontCaption, UiTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        var bar = Bar(Place(Node("Experience", inner), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(260f, 40f)), UiTheme.RarityEpic, withText: true);
        // This component sits on the face, not the root, so the face's group fades all the hero
        // details together.
        var element = face.gameObject.AddComponent<BuildingElement>();
        element.nameText = name;
        element.iconImage = portrait;
        element.levelText = level;
        element.progressBar = bar;

        var cover = Stretch(Node("Cover", rt));
        // one image, so the reveal's fade takes the whole cover
        var coverImage = Image(cover, UiTheme.RarityEpic, UiTheme.RadiusButton);
        var icon = Icon(Centre(Node("Icon", cover), Vector2.Zero, new Vector2(170f, 170f)), null);

        var card = rt.gameObject.AddComponent<SummonElement>();
        card.canvas = canvas;
        card.containerCanvasGroup = group;
        card.buildingElementGroup = faceGroup;
        card.buildingElement = element;
        // Despite the field's name, this is the cover that hides the hero, not the Face object
        // beneath it.
        card.cardFaceImage = coverImage;
        card.iconImage = icon;
        // The face starts transparent and has to be brought up on the reveal; fading the cover
        // alone would uncover nothing.
        faceGroup.alpha = 0f;
        return rt.gameObject;
    }
}
