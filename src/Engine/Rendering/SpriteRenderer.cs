using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Tasks;

namespace Engine;

/// <summary>Draws a sprite at its transform: size from the sprite's pixels per unit and the world scale, turned by z rotation.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    private Sprite? _sprite;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(value, _sprite)) return;
            _sprite = value;
            ForgetDrawRecord();
        }
    }
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    /// <summary>Share of the sprite drawn, from its left edge as seen (world health bars); 1 draws it whole.</summary>
    public float fillAmount = 1f;

    // compiled optimised from the first call, as the transform's matrix paths it reads (by the start-up warm-up: the lobby draws sprites too)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public override void Draw(IRenderer renderer, Camera camera)
    {
        var s = _sprite;
        if (s is null || s.IsDestroyed || s.texture is null || color.a <= 0f) return;
        var t = transform;
        var scale = t.lossyScale;
        bool fx = flipX ^ (scale.X < 0), fy = flipY ^ (scale.Y < 0);
        float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
        float worldWidth = s.rect.width / ppu * MathF.Abs(scale.X);
        float worldHeight = s.rect.height / ppu * MathF.Abs(scale.Y);
        var position = t.position;
        // the pass culls this sprite from what it keeps of this draw while the sprite stays
        _drawWorld?.Remember(this, t, s, position, worldWidth, worldHeight);
        float k = camera.PassPixelsPerUnit;
        float w = worldWidth * k;
        float h = worldHeight * k;
        if (w <= 0f || h <= 0f) return;
        float fill = fillAmount >= 1f ? 1f : fillAmount;
        if (!(fill > 0f)) return;

        // the pivot is bottom-left based; the window is y-down
        var pivotX = fx ? 1f - s.pivot.X : s.pivot.X;
        var pivotY = fy ? 1f - s.pivot.Y : s.pivot.Y;
        var origin = new Vector2(pivotX * w, (1f - pivotY) * h);
        var at = camera.PassWorldToWindow(position);
        var reach = MathF.Max(w, h);
        if (!camera.PassIsOnScreen(new Rect(at.X - reach, at.Y - reach, reach * 2f, reach * 2f))) return;

        // a partial fill keeps the visible left part; mirrored, that is the texture's right part
        var src = s.rect;
        float srcWidth = src.width * fill;
        if (fx) { src.x += src.width; src.width = -srcWidth; }
        else src.width = srcWidth;
        if (fy) { src.y += src.height; src.height = -src.height; }
        // world rotation turns counter-clockwise, the window's clockwise
        renderer.DrawTexture(s.texture, src, new Rect(at.X, at.Y, w * fill, h), origin, -t.eulerAngleZ, color);
    }

    /// <summary>
    /// The window rectangle this sprite's draw with <paramref name="camera"/> would fill, as <see cref="Draw"/>
    /// places it, and whether it hides all it covers (an opaque texture, an opaque tint). False for a sprite
    /// drawn turned or cut by its fill, whose pixels are not one such rectangle.
    /// </summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal bool WindowBox(Camera camera, out Rect box, out bool opaque)
    {
        box = default;
        opaque = false;
        var s = _sprite;
        if (s is null || s.IsDestroyed || s.texture is null || color.a <= 0f || fillAmount < 1f) return false;
        var t = transform;
        if (t.eulerAngleZ != 0f) return false;
        var scale = t.lossyScale;
        bool fx = flipX ^ (scale.X < 0), fy = flipY ^ (scale.Y < 0);
        float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
        float k = camera.PixelsPerUnit;
        float w = s.rect.width / ppu * MathF.Abs(scale.X) * k;
        float h = s.rect.height / ppu * MathF.Abs(scale.Y) * k;
        if (!(w > 0f && h > 0f)) return false;
        var pivotX = fx ? 1f - s.pivot.X : s.pivot.X;
        var pivotY = fy ? 1f - s.pivot.Y : s.pivot.Y;
        var at = camera.WorldToWindow(t.position);
        box = new Rect(at.X - pivotX * w, at.Y - (1f - pivotY) * h, w, h);
        opaque = color.a >= 1f && s.texture.IsOpaque;
        return true;
    }
}
