using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        var p = new GameObject("p").transform;
        p.localPosition = new Vector3(5, 0, 0);
        p.localEulerAngles = new Vector3(0, 0, 90);
        p.localScale = new Vector3(2, 2, 1);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(1, 0, 0);
        var w = c.position;
        Assert.Equal(5f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        Assert.Equal(90f, c.eulerAngles.Z, 3);
    }

    [Fact]
    public void Reparent_keeps_world_pose_by_default()
    {
        var a = new GameObject("a").transform;
        a.position = new Vector3(3, 4, 0);
        var b = new GameObject("b").transform;
        b.position = new Vector3(-1, 1, 0);
        b.localScale = new Vector3(2, 2, 2);
        a.SetParent(b);
        Assert.Equal(new Vector3(3, 4, 0), Round(a.position));
        Assert.Equal(new Vector3(2, 1.5f, 0), Round(a.localPosition));
        a.SetParent(null);
        Assert.Equal(new Vector3(3, 4, 0), Round(a.position));
    }

    [Fact]
    public void Euler_beyond_360_is_kept_locally()
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(0, 0, 720);
        Assert.Equal(720f, t.localEulerAngles.Z);
        t.localRotation = Transform.EulerToQuaternion(new Vector3(0, 0, 45));
        Assert.Equal(45f, t.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Sibling_order_and_find()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(root);
        var deep = new GameObject("deep").transform; deep.SetParent(b);
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
