using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics2D;

namespace Kestrova;

/// <summary>
/// Near-unit lookups over a side's unit list through the physics grid. They answer exactly what a walk of the
/// list would (same units, list order, the earlier unit on equal distances): a unit whose position lies within
/// the radius always has its collider overlapping the query circle, and list membership and order come from
/// the list itself. Lists with members the grid cannot find, and short lists, are simply walked.
/// </summary>
public sealed class UnitQueries
{
    private const int WalkBelow = 24;
    private const float FirstRadius = 4f;
    private const float LastRadius = 64f;
    /// <summary>The search's starting best distance, as the list walk uses it.</summary>
    public const float NoDistance = 2147483648f;

    private Collider2D[] _hits = new Collider2D[128];
    private readonly List<CharacterMaster> _found = new(64);

    /// <summary>
    /// The nearest accepted unit of the list by 2D distance from <paramref name="from"/>; the earlier one on equal
    /// distances. <paramref name="likelyWithin"/> is where to start looking: a distance at which an accepted unit
    /// probably stands (the current target's); the answer is the same whatever it is.
    /// </summary>
    public CharacterMaster? FindNearest<TFilter>(UnitList list, Vector2 from, ref TFilter filter, float likelyWithin = 0f) where TFilter : struct, IUnitFilter
    {
        if (list.Count == 0) return null;
        if (list.Count < WalkBelow || list.unindexedCount > 0) return WalkNearest(list, from, ref filter);
        var world = PhysicsWorld2D.Get();
        float first = likelyWithin > FirstRadius && likelyWithin < LastRadius ? likelyWithin : FirstRadius;
        for (float r = first; r <= LastRadius; r *= 2f)
        {
            int n = Gather(world, from, r, list.layer);
            CharacterMaster? best = null;
            float bestDist = NoDistance;
            CharacterMaster? bestAny = null;
            float bestAnyDist = NoDistance;
            int seen = 0;
            for (int i = 0; i < n; i++)
            {
                var unit = UnitOf(_hits[i]);
                _hits[i] = null!;
                if (unit is null || !list.Contains(unit)) continue;
                seen++;
                float d = Distance2D(from, unit);
                bool any = Better(d, unit, bestAnyDist, bestAny);
                bool within = d <= r && Better(d, unit, bestDist, best);
                // the filter only matters for a unit that would become a best: most candidates are farther than
                // one already found, and skipping the filter spares reading their models
                if (!(any || within) || !filter.Accept(unit)) continue;
                if (any) { bestAny = unit; bestAnyDist = d; }
                if (within) { best = unit; bestDist = d; }
            }
            // every unit within r was gathered, so a best within r is the best of the whole list
            if (best is not null) return best;
            if (seen == list.Count) return bestAny;
        }
        return WalkNearest(list, from, ref filter);
    }

    /// <summary>
    /// The living units of the list whose 2D distance from the point is at most the radius, in list order,
    /// into <paramref name="results"/> (cleared first).
    /// </summary>
    public void CollectNear(UnitList list, Vector2 point, float radius, List<CharacterMaster> results)
    {
        results.Clear();
        if (list.Count == 0 || !(radius >= 0f)) return;
        if (list.Count < WalkBelow || list.unindexedCount > 0)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var u = list[i];
                if (!u.isDead && Distance2D(point, u) <= radius) results.Add(u);
            }
            return;
        }
        int n = Gather(PhysicsWorld2D.Get(), point, radius, list.layer);
        for (int i = 0; i < n; i++)
        {
            var unit = UnitOf(_hits[i]);
            _hits[i] = null!;
            if (unit is null || !list.Contains(unit) || unit.isDead || Distance2D(point, unit) > radius) continue;
            results.Add(unit);
        }
        SortByListOrder(results);
    }

    /// <summary>
    /// How many living units of the list that the filter accepts lie within the radius of the point (2D
    /// distance, edge included): the count of what <see cref="CollectNear"/> gives, without the list or its order.
    /// </summary>
    // hot in a battle: compiled optimised ahead for each filter, by the generic code warm-up of the start
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int CountNear<TFilter>(UnitList list, Vector2 point, float radius, ref TFilter filter) where TFilter : struct, IUnitFilter
    {
        if (list.Count == 0 || !(radius >= 0f)) return 0;
        int count = 0;
        if (list.Count < WalkBelow || list.unindexedCount > 0)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var u = list[i];
                if (!u.isDead && Distance2D(point, u) <= radius && filter.Accept(u)) count++;
            }
            return count;
        }
        int n = Gather(PhysicsWorld2D.Get(), point, radius, list.layer);
        for (int i = 0; i < n; i++)
        {
            var unit = UnitOf(_hits[i]);
            _hits[i] = null!;
            if (unit is null || !list.Contains(unit) || unit.isDead || Distance2D(point, unit) > radius || !filter.Accept(unit)) continue;
            count++;
        }
        return count;
    }

    // a unit's own collider names it (the unit list does so on joining); any other hit is looked up
    private static CharacterMaster? UnitOf(Collider2D hit) =>
        hit.owner is CharacterMaster unit && !unit.IsDestroyed ? unit : hit.gameObject.GetComponent<CharacterMaster>();

    private int Gather(PhysicsWorld2D world, Vector2 point, float radius, int layer)
    {
        while (true)
        {
            // the order does not matter: every hit is looked at
            int n = world.OverlapCircleUnordered(point, radius, _hits, 1 << layer);
            if (n < _hits.Length) return n;
            // the buffer may have cut the answer short: grow it and ask again
            _hits = new Collider2D[_hits.Length * 2];
        }
    }

    private static CharacterMaster? WalkNearest<TFilter>(UnitList list, Vector2 from, ref TFilter filter) where TFilter : struct, IUnitFilter
    {
        CharacterMaster? best = null;
        float bestDist = NoDistance;
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            float d = Distance2D(from, unit);
            if (d < bestDist && filter.Accept(unit)) { best = unit; bestDist = d; }
        }
        return best;
    }

    private static bool Better(float d, CharacterMaster unit, float bestDist, CharacterMaster? best) =>
        d < bestDist || (d == bestDist && best is not null && unit._roundIndex < best._roundIndex);

    public static float Distance2D(Vector2 from, CharacterMaster unit)
    {
        var p = unit.transform.position;
        return Vector2.Distance(from, new Vector2(p.X, p.Y));
    }

    private static void SortByListOrder(List<CharacterMaster> units)
    {
        // insertion sort: the answers are short and often nearly in order already
        for (int i = 1; i < units.Count; i++)
        {
            var u = units[i];
            int j = i - 1;
            while (j >= 0 && units[j]._roundIndex > u._roundIndex)
            {
                units[j + 1] = units[j];
                j--;
            }
            units[j + 1] = u;
        }
    }
}
