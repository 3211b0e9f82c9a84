using System.Numerics;
using Engine;

namespace Vantrel;

public static class DrawHelper
{
    /// <summary>Makes the line a closed loop of <paramref name="resolution"/> points on a circle in its x-y plane.</summary>
    public static void DrawCircle(LineRenderer lineRenderer, Vector3 center, int resolution, float radius)
    {
        ArgumentNullException.ThrowIfNull(lineRenderer);
        lineRenderer.loop = true;
        lineRenderer.positionCount = resolution;
        float step = 2f * MathF.PI / resolution;
        for (int i = 0; i < resolution; i++)
        {
            float a = i * step;
            lineRenderer.SetPosition(i, new Vector3(center.X + MathF.Cos(a) * radius, center.Y + MathF.Sin(a) * radius, center.Z));
        }
    }
}
