using Engine;
using Engine.Raylib;

namespace Kestrova.Desktop.Tests;

/// <summary>
/// Mirrored sprites reach raylib on their own pixels: the engine writes a mirrored side from its far edge back,
/// raylib mirrors within [x, x + |width|] from the near edge.
/// </summary>
public sealed class RaylibSourceTests
{
    [Theory]
    [InlineData(0f, 0f, 100f, 10f, 0f, 0f, 100f, 10f)]       // not mirrored: as it is
    [InlineData(100f, 0f, -100f, 10f, 0f, 0f, -100f, 10f)]   // a unit facing left: the whole sprite, mirrored
    [InlineData(100f, 0f, -25f, 10f, 75f, 0f, -25f, 10f)]    // a mirrored quarter fill: the texture's right part
    [InlineData(40f, 30f, 20f, -20f, 40f, 10f, 20f, -20f)]   // upside down, in an atlas
    [InlineData(60f, 30f, -20f, -20f, 40f, 10f, -20f, -20f)] // both
    public void A_mirrored_side_starts_at_its_near_edge(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var r = RaylibRenderer.RaylibSource(new Rect(x, y, w, h));
        Assert.Equal(new Rect(ex, ey, ew, eh), r);
    }
}
