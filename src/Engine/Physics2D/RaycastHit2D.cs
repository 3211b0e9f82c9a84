using System.Numerics;

namespace Engine.Physics2D;

/// <summary>The result of a cast: converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
    }

    public Collider2D? collider { get; }
    /// <summary>Where the cast first touched the collider (the origin when it started inside).</summary>
    public Vector2 point { get; }
    /// <summary>Distance from the origin along the cast direction.</summary>
    public float distance { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
