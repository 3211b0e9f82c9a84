using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantrel;

/// <summary>Transform helpers: clearing containers, single-axis setters and rectangle edges and sizes.</summary>
public static class TransformExtensions
{
    /// <summary>Requests destruction of every direct child's object; they go at the end of the frame.</summary>
    public static void DestroyChildren(this Transform aParent)
    {
        for (var i = 0; i < aParent.childCount; i++) EngineObject.Destroy(aParent.GetChild(i).gameObject);
    }

    /// <summary>Destroys the first child's object at once until none is left.</summary>
    public static void DestroyChildrenImmediate(this Transform aParent)
    {
        while (aParent.childCount > 0) EngineObject.DestroyImmediate(aParent.GetChild(0).gameObject);
    }

    /// <summary>The objects of the direct children, in child order.</summary>
    public static GameObject[] GetAllChildren(this Transform aParent)
    {
        var result = new GameObject[aParent.childCount];
        for (var i = 0; i < result.Length; i++) result[i] = aParent.GetChild(i).gameObject;
        return result;
    }

    public static void SetX(this Transform aTransform, float aX) => aTransform.position = aTransform.position with { X = aX };

    public static void SetY(this Transform aTransform, float aY) => aTransform.position = aTransform.position with { Y = aY };

    public static void SetZ(this Transform aTransform, float aZ) => aTransform.position = aTransform.position with { Z = aZ };

    public static void SetLocalX(this Transform aTransform, float aX) => aTransform.localPosition = aTransform.localPosition with { X = aX };

    public static void SetLocalY(this Transform aTransform, float aY) => aTransform.localPosition = aTransform.localPosition with { Y = aY };

    public static void SetLocalZ(this Transform aTransform, float aZ) => aTransform.localPosition = aTransform.localPosition with { Z = aZ };

    public static void SetLocalRotationX(this Transform aTransform, float aX) =>
        aTransform.localEulerAngles = aTransform.localEulerAngles with { X = aX };

    public static void SetLocalRotationY(this Transform aTransform, float aY) =>
        aTransform.localEulerAngles = aTransform.localEulerAngles with { Y = aY };

    public static void SetLocalRotationZ(this Transform aTransform, float aZ) =>
        aTransform.localEulerAngles = aTransform.localEulerAngles with { Z = aZ };

    public static void SetLocalScale(this Transform aTransform, float aScale) => aTransform.localScale = new(aScale, aScale, aScale);

    public static void SetLocalScaleX(this Transform aTransform, float aX) => aTransform.localScale = aTransform.localScale with { X = aX };

    public static void SetLocalScaleY(this Transform aTransform, float aY) => aTransform.localScale = aTransform.localScale with { Y = aY };

    public static void SetLocalScaleZ(this Transform aTransform, float aZ) => aTransform.localScale = aTransform.localScale with { Z = aZ };

    /// <summary>Sets the height of the size delta, keeping its width.</summary>
    public static void SetHeight(this RectTransform aRect, float aHeight) => aRect.sizeDelta = aRect.sizeDelta with { Y = aHeight };

    public static void SetLeft(this RectTransform aRect, float aLeft) => aRect.offsetMin = aRect.offsetMin with { X = aLeft };

    public static void SetBottom(this RectTransform aRect, float aBottom) => aRect.offsetMin = aRect.offsetMin with { Y = aBottom };

    /// <summary>Sets the right edge inset: the maximum offset's x becomes the negated value.</summary>
    public static void SetRight(this RectTransform aRect, float aRight) => aRect.offsetMax = aRect.offsetMax with { X = -aRight };

    /// <summary>Sets the top edge inset: the maximum offset's y becomes the negated value.</summary>
    public static void SetTop(this RectTransform aRect, float aTop) => aRect.offsetMax = aRect.offsetMax with { Y = -aTop };

    /// <summary>
    /// Gives the target the source's anchors, anchored position and size delta, taken over under the source's
    /// parent; the target then goes back to its own parent with its world placement kept.
    /// </summary>
    public static void CopySizeAndPositionTo(this RectTransform aSource, RectTransform aTarget)
    {
        var ownParent = aTarget.parent;
        aTarget.SetParent(aSource.parent);
        aTarget.anchorMin = aSource.anchorMin;
        aTarget.anchorMax = aSource.anchorMax;
        aTarget.anchoredPosition = aSource.anchoredPosition;
        aTarget.sizeDelta = aSource.sizeDelta;
        aTarget.SetParent(ownParent);
    }

    /// <summary>Anchors (0, 0) to (1, 1) with no size delta or offset: the rectangle fills its parent.</summary>
    public static void FitToParent(this RectTransform aRect)
    {
        aRect.anchorMin = Vector2.Zero;
        aRect.anchorMax = Vector2.One;
        aRect.sizeDelta = Vector2.Zero;
        aRect.anchoredPosition = Vector2.Zero;
    }
}
