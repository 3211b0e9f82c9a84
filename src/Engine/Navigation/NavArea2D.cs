using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A shape of the navigation area: walkable ground, or (with <see cref="walkable"/> false) an obstacle cut
/// out of it. A box (size and offset, scaled with the transform, kept axis-aligned) unless
/// <see cref="points"/> gives a polygon in local space. Read when the surface is built.
/// </summary>
public sealed class NavArea2D : Component
{
    public bool walkable = true;
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    /// <summary>Local-space polygon corners (3 or more); when set it replaces the box.</summary>
    public Vector2[]? points;

    private NavigationWorld2D? _world;

    protected override void OnEnable()
    {
        _world = gameObject.Host.GetSystem<NavigationWorld2D>();
        _world.AddArea(this);
    }

    protected override void OnDisable() => _world?.RemoveArea(this);

    internal NavShape2D Capture()
    {
        var t = transform;
        if (points is { Length: >= 3 })
        {
            var world = new Vector2[points.Length];
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (int i = 0; i < points.Length; i++)
            {
                var p = t.TransformPoint(new Vector3(points[i], 0f));
                world[i] = new Vector2(p.X, p.Y);
                min = Vector2.Min(min, world[i]);
                max = Vector2.Max(max, world[i]);
            }
            return new NavShape2D(walkable, min, max, world);
        }
        var pos = t.position;
        var ls = t.lossyScale;
        var scale = new Vector2(ls.X, ls.Y);
        var center = new Vector2(pos.X, pos.Y) + offset * scale;
        var half = Vector2.Abs(size * scale) * 0.5f;
        return new NavShape2D(walkable, center - half, center + half, null);
    }
}
