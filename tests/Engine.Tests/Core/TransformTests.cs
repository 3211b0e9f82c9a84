/*
 * Checks Transform's world pose, its reparenting, its sibling order and its conversion between
 * quaternions and Euler angles. World values are compared with ones worked out by hand or
 * recomputed from the local values up the parent chain, so a kept result that outlives a change
 * shows up as a mismatch. Each test builds its objects under its own EngineHost, which Dispose
 * shuts down. Some comparisons are exact, even to the bit, so the order of the arithmetic in the
 * expected values matters.
 */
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
        // Passing false keeps the local values as they are instead of preserving the world pose.
        c.SetParent(p, false);
        c.localPosition = new Vector3(1, 0, 0);
        var w = c.position;
        // Scale, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns to (0, 2, 0)
        // and moves to (5, 2, 0).
        Assert.Equal(5f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        Assert.Equal(90f, c.eulerAngles.Z, 3);
    }

    [Fact]
    public void World_matrices_scale_and_rotation_follow_every_change_of_the_transform_or_any_parent_after_they_were_read()
    {
        var root = new GameObject("root").transform;
        var rect = new GameObject("rect", typeof(Engine.UI.RectTransform)).GetComponent<Engine.UI.RectTransform>()!;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(1, 2, 0);

        // the world matrix as the local matrices make it, read afresh each time
        void Check()
        {
            // System.Numerics treats vectors as rows, so the child's matrix stands on the left and
            // its parent's on the right.
            static Matrix4x4 Afresh(Transform t) => t.parent is null ? t.localMatrix : t.localMatrix * Afresh(t.parent);
            var expected = Afresh(leaf);
            // Compared without tolerance: the kept matrix must equal the recomputed product
            // exactly.
            Assert.Equal(expected, leaf.localToWorldMatrix);
            // Inversion needs nonzero scales, which the changes below keep to.
            Assert.True(Matrix4x4.Invert(expected, out var inverse));
            Assert.Equal(inverse, leaf.worldToLocalMatrix);
            Assert.Equal(Vector3.Transform(leaf.localPosition, mid.localToWorldMatrix), leaf.position);
            // the world scale and rotation as the parents make them, read twice (the second from what the first kept)
            static Vector3 Scale(Transform t) => t.parent is null ? t.localScale : t.localScale * Scale(t.parent);
            // Concatenate applies its first argument first, so the local turn comes before the
            // parents'.
            static Quaternion Turn(Transform t) => t.parent is null ? t.localRotation : Quaternion.Concatenate(t.localRotation, Turn(t.parent));
            // Each transform comes round twice; mid is included because it loses its parent during
            // the changes and then takes the other branch.
            foreach (var t in new[] { mid, leaf, mid, leaf })
            {
                // the turn alone first: what it keeps must not outlive a change, nor stand in for the full angles
                Assert.Equal(t.parent is null ? t.localEulerAngles.Z : Transform.QuaternionToEuler(Turn(t)).Z, t.eulerAngleZ);
                Assert.Equal(Scale(t), t.lossyScale);
                Assert.Equal(Turn(t), t.rotation);
                // Without a parent the angles are the local ones as they were set; with one they
                // are derived from the combined rotation.
                Assert.Equal(t.parent is null ? t.localEulerAngles : Transform.QuaternionToEuler(Turn(t)), t.eulerAngles);
            }
        }

        // The changes build on one another, so their order matters: the rect, for instance,
        // affects the leaf only between the two reparentings of root around it.
        var changes = new Action[]
        {
            () => root.localPosition = new Vector3(3, -1, 0),
            () => root.localEulerAngles = new Vector3(0, 0, 30),
            () => mid.localScale = new Vector3(2, 0.5f, 1),
            () => mid.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f),
            () => leaf.position = new Vector3(-2, 4, 0),
            () => mid.SetParent(null, true),
            () => mid.SetParent(root, false),
            // under a rect transform: its rect moves the matrix without any plain transform changing
            () => root.SetParent(rect, false),
            () => rect.sizeDelta = new Vector2(300, 100),
            () => rect.pivot = new Vector2(0, 1),
            () => rect.anchoredPosition = new Vector2(7, 9),
            () => root.SetParent(null, true),
            () => root.localPosition = Vector3.Zero,
        };
        // Reads everything once before the first change, so that there are already kept values for
        // it to make stale.
        Check();
        foreach (var change in changes)
        {
            change();
            Check();
        }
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
        // The local position undoes the parent's offset and scale: (3 + 1) / 2 = 2 and (4 - 1) / 2
        // = 1.5.
        Assert.Equal(new Vector3(2, 1.5f, 0), Round(a.localPosition));
        a.SetParent(null);
        // Leaving the parent keeps the world pose too, so the position is again the one first set.
        Assert.Equal(new Vector3(3, 4, 0), Round(a.position));
    }

    [Fact]
    public void Euler_beyond_360_is_kept_locally()
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(0, 0, 720);
        // The angle is returned as set, not reduced to 0, although a quaternion can't tell two
        // full turns from none.
        Assert.Equal(720f, t.localEulerAngles.Z);
        t.localRotation = Transform.EulerToQuaternion(new Vector3(0, 0, 45));
        // Setting the rotation replaces the remembered 720 with angles taken from the quaternion.
        Assert.Equal(45f, t.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Sibling_order_and_find()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(root);
        var deep = new GameObject("deep").transform; deep.SetParent(b);
        // b was added after a, so index 0 shows that it really moved.
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        // The path goes child by child from root; the same name under a finds nothing, as deep
        // belongs to b.
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        // root is an ancestor of deep, so this would close a loop and must be refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    /// <summary>
    /// Four decimals hide float error, so whole vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    // an unturned pose and poses a hair off it (a signed zero, the last bit of w) give the angles of the textbook sums, bit for bit
    public static TheoryData<float, float, float, float> NearlyUnturned => new()
    {
        { 0f, 0f, 0f, 1f },
        { -0f, 0f, 0f, 1f },
        { 0f, -0f, 0f, 1f },
        { 0f, 0f, -0f, 1f },
        { 0f, 0f, 1e-7f, 1f },
        { 0f, 0f, 0f, 0.99999994f },
        { 0f, 0f, 0.70710677f, 0.70710677f },
    };

    [Theory]
    [MemberData(nameof(NearlyUnturned))]
    public void Euler_angles_of_a_rotation_are_those_its_sums_give(float x, float y, float z, float w)
    {
        var q = new Quaternion(x, y, z, w);
        // Brings an angle into 0 to 360 and rounds it to thousandths: -90 gives 270, while -0.0001
        // becomes 359.9999 and snaps to 0. A negative zero passes through with its sign.
        static float Wrap(float deg)
        {
            deg %= 360f;
            if (deg < 0) deg += 360f;
            if (deg > 359.9995f) deg = 0f;
            return MathF.Round(deg * 1000f) / 1000f;
        }
        const float k = 180f / MathF.PI;
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine slightly past 1, where Asin would give NaN, so the pitch is
        // held at a quarter turn.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        // For z = w = 0.70710677 this is the arctangent of about 1 over about 0, a roll of 90
        // degrees.
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        var expected = new Vector3(Wrap(pitch * k), Wrap(yaw * k), Wrap(roll * k));
        var got = Transform.QuaternionToEuler(q);
        // The Z-only conversion must agree with the full one to the last bit.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(Transform.QuaternionToEulerZ(q)));
        // Bits are compared because float equality takes 0 and -0 as the same.
        Assert.Equal([BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z)],
            [BitConverter.SingleToInt32Bits(got.X), BitConverter.SingleToInt32Bits(got.Y), BitConverter.SingleToInt32Bits(got.Z)]);
    }
}
