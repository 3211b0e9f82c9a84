/*
 * Supplies the circle's part of a shape: the base collider calls FillShape whenever it computes
 * one, then sets center and valid itself from the result.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A circle; its radius scales with the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, $"radius of {name} must be a finite value >= 0");
            _radius = value;
            MarkShapeDirty();
        }
    }

    private protected override void FillShape(Vector2 center, Vector2 absScale, ref Shape2D s)
    {
        // Radius 0.5 under scale (2, 3) gives 1.5, so uneven scaling yields a larger circle, not
        // an ellipse.
        float r = _radius * MathF.Max(absScale.X, absScale.Y);
        s.kind = ShapeKind.Circle;
        s.radius = r;
        s.half = new Vector2(r, r);
        s.min = center - s.half;
        s.max = center + s.half;
    }
}
