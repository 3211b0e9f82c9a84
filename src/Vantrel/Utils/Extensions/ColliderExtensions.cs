using System.Numerics;
using Engine;
using Engine.Physics2D;

namespace Vantrel;

public static class ColliderExtensions
{
    /// <summary>
    /// A random point in the box: x then y, each drawn (both ends included) within half the size of the
    /// transform's world position plus the offset. Rotation and scale are ignored.
    /// </summary>
    public static Vector2 GetRandomPointInBounds(this BoxCollider2D aCollider)
    {
        var p = aCollider.transform.position;
        var c = new Vector2(p.X, p.Y) + aCollider.offset;
        var half = aCollider.size * 0.5f;
        var x = Rng.Range(c.X - half.X, c.X + half.X);
        var y = Rng.Range(c.Y - half.Y, c.Y + half.Y);
        return new Vector2(x, y);
    }
}
