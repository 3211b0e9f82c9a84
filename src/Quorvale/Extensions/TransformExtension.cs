/*
 * Changes one component of a transform's position or scale by reading the whole vector, copying it
 * with that component replaced and assigning the copy back through the property. The plain setters
 * work on position, the Local ones on localPosition or localScale. Each single-axis call writes
 * all three components, the other two with the values just read.
 */
using Engine;

namespace Quorvale.Extensions;

/// <summary>Single-axis setters of position and scale.</summary>
public static class TransformExtension
{
    public static void SetX(this Transform aTransform, float aX) => aTransform.position = aTransform.position with { X = aX };

    public static void SetY(this Transform aTransform, float aY) => aTransform.position = aTransform.position with { Y = aY };

    public static void SetZ(this Transform aTransform, float aZ) => aTransform.position = aTransform.position with { Z = aZ };

    public static void SetLocalX(this Transform aTransform, float aX) => aTransform.localPosition = aTransform.localPosition with { X = aX };

    public static void SetLocalY(this Transform aTransform, float aY) => aTransform.localPosition = aTransform.localPosition with { Y = aY };

    public static void SetLocalZ(this Transform aTransform, float aZ) => aTransform.localPosition = aTransform.localPosition with { Z = aZ };

    /// <summary>
    /// Sets all axes without reading the old scale, so differing axis values are lost: (1, 2, 3)
    /// with 2 gives (2, 2, 2).
    /// </summary>
    public static void SetLocalScale(this Transform aTransform, float aScale) => aTransform.localScale = new(aScale, aScale, aScale);

    public static void SetLocalScaleX(this Transform aTransform, float aX) => aTransform.localScale = aTransform.localScale with { X = aX };

    public static void SetLocalScaleY(this Transform aTransform, float aY) => aTransform.localScale = aTransform.localScale with { Y = aY };

    public static void SetLocalScaleZ(this Transform aTransform, float aZ) => aTransform.localScale = aTransform.localScale with { Z = aZ };
}
