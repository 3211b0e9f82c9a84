using System.Runtime.CompilerServices;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Engine.Raylib;

/// <summary>Conversions between engine values and raylib's; kept internal so raylib types stay in this project.</summary>
internal static class RaylibConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RlColor ToRl(this Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RlRectangle ToRl(this Rect r) => new(r.x, r.y, r.width, r.height);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
