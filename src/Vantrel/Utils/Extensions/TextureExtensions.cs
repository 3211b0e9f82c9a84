using Engine;

namespace Vantrel;

/// <summary>Texture and sprite conversions over generated (pixel) textures.</summary>
public static class TextureExtensions
{
    /// <summary>A readable copy of the texture's pixels.</summary>
    public static Texture2D DeCompress(this Texture2D aTexture) =>
        Texture2D.FromPixels(aTexture.name, aTexture.width, aTexture.height, (byte[])Pixels(aTexture).Clone());

    public static Texture2D Duplicate(this Texture2D aTexture) => aTexture.DeCompress();

    /// <summary>A new texture whose red, green and blue bytes are multiplied by the tint's and divided by 255; alpha kept.</summary>
    public static Texture2D ApplyTint(this Texture2D aTexture, Color32 aTint)
    {
        var source = Pixels(aTexture);
        var result = new byte[source.Length];
        for (var i = 0; i < source.Length; i += 4)
        {
            result[i] = (byte)(source[i] * aTint.r / 255);
            result[i + 1] = (byte)(source[i + 1] * aTint.g / 255);
            result[i + 2] = (byte)(source[i + 2] * aTint.b / 255);
            result[i + 3] = source[i + 3];
        }
        return Texture2D.FromPixels(aTexture.name, aTexture.width, aTexture.height, result);
    }

    /// <summary>A sprite over the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite ConvertToSprite(this Texture2D aTexture) => Sprite.Create(aTexture.name, aTexture, 100f);

    /// <summary>The top texture drawn over the bottom one ("over" compositing); the sizes must match.</summary>
    public static Texture2D AlphaBlend(this Texture2D aBottom, Texture2D aTop)
    {
        if (aBottom.width != aTop.width || aBottom.height != aTop.height)
            throw new InvalidOperationException("AlphaBlend only works with two equal sized images");
        byte[] bottom = Pixels(aBottom), top = Pixels(aTop);
        var result = new byte[bottom.Length];
        for (var i = 0; i < bottom.Length; i += 4)
        {
            float ta = top[i + 3] / 255f, ba = bottom[i + 3] / 255f;
            var alpha = ta + ba * (1f - ta);
            for (var k = 0; k < 3; k++)
            {
                // A fully transparent result has no colour to speak of.
                var c = alpha > 0f ? (top[i + k] / 255f * ta + bottom[i + k] / 255f * ba * (1f - ta)) / alpha : 0f;
                result[i + k] = ToByte(c);
            }
            result[i + 3] = ToByte(alpha);
        }
        return Texture2D.FromPixels(aBottom.name, aBottom.width, aBottom.height, result);
    }

    /// <summary>A new sprite over the same texture region.</summary>
    public static Sprite Duplicate(this Sprite aSprite) => new()
    {
        name = aSprite.name,
        texture = aSprite.texture,
        rect = aSprite.rect,
        pivot = aSprite.pivot,
        pixelsPerUnit = aSprite.pixelsPerUnit,
        border = aSprite.border,
    };

    /// <summary>
    /// The sprite's own texture when the sprite is as wide as it; otherwise a new texture with the pixels of the
    /// sprite's region (bounds rounded up). When that cannot be made, the own texture, with a warning.
    /// </summary>
    public static Texture2D ConvertToTexture(this Sprite aSprite)
    {
        var texture = aSprite.texture;
        if (aSprite.rect.width == texture.width) return texture;
        try
        {
            int x0 = (int)MathF.Ceiling(aSprite.rect.x), y0 = (int)MathF.Ceiling(aSprite.rect.y);
            int w = (int)MathF.Ceiling(aSprite.rect.width), h = (int)MathF.Ceiling(aSprite.rect.height);
            if (x0 < 0 || y0 < 0 || w <= 0 || h <= 0 || x0 + w > texture.width || y0 + h > texture.height)
                throw new ArgumentOutOfRangeException(nameof(aSprite), $"Sprite {aSprite.name}: region {aSprite.rect} lies outside its texture.");
            var source = Pixels(texture);
            var result = new byte[w * h * 4];
            for (var row = 0; row < h; row++)
                Array.Copy(source, ((y0 + row) * texture.width + x0) * 4, result, row * w * 4, w * 4);
            return Texture2D.FromPixels(aSprite.name, w, h, result);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning($"ConvertToTexture: {e.Message}; using the sprite's own texture.");
            return texture;
        }
    }

    private static byte[] Pixels(Texture2D texture) =>
        texture.pixels ?? throw new InvalidOperationException($"Texture {texture.name} has no readable pixels (it is drawn from {texture.path}).");

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
