using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The ring spinner and its dot: inside the transition cover, and on its own under waiting advertisement buttons.</summary>
public static class PreloaderTemplates
{
    public const string DotPath = "UI/PreloaderView/PreloaderDot";
    public const string SpinnerPath = "UI/PreloaderView/PreloaderView";

    /// <summary>One dot: a gold disc (a square with fully rounded corners).</summary>
    public static GameObject BuildDot()
    {
        var rt = Node("Dot", null);
        Centre(rt, Vector2.Zero, new Vector2(22f, 22f));
        Image(rt, UiTheme.GoldLight, 11f);
        return rt.gameObject;
    }

    /// <summary>A spinner of <paramref name="radius"/> on a transparent square, centred in its parent.</summary>
    public static GameObject BuildSpinner(float radius = 44f, float scale = 1f)
    {
        var go = new GameObject("PreloaderView", typeof(RectTransform), typeof(Canvas), typeof(CanvasGroup));
        var rt = (RectTransform)go.transform;
        Centre(rt, Vector2.Zero, new Vector2(radius * 2f + 30f, radius * 2f + 30f));
        rt.localScale = new Vector3(scale, scale, 1f);
        var spinner = go.AddComponent<PreloaderView>();
        spinner.dotPrefab = Templates.Get(DotPath);
        spinner.radius = radius;
        return go;
    }
}
