/*
 * Checks the helpers for game objects, transforms, swipe vectors and UI rectangles against a live
 * EngineHost that each test class creates and disposes. Deferred destruction needs the host to
 * step a frame before it shows, while the other helpers take effect at once. In the UI tests Rect
 * builds a small hierarchy whose anchors, offsets and positions are then compared.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Tests.Utils;

public sealed class SceneExtensionsTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The masked value has to be positive to count. Layer 31 is the sign bit of an int, so its
    /// result is negative and the answer is false even for -1, the mask with all bits set.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(3, 0b1000, true)]
    [InlineData(3, 0b0100, false)]
    [InlineData(31, -1, false)]
    [InlineData(31, int.MinValue, false)]
    public void IsInLayerMask_tests_the_layer_bit_as_a_signed_value(int layer, int mask, bool expected)
    {
        var go = new GameObject("unit") { layer = layer };
        Assert.Equal(expected, go.IsInLayerMask(mask));
    }

    [Fact]
    public void DestroyChildren_takes_effect_at_the_end_of_the_frame()
    {
        var parent = new GameObject("list");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.transform.SetParent(parent.transform);
        b.transform.SetParent(parent.transform);

        parent.transform.DestroyChildren();
        // The second call meets children that are already marked but still attached, and must cope
        // with them. They leave the parent only when the frame ends.
        parent.transform.DestroyChildren();
        Assert.Equal(2, parent.transform.childCount);

        _host.Step(1f / 60f);
        Assert.Equal(0, parent.transform.childCount);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.False(parent.IsDestroyed);

        // A parent without children is accepted and nothing happens.
        new GameObject("empty").transform.DestroyChildren();
    }

    [Fact]
    public void DestroyChildrenImmediate_and_GetAllChildren()
    {
        var parent = new GameObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i)).ToArray();
        foreach (var k in kids) k.transform.SetParent(parent.transform);

        // The children come back in the order in which they were attached.
        Assert.Equal(kids, parent.transform.GetAllChildren());
        parent.transform.DestroyChildrenImmediate();
        Assert.Equal(0, parent.transform.childCount);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
    }

    [Fact]
    public void Single_axis_setters_change_one_component()
    {
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1, 2, 3);
        // The object has no parent, so its world and local positions are the same and SetX can be
        // checked through localPosition.
        t.SetX(5);
        t.SetLocalZ(7);
        t.SetLocalRotationZ(90);
        // Sets the three axes together, so it has to come before SetLocalScaleY; the other way
        // round the Y value of 3 would be overwritten.
        t.SetLocalScale(2);
        t.SetLocalScaleY(3);

        Assert.Equal(new Vector3(5, 2, 7), t.localPosition);
        Assert.Equal(90f, t.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 3, 2), t.localScale);
    }

    /// <summary>
    /// The offset applies to the direction and not to the raw length: (-5, 1) counts as Left
    /// because at unit length its y is only about 0.2, inside 0.5. At (0.7, 0.7) both axes exceed
    /// the offset, and a zero vector has no direction, so both give None.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f, SwipeDirection.None)]
    [InlineData(0f, 1f, SwipeDirection.Up)]
    [InlineData(0.1f, -3f, SwipeDirection.Down)]
    [InlineData(-5f, 1f, SwipeDirection.Left)]
    [InlineData(2f, 0f, SwipeDirection.Right)]
    [InlineData(0f, 0f, SwipeDirection.None)]
    public void GetSwipeDirection_needs_the_other_axis_inside_the_offset(float x, float y, SwipeDirection expected)
    {
        Assert.Equal(expected, new Vector2(x, y).GetSwipeDirection(0.5f));
    }

    [Fact]
    public void GetVector_gives_unit_vectors()
    {
        Assert.Equal(new Vector2(-1, 0), SwipeDirection.Left.GetVector());
        Assert.Equal(new Vector2(0, -1), SwipeDirection.Down.GetVector());
        // All is no single direction, so it gives the zero vector.
        Assert.Equal(Vector2.Zero, SwipeDirection.All.GetVector());
    }
}

public sealed class RectTransformExtensionsTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Naming RectTransform in the constructor makes it the object's transform, which the cast at
    /// the end relies on. The parent is set without keeping the world position, so the local values
    /// stay as they are.
    /// </summary>
    private static Engine.UI.RectTransform Rect(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(Engine.UI.RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        return (Engine.UI.RectTransform)go.transform;
    }

    [Fact]
    public void SetHeight_keeps_the_width()
    {
        var r = Rect("panel");
        r.sizeDelta = new Vector2(300, 100);
        r.SetHeight(40);
        Assert.Equal(new Vector2(300, 40), r.sizeDelta);
    }

    [Fact]
    public void Edge_setters_write_the_offsets()
    {
        var r = Rect("panel", Rect("root"));
        // With anchors stretched over the whole parent, the offsets are the distances from its
        // edges.
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.SetLeft(10);
        r.SetBottom(20);
        r.SetRight(30);
        r.SetTop(40);

        Assert.Equal(new Vector2(10, 20), r.offsetMin);
        // Right and top are given as insets, but offsetMax is measured from the upper right
        // corner, so 30 and 40 are stored as negatives.
        Assert.Equal(new Vector2(-30, -40), r.offsetMax);
    }

    [Fact]
    public void FitToParent_fills_the_parent()
    {
        var r = Rect("panel", Rect("root"));
        // Starts from a position and size that are not zero, so the zeros checked below must come
        // from FitToParent.
        r.anchoredPosition = new Vector2(5, 5);
        r.sizeDelta = new Vector2(50, 50);
        r.FitToParent();

        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (r.anchorMin, r.anchorMax, r.sizeDelta, r.anchoredPosition));
    }

    [Fact]
    public void CopySizeAndPositionTo_returns_the_target_to_its_parent_in_the_same_world_place()
    {
        var root = Rect("root");
        var sourceParent = Rect("a", root);
        // Only the source's parent is moved. Copying the anchored position of (10, 20) straight
        // across would therefore put the target in the wrong place under its own parent.
        sourceParent.anchoredPosition = new Vector2(100, 50);
        var source = Rect("source", sourceParent);
        source.anchoredPosition = new Vector2(10, 20);
        source.sizeDelta = new Vector2(80, 30);
        var targetParent = Rect("b", root);
        var target = Rect("target", targetParent);

        source.CopySizeAndPositionTo(target);

        Assert.Same(targetParent, target.parent);
        // World positions are compared to three decimals, since they are computed through the
        // parents and may carry rounding error.
        Assert.Equal(source.position.X, target.position.X, 3);
        Assert.Equal(source.position.Y, target.position.Y, 3);
        Assert.Equal(source.sizeDelta, target.sizeDelta);
    }

    [Fact]
    public void Alpha_setters_of_ui_graphics()
    {
        var image = new GameObject("i", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Image>();
        // Red makes it visible that only the alpha changes and the colour channels are kept.
        image.color = new Color(1, 0, 0, 1);
        image.SetAlpha(0.5f);
        var label = new GameObject("t", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Text>();
        label.SetAlpha(0f);

        Assert.Equal(new Color(1, 0, 0, 0.5f), image.color);
        Assert.Equal(0f, label.color.a);
    }
}
