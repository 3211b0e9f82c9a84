/*
 * Builds the first screen of a run on one canvas and hands its two cards to a Boot component,
 * which plays them and names the main scene as the next one. TeamCard and TitleCard each return
 * the canvas group at the top of their card, so a whole card can be faded through a single object.
 * The scene does no loading here; the timing and the rules for hiding are data in the logo
 * settings.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using static Kestrova.Content.UiBuild;

namespace Kestrova.Content;

/// <summary>
/// The boot scene: the team's card, then the game's title card, which stays until the main scene has loaded
/// and then fades out over it.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";
    /// <summary>
    /// KestrovaGame registers the scene under this index and Start loads it by the same constant.
    /// </summary>
    public const int BuildIndex = 0;

    public const string Title = "Kestrova";
    public const string Subtitle = "Defend the city — wave after wave";

    public static void Build(Scene scene)
    {
        var canvas = Canvas("Boot Canvas", 100);
        var root = canvas.rectTransform;
        var textures = canvas.gameObject.AddComponent<TitleSceneTextures>();

        var team = TeamCard(root);
        var title = TitleCard(root, textures);

        var boot = canvas.gameObject.AddComponent<Boot>();
        // Must equal the name under which KestrovaGame registers the main scene, hence the shared
        // constant.
        boot.nextSceneName = MainScene.Name;
        boot.logoSettings =
        [
            new Boot.LogoSettings
            {
                // Only this card sets nextOnStartHide, and only the title card sets stayShown and
                // hideOnSceneLoaded, so the wait for the main scene falls on the title.
                canvasGroup = team, appearDuration = 0.2f, showEase = Ease.OutSine, showDuration = 0.3f,
                hideDuration = 0.2f, hideEase = Ease.InSine, nextOnStartHide = true,
            },
            new Boot.LogoSettings
            {
                canvasGroup = title, appearDuration = 0.25f, showEase = Ease.OutCubic, stayShown = true,
                showDuration = 0.35f, hideDuration = 0.3f, hideEase = Ease.InSine, hideOnSceneLoaded = true,
            },
        ];
    }

    private static CanvasGroup TeamCard(RectTransform root)
    {
        var panel = Stretch(Node("Team Logo", root));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        Image(Stretch(Node("Backdrop", panel)), TitleSceneArt.Night);

        var badge = Image(Centre(Node("Badge", panel), new Vector2(0, 170), new Vector2(260, 260)), TitleSceneArt.Amber, 130);
        // The night disc is 40 smaller than the amber one, which leaves a rim of 20 on each side.
        // The last argument is half the side in both calls, 130 and 110, so change it with the
        // size.
        Image(Centre(Node("Badge Ring", badge.rectTransform), Vector2.Zero, new Vector2(220, 220)), TitleSceneArt.Night, 110);
        var mark = Label(Stretch(Node("Mark", badge.rectTransform)), "K", 150, TitleSceneArt.Amber);
        mark.font = Font.DefaultBold;

        var name = Label(Centre(Node("Team", panel), new Vector2(0, -60), new Vector2(1000, 110)), "KESTROVA TEAM", 78, TitleSceneArt.Cream);
        name.font = Font.DefaultBold;
        Label(Centre(Node("Presents", panel), new Vector2(0, -150), new Vector2(1000, 70)), "presents", 46, TitleSceneArt.Teal);
        return group;
    }

    private static CanvasGroup TitleCard(RectTransform root, TitleSceneTextures textures)
    {
        var panel = Stretch(Node("Title Logo", root));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var sky = Image(Stretch(Node("Sky", panel)), Color.white);
        // The painted textures of this card go through Own on the component that sits on the boot
        // canvas; do the same for a new one.
        sky.sprite = Sprite.Create("Boot Sky", textures.Own(TitleSceneArt.Sky()));
        var city = Image(Node("Skyline", panel), Color.white);
        city.sprite = Sprite.Create("Boot Skyline", textures.Own(TitleSceneArt.Skyline()));
        var cityRect = city.rectTransform;
        // Anchors from (0, 0) to (1, 0) with a width delta of 0 stretch the strip over the full
        // width, and the bottom pivot makes it rise 180 from the lower edge.
        cityRect.anchorMin = Vector2.Zero;
        cityRect.anchorMax = new Vector2(1f, 0f);
        cityRect.pivot = new Vector2(0.5f, 0f);
        cityRect.sizeDelta = new Vector2(0f, 180f);

        var emblem = Image(Centre(Node("Emblem", panel), new Vector2(0, 260), new Vector2(440, 440)), Color.white);
        // KestrovaGame.WarmUp starts painting the emblem ahead, which helps only if it is called
        // before this scene is built.
        emblem.sprite = Sprite.Create("Boot Emblem", textures.Own(TitleSceneArt.Emblem()));
        emblem.preserveAspect = true;

        // Repeats the title's text, size and font at 6 to the right and 6 lower. It is made before
        // the title so that it lies behind; change the two labels together.
        var shadow = Label(Centre(Node("Title Shadow", panel), new Vector2(6, -86), new Vector2(1040, 190)), Title.ToUpperInvariant(), 150, TitleSceneArt.Night.WithAlpha(0.7f));
        shadow.font = Font.DefaultBold;
        var title = Label(Centre(Node("Title", panel), new Vector2(0, -80), new Vector2(1040, 190)), Title.ToUpperInvariant(), 150, TitleSceneArt.Cream);
        title.font = Font.DefaultBold;
        Label(Centre(Node("Subtitle", panel), new Vector2(0, -210), new Vector2(1040, 80)), Subtitle, 46, TitleSceneArt.Amber);
        return group;
    }
}
