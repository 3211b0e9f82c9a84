/*
 * Pins the exact results of the vector, rectangle, scene object, transform and texture helpers.
 * The vector and rectangle tests are plain arithmetic on values and need no set-up. The scene
 * object tests build small hierarchies inside an engine host that is created for each test and
 * disposed after it, and they step that host where an effect only shows a frame later. The
 * expected numbers are the contract: rounding mode, edge handling and sign conventions are fixed
 * here, so a changed helper shows up as a changed number.
 */
using System.Numerics;
using Engine;
using Quorvale.Extensions;

namespace Quorvale.Tests.Extensions;

public class VectorExtensionTests
{
    [Fact]
    public void Round_halves_to_even_and_Floor_truncates_toward_zero()
    {
        // Halves go to the even neighbour, so 2.5 gives 2 and -2.5 gives -2; 3.5 giving 4 on the
        // next line rules out plain truncation.
        Assert.Equal(new Vector2(2, -2), new Vector2(2.5f, -2.5f).Round());
        Assert.Equal(new Vector2(4, 1), new Vector2(3.5f, 0.6f).Round());
        // -1.5 gives -1 because the fraction is cut off; a mathematical floor would give -2.
        Assert.Equal(new Vector2(-1, 1), new Vector2(-1.5f, 1.5f).Floor());
    }

    [Fact]
    public void Setters_replace_one_component()
    {
        Assert.Equal(new Vector2(9, 2), new Vector2(1, 2).SetX(9));
        Assert.Equal(new Vector3(1, 2, 9), new Vector3(1, 2, 3).SetZ(9));
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).SetY(9));
    }

    [Fact]
    public void RotateAroundPivot_turns_about_the_pivot()
    {
        // The offset from the pivot is (1, 0, 0); 90 degrees about Z turns it into (0, 1, 0), and
        // adding the pivot back gives (1, 2, 0). Trigonometry leaves small errors, hence the
        // comparison to four decimals.
        var p = new Vector3(2, 1, 0).RotateAroundPivot(new Vector3(1, 1, 0), new Vector3(0, 0, 90));
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        var q = new Vector3(2, 1, 0).RotateAroundPivot(new Vector3(1, 1, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(2, 1, 0), q);
    }

    /// <summary>
    /// Angles run from the first vector to the second with Y ignored, and turning from +Z towards
    /// +X is positive. Opposite directions give 180, not -180. In the fourth row the heights 5 and
    /// -3 differ, yet the angle is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(1f, 5f, 0f, 1f, -3f, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 3f, 9f, 3f, 45f)]
    public void AngleY_is_signed_on_the_horizontal_plane(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, new Vector3(fx, fy, fz).AngleY(new Vector3(tx, ty, tz)), 3);
    }

    [Fact]
    public void AngleY_with_one_argument_starts_at_forward_and_zero_vectors_count_as_zero()
    {
        Assert.Equal(90f, new Vector3(1, 0, 0).AngleY(), 3);
        // A zero vector has no heading, so it is taken as angle 0, the same as +Z; from there to
        // +X is 90 degrees.
        Assert.Equal(90f, Vector3.Zero.AngleY(new Vector3(1, 0, 0)), 3);
    }
}

public class RectExtensionTests
{
    private static readonly Rect A = new(0, 0, 10, 10);

    [Fact]
    public void Add_Expand_and_Contract()
    {
        // The result is the box around both: x runs from -5 to 10 and y from 0 to 12, which gives
        // width 15 and height 12.
        Assert.Equal(new Rect(-5, 0, 15, 12), A.Add(new Rect(-5, 2, 3, 10)));
        // The amounts apply to both sides of an axis, so the origin moves by (-1, -2) while the
        // size grows by 2 and 4.
        Assert.Equal(new Rect(-1, -2, 12, 14), A.Expand(1, 2));
        Assert.Equal(new Rect(1, 1, 8, 8), A.Contract(1));
        Assert.Equal(A, A.Expand(3).Contract(3));
    }

    [Fact]
    public void Fit_scales_by_the_tighter_side_and_can_leave_fitting_rectangles()
    {
        var r = new Rect(2, 3, 20, 10);
        // The scale is the smaller of 10/20 and 10/10, so 0.5 turns 20 by 10 into 10 by 5; the
        // position stays.
        Assert.Equal(new Rect(2, 3, 10, 5), r.Fit(10, 10, false));
        // The smaller of 100/20 and 20/10 is 2, so without the flag a rectangle that already fits
        // is enlarged.
        Assert.Equal(new Rect(2, 3, 40, 20), r.Fit(100, 20, false));
        Assert.Equal(r, r.Fit(100, 20, true));
    }

    /// <summary>
    /// The flag picks full containment or mere overlap. A full check accepts the third row, which
    /// ends at y = 10, and refuses the second, which ends at x = 10. For overlap, starting exactly
    /// at x = 10 is not enough, while the one-unit corner from 9 to 10 is.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 5f, 5f, true, true)]
    [InlineData(5f, 0f, 5f, 10f, true, false)]
    [InlineData(0f, 5f, 5f, 5f, true, true)]
    [InlineData(10f, 0f, 5f, 5f, false, false)]
    [InlineData(9f, 9f, 5f, 5f, false, true)]
    public void Includes_full_or_overlapping(float x, float y, float w, float h, bool full, bool expected)
    {
        Assert.Equal(expected, A.Includes(new Rect(x, y, w, h), full));
    }

    [Fact]
    public void Intersects_gives_the_overlap_or_zeros()
    {
        Assert.True(A.Intersects(new Rect(5, 5, 10, 10), out var hit));
        Assert.Equal(new Rect(5, 5, 5, 5), hit);

        // Touching edges share no area. Reusing the variable from the successful call proves that
        // a miss overwrites it with zeros.
        Assert.False(A.Intersects(new Rect(10, 0, 5, 5), out hit));
        Assert.Equal(default, hit);
        // The strip shared here is only 0.0005 wide, which falls under the tolerance and counts as
        // no overlap.
        Assert.False(A.Intersects(new Rect(9.9995f, 0, 5, 5), out hit));
        Assert.Equal(default, hit);
    }

    [Fact]
    public void Shifts_and_setters()
    {
        Assert.Equal(new Rect(0, 0, 10, 10), new Rect(4, 5, 10, 10).ResetXY());
        Assert.Equal(new Rect(1, 2, 13, 14), A.Shift(1, 2, 3, 4));
        // The left edge moves in by 3 while the right edge stays at 10, so the width drops to 7;
        // ShiftX below keeps the width instead.
        Assert.Equal(new Rect(3, 0, 7, 10), A.ShiftXAndResize(3));
        Assert.Equal(new Rect(0, 3, 10, 7), A.ShiftYAndResize(3));
        Assert.Equal(new Rect(0, -2, 10, 10), A.ShiftY(-2));
        Assert.Equal(new Rect(5, 0, 10, 10), A.ShiftX(5));
        Assert.Equal(new Rect(0, 0, 4, 10), A.SetWidth(4));
        Assert.Equal(new Rect(-5, -5, 10, 10), A.SetCenter(Vector2.Zero));
        // The centre sits half a width from the edge, so x becomes 20 - 5 = 15 and the y position
        // is untouched.
        Assert.Equal(new Rect(15, 0, 10, 10), A.SetCenterX(20));
        Assert.Equal(new Rect(0, 1, 10, 10), A.SetCenterY(6));
        Assert.Equal(new Rect(7, 0, 10, 10), A.SetX(7));
        Assert.Equal(new Rect(0, 0, 10, 2), A.SetHeight(2));
    }
}

public sealed class SceneObjectExtensionTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds a public field, a private field behind a property and an Awake counter, so tests can
    /// tell whether private data was copied and how often Awake ran.
    /// </summary>
    private sealed class Marker : Component
    {
        public int value;
        private string _secret = "";
        public string Secret { get => _secret; set => _secret = value; }
        public int awakes;
        protected override void Awake() => awakes++;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go;
    }

    [Fact]
    public void Tag_and_component_tests_look_at_ancestors()
    {
        var root = new GameObject("root") { tag = "Player" };
        root.AddComponent<Marker>();
        var mid = Child(root, "mid");
        var leaf = Child(mid, "leaf");

        // The tag sits two levels up, so the search must walk past the direct parent.
        Assert.True(leaf.IsChildOfTag("Player"));
        // An object's own tag does not count here; the HasOr variant starts at the object itself.
        Assert.False(root.IsChildOfTag("Player"));
        Assert.True(root.HasOrIsChildOfTag("Player"));
        Assert.False(leaf.IsChildOfTag("player"));
        Assert.True(leaf.IsChildOfComponent<Marker>());
        Assert.False(root.IsChildOfComponent<Marker>());
        Assert.True(root.HasOrIsChildOfComponent<Marker>());
    }

    [Fact]
    public void GetComponentInParentExtended_skips_inactive_levels_unless_asked()
    {
        var root = new GameObject("root");
        var marker = root.AddComponent<Marker>();
        var leaf = Child(root, "leaf");

        Assert.Same(marker, leaf.GetComponentInParentExtended<Marker>());
        // The marker sits on the object being switched off, so the default search passes over it.
        root.SetActive(false);
        Assert.Null(leaf.GetComponentInParentExtended<Marker>());
        Assert.Same(marker, leaf.GetComponentInParentExtended<Marker>(true));
    }

    [Fact]
    public void Only_component_searches_skip_the_objects_own_first_component()
    {
        var root = new GameObject("root");
        var own = root.AddComponent<Marker>();
        var c1 = Child(root, "a").AddComponent<Marker>();
        var c2 = Child(root, "b").AddComponent<Marker>();

        // Root carries a Marker too, which must not be returned; the first child's one comes next.
        Assert.Same(c1, root.GetOnlyComponentInChildren<Marker>());
        Assert.Equal(new[] { c1, c2 }, root.GetOnlyComponentsInChildren<Marker>());
        Assert.Same(c1, own.GetOnlyComponentInChildren<Marker>());

        var lone = new GameObject("lone");
        lone.AddComponent<Marker>();
        Assert.Null(lone.GetOnlyComponentInChildren<Marker>());
        Assert.Empty(lone.GetOnlyComponentsInChildren<Marker>());
    }

    [Fact]
    public void AwakeAndDeactivate_creates_components_and_ends_inactive()
    {
        var go = new GameObject("pooled");
        // Switched off before the component is added, so that Awake is left for AwakeAndDeactivate
        // to trigger.
        go.SetActive(false);
        var m = go.AddComponent<Marker>();

        go.AwakeAndDeactivate();

        Assert.Equal(1, m.awakes);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void CopyTo_copies_fields_by_value_and_can_reuse_or_destroy()
    {
        var source = new GameObject("src").AddComponent<Marker>();
        source.value = 5;
        source.Secret = "s";
        var target = new GameObject("dst");
        var existing = target.AddComponent<Marker>();

        // The target already has a Marker, so that one is filled and returned, private field
        // included.
        var copy = source.CopyTo(target, ComponentExtension.CopyMode.AddIfMissing);
        Assert.Same(existing, copy);
        Assert.Equal((5, "s"), (copy.value, copy.Secret));
        Assert.Same(target, copy.gameObject);

        // Add makes a second component even though one exists, and the source is then marked for
        // destruction.
        var added = source.CopyTo(target, ComponentExtension.CopyMode.Add, aDestroyOriginal: true);
        Assert.NotSame(existing, added);
        Assert.Equal(2, target.GetComponents<Marker>().Length);
        // Destruction is deferred, so a frame has to pass before it can be checked.
        _host.Step(1f / 60f);
        Assert.True(source.IsDestroyed);
        Assert.False(added.IsDestroyed);
    }

    [Fact]
    public void Transform_setters_change_one_axis()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        var t = Child(parent, "c").transform;

        // SetX works in world space: with the parent at x = 10, world 12 is local 2. The scale
        // calls depend on their order, as the uniform 2 would overwrite an earlier Z value.
        t.SetX(12);
        t.SetLocalY(3);
        t.SetLocalScale(2);
        t.SetLocalScaleZ(1);

        Assert.Equal(new Vector3(2, 3, 0), t.localPosition);
        Assert.Equal(12f, t.position.X, 4);
        Assert.Equal(new Vector3(2, 2, 1), t.localScale);
    }

    [Fact]
    public void Texture_rect_is_scaled_by_the_factor()
    {
        // 4 by 2 pixels at four bytes each need 32 bytes. The factor doubles the size to 8 by 4
        // but leaves the position alone.
        var tex = Texture2D.FromPixels("t", 4, 2, new byte[32]);
        Assert.Equal(new Rect(1, 2, 8, 4), tex.GetRect(1, 2, 2));
    }
}
