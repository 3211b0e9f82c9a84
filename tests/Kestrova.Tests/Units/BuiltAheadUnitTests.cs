using System.Collections;
using System.Reflection;
using Engine;

namespace Kestrova.Tests.Units;

/// <summary>
/// A unit built ahead while the battle loads and taken by a spawn is the unit the spawn would have built: every
/// field of every object and component under it, and of what they own, holds what a unit built at that moment holds.
/// </summary>
public sealed class BuiltAheadUnitTests : UnitsFixture
{
    /// <summary>
    /// Numbers and places in the engine's and the round's lists (creation and enable order, the update pass, the
    /// collider grid, the draw records, the unit lists, the stamps of the last change the canvases' lists may show):
    /// different for any two units, whichever way they were made.
    /// </summary>
    private static readonly HashSet<string> Bookkeeping = new(StringComparer.Ordinal)
    {
        "_seq", "_updateIndex", "_slot", "_worldSeq", "_drawRecord", "_roundIndex", "_listStamp",
    };

    [Theory]
    [InlineData("Grunt")]
    [InlineData("Slinger")]
    [InlineData("Warrior")]
    [InlineData("Stormcaller")]
    public void A_unit_taken_from_those_built_ahead_is_field_by_field_a_freshly_built_one(string kind)
    {
        var template = Host.Templates.Get(Kind(kind).reference.address);
        Host.BuildAhead(template, 1);
        // other objects come and go meanwhile, as in a fight
        Spawn("Runner", 3f, 3f).CallEventDestroy(false);
        Host.RunFrames(5, Frame);

        var taken = Spawn(kind, -1f, 2f);
        Assert.Equal(0, EngineHost.BuiltAheadCount(template));
        var fresh = Spawn(kind, -1f, 2f);
        var differences = new GraphComparison(taken.gameObject, fresh.gameObject).Differences;
        Assert.True(differences.Count == 0, "the unit built ahead differs from a fresh one:\n" + string.Join("\n", differences.Take(40)));
        Assert.Empty(Errors);
    }

    /// <summary>Walks two object trees side by side and lists every field that differs.</summary>
    private sealed class GraphComparison
    {
        public readonly List<string> Differences = new();
        private readonly Dictionary<object, object> _pairs = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<object> _inA = new(ReferenceEqualityComparer.Instance), _inB = new(ReferenceEqualityComparer.Instance);

        public GraphComparison(GameObject a, GameObject b)
        {
            Pair(a, b, a.name);
            foreach (var (x, y) in _pairs.ToList()) Fields(x, y, Describe(x), 0);
        }

        private void Pair(GameObject a, GameObject b, string path)
        {
            _pairs[a] = b;
            _inA.Add(a);
            _inB.Add(b);
            var ca = a.GetComponents<Component>();
            var cb = b.GetComponents<Component>();
            if (ca.Length != cb.Length) Differences.Add($"{path}: {ca.Length} components against {cb.Length}");
            for (int i = 0; i < Math.Min(ca.Length, cb.Length); i++)
            {
                _pairs[ca[i]] = cb[i];
                _inA.Add(ca[i]);
                _inB.Add(cb[i]);
            }
            int n = a.transform.childCount, m = b.transform.childCount;
            if (n != m) Differences.Add($"{path}: {n} children against {m}");
            for (int i = 0; i < Math.Min(n, m); i++)
                Pair(a.transform.GetChild(i).gameObject, b.transform.GetChild(i).gameObject, path + "/" + a.transform.GetChild(i).name);
        }

        private static string Describe(object o) => o is Component c ? $"{c.gameObject.name}.{c.GetType().Name}" : o.GetType().Name;

        private void Fields(object a, object b, string path, int depth)
        {
            for (var t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Bookkeeping.Contains(f.Name)) continue;
                    Value(f.GetValue(a), f.GetValue(b), path + "." + f.Name, depth + 1);
                }
        }

        private void Value(object? a, object? b, string path, int depth)
        {
            if (a is null || b is null)
            {
                if (a is not null || b is not null) Differences.Add($"{path}: {a ?? "null"} against {b ?? "null"}");
                return;
            }
            if (ReferenceEquals(a, b))
            {
                // shared (a data asset, a sprite, a service): fine, unless it is a part of one of the two units
                if (_inA.Contains(a) || _inB.Contains(a)) Differences.Add($"{path}: both point at the same part of one unit");
                return;
            }
            var type = a.GetType();
            if (type != b.GetType()) { Differences.Add($"{path}: {type.Name} against {b.GetType().Name}"); return; }
            if (_inA.Contains(a))
            {
                if (!_pairs.TryGetValue(a, out var pair) || !ReferenceEquals(pair, b)) Differences.Add($"{path}: points at {Describe(a)} and {Describe(b)}, not the same place");
                return;
            }
            if (type.IsPrimitive || type.IsEnum || a is string or decimal)
            {
                if (!a.Equals(b)) Differences.Add($"{path}: {a} against {b}");
                return;
            }
            if (depth > 14) return;
            if (!type.IsValueType)
            {
                // an object of its own under each unit: walked once, then known as a pair
                if (_pairs.TryGetValue(a, out var seen))
                {
                    if (!ReferenceEquals(seen, b)) Differences.Add($"{path}: shared differently");
                    return;
                }
                _pairs[a] = b;
            }
            if (a is Delegate da)
            {
                var db = (Delegate)b;
                var la = da.GetInvocationList();
                var lb = db.GetInvocationList();
                if (la.Length != lb.Length) { Differences.Add($"{path}: {la.Length} handlers against {lb.Length}"); return; }
                for (int i = 0; i < la.Length; i++)
                {
                    if (la[i].Method != lb[i].Method) Differences.Add($"{path}[{i}]: {la[i].Method.Name} against {lb[i].Method.Name}");
                    Value(la[i].Target, lb[i].Target, $"{path}[{i}].target", depth + 1);
                }
                return;
            }
            if (a is IEnumerable ea && a is not string)
            {
                var xa = ea.Cast<object?>().ToList();
                var xb = ((IEnumerable)b).Cast<object?>().ToList();
                if (xa.Count != xb.Count) { Differences.Add($"{path}: {xa.Count} items against {xb.Count}"); return; }
                for (int i = 0; i < xa.Count; i++) Value(xa[i], xb[i], $"{path}[{i}]", depth + 1);
                return;
            }
            Fields(a, b, path, depth);
        }
    }
}
