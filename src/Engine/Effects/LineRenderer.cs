using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A polyline through <see cref="positionCount"/> points (two by default), optionally closed into a loop.
/// Width (world units) and colour run from the start values at the first point to the end values at the last.
/// Points are world positions, or local to the transform when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : WorldRenderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public bool loop;
    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Number of points; new points start at the origin.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(positionCount), value, "a line cannot have a negative number of points");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies up to destination.Length points; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"line {gameObject.name} has {_count} points");
    }

    public override void Draw(IRenderer renderer, Camera camera)
    {
        int n = _count;
        if (n < 2) return;
        int segments = loop && n > 2 ? n : n - 1;
        float k = camera.PixelsPerUnit;
        var m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        var prev = camera.WorldToWindow(useWorldSpace ? _positions[0] : Vector3.Transform(_positions[0], m));
        var first = prev;
        for (int i = 0; i < segments; i++)
        {
            int j = i + 1;
            Vector2 next;
            if (j == n) next = first;
            else
            {
                var p = _positions[j];
                next = camera.WorldToWindow(useWorldSpace ? p : Vector3.Transform(p, m));
            }
            float u = (i + 0.5f) / segments;
            var c = Color.LerpUnclamped(startColor, endColor, u);
            float w = (startWidth + (endWidth - startWidth) * u) * widthMultiplier * k;
            if (c.a > 0f && w > 0f) renderer.DrawLine(prev, next, MathF.Max(1f, w), c);
            prev = next;
        }
    }
}
