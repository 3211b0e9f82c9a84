/*
 * Makes canvas objects for screens built in code. Node creates an object with a RectTransform,
 * Image or Label adds a graphic to it, and Stretch or Centre then places it against its parent;
 * Canvas makes the root they hang from. Each returns what it set up, so calls can be chained, and
 * no state is kept between calls.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrova.Content;

/// <summary>Small builders for canvas objects in scene and template code.</summary>
internal static class UiBuild
{
    public static RectTransform Node(string name, Transform parent)
    {
        // The RectTransform goes in at construction, because the cast below fails on an object
        // with a plain Transform.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, float cornerRadius = 0f)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color;
        // Text takes no pointer hits, so a press on a button's label reaches the button's own
        // graphic.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Fills the parent less the margins (canvas units).</summary>
    public static RectTransform Stretch(RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        // Offsets run from the top-right anchor, so inner margins are negative: right 30 and top
        // 20 give (-30, -20).
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Anchored at the parent's centre, offset by <paramref name="position"/>, of a fixed size.</summary>
    public static RectTransform Centre(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A screen canvas at the portrait reference resolution.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 1f;
        canvas.keepWidthInside = true;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }
}
