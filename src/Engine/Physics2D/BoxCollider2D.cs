/*
 * Holds a validated local size and, when asked for its shape, writes a box scaled and placed from
 * the centre and scale passed in.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>An axis-aligned box; its size scales with the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units.</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            // Zero is allowed. The check precedes the store, so a rejected value leaves the old
            // size in place.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0f || value.Y < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"size of {name} must be finite and >= 0");
            _size = value;
            MarkShapeDirty();
        }
    }

    private protected override void FillShape(Vector2 center, Vector2 absScale, ref Shape2D s)
    {
        // A size of (2, 1) at scale (3, 1) gives half sizes (3, 0.5).
        var half = _size * absScale * 0.5f;
        s.kind = ShapeKind.Box;
        s.radius = 0f;
        s.half = half;
        s.min = center - half;
        s.max = center + half;
    }
}
