using Engine;

namespace Quorvale.Extensions;

public static class TextureExtension
{
    /// <summary>The rectangle at (x, y) with the texture's size multiplied by the scale.</summary>
    public static Rect GetRect(this Texture2D aTexture, float aX, float aY, float aScale) =>
        new(aX, aY, aTexture.width * aScale, aTexture.height * aScale);
}
