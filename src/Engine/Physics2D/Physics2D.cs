/*
 * Forwards static calls to the physics world of the current host, so callers need no reference to
 * it. It holds no state of its own: shapes, contacts and the layer matrix live in the world.
 * Queries and layer settings alike go through W.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>2D physics facade over the current host's <see cref="PhysicsWorld2D"/>. A new host starts with a fresh world.</summary>
public static class Physics2D
{
    /// <summary>
    /// Every one of the 32 bits is set, which as an int is -1.
    /// </summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = AllLayers;

    /// <summary>
    /// Fetched anew on each use rather than cached, so a call made after a host change cannot reach
    /// the previous host's world.
    /// </summary>
    private static PhysicsWorld2D W => PhysicsWorld2D.Get();

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.RaycastAll(origin, direction, distance, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => W.OverlapPoint(point, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) => W.OverlapCircle(point, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers) => W.OverlapCircleAll(point, radius, layerMask);

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers) =>
        W.OverlapCircleNonAlloc(point, radius, results, layerMask);

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, int layerMask = AllLayers) => W.OverlapBox(point, size, layerMask);

    /// <summary>
    /// Contact tests drop a pair whose layers do not collide before comparing boxes, so its
    /// colliders get no enter callback. The setting must be repeated for a new host.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Makes every layer collide with every other again (tests; the matrix is per host).</summary>
    public static void ResetLayerCollisions() => W.ResetLayerCollisions();
}
