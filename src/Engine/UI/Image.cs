using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.UI;

/// <summary>
/// A sprite, or with no sprite a flat rectangle of its colour (rounded by <see cref="cornerRadius"/>): the
/// game's flat-shape art. Simple, nine-slice (<see cref="Type.Sliced"/>, from the sprite's border) and filled
/// (horizontal, vertical or radial by <see cref="fillAmount"/>).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private float _fillAmount = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; SetLayoutDirty(); }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (button sprite swaps).</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set => _overrideSprite = value;
    }

    public Type type = Type.Simple;
    public bool preserveAspect;
    /// <summary>Sliced: whether the middle patch is drawn.</summary>
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Corner radius in canvas units of the flat rectangle drawn when there is no sprite.</summary>
    public float cornerRadius;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool hasSprite => overrideSprite is { IsDestroyed: false, texture: not null };

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = overrideSprite;
            float spritePpu = s is { pixelsPerUnit: > 0 } ? s.pixelsPerUnit : 100f;
            float refPpu = canvas is { referencePixelsPerUnit: > 0 } c ? c.referencePixelsPerUnit : 100f;
            return spritePpu / refPpu;
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = overrideSprite;
        if (s is null) return;
        var ppu = pixelsPerUnit;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    // ---------- layout ----------

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => overrideSprite is { } s ? (type == Type.Sliced ? (s.border.X + s.border.Z) : s.rect.width) / pixelsPerUnit : 0f;
    public float preferredHeight => overrideSprite is { } s ? (type == Type.Sliced ? (s.border.Y + s.border.W) : s.rect.height) / pixelsPerUnit : 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    // ---------- drawing ----------

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var c = Compose(color, ctx);
        if (c.a <= 0f) return;
        var r = ctx.rect;
        var s = overrideSprite;
        bool textured = s is { IsDestroyed: false, texture: not null } && !s.texture.IsDestroyed;

        if (textured && preserveAspect && type is Type.Simple or Type.Filled) r = FitAspect(r, s!.rect.width, s.rect.height);

        if (type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Radial360) { DrawRadial(ctx, r, textured ? s : null, c); return; }
            var src = textured ? s!.rect : default;
            CropLinear(ref r, ref src);
            if (textured) ctx.DrawTexture(s!.texture!, src, r, c);
            else ctx.FillRect(r, c, cornerRadius);
            return;
        }
        if (!textured) { ctx.FillRect(r, c, cornerRadius); return; }
        if (type == Type.Sliced && s!.border != Vector4.Zero) { DrawSliced(ctx, r, s, c); return; }
        ctx.DrawTexture(s!.texture!, s.rect, r, c);
    }

    internal override bool OpaqueWindowRect(UIDrawContext ctx, out Rect window)
    {
        window = default;
        // a plain fill, as OnDraw fills it: no sprite, not rounded, not cut, not turned
        if (type is not Type.Simple and not Type.Sliced || cornerRadius > 0f || !ctx.isAxisAligned) return false;
        if (overrideSprite is { IsDestroyed: false, texture: not null } s && !s.texture.IsDestroyed) return false;
        if (Compose(color, ctx).a < 1f || ctx.rect.width <= 0f || ctx.rect.height <= 0f) return false;
        window = ctx.LocalToWindowRect(ctx.rect);
        return true;
    }

    private Rect FitAspect(Rect r, float w, float h)
    {
        if (w <= 0 || h <= 0 || r.width <= 0 || r.height <= 0) return r;
        float spriteRatio = w / h, rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float nh = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - nh) * pivot.Y, r.width, nh);
        }
        float nw = r.height * spriteRatio;
        return new Rect(r.x + (r.width - nw) * pivot.X, r.y, nw, r.height);
    }

    private void CropLinear(ref Rect r, ref Rect src)
    {
        float f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f, sw = src.width * f;
            if (fillOrigin == (int)OriginHorizontal.Right) { r.x += r.width - w; src.x += src.width - sw; }
            r.width = w; src.width = sw;
        }
        else
        {
            // texture rows run top-down, local y runs bottom-up
            float h = r.height * f, sh = src.height * f;
            if (fillOrigin == (int)OriginVertical.Top) r.y += r.height - h;
            else src.y += src.height - sh;
            r.height = h; src.height = sh;
        }
    }

    private void DrawSliced(UIDrawContext ctx, Rect r, Sprite s, Color c)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels
        float ppu = pixelsPerUnit;
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
        // shrink the borders evenly when the rect is smaller than they are
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }
        float x0 = r.xMin, x1 = r.xMin + l, x2 = r.xMax - ri, x3 = r.xMax;
        float y0 = r.yMin, y1 = r.yMin + bo, y2 = r.yMax - t, y3 = r.yMax;
        var sr = s.rect;
        // source columns left→right, rows top→bottom (texture space)
        float u0 = sr.x, u1 = sr.x + b.X, u2 = sr.xMax - b.Z, u3 = sr.xMax;
        float v0 = sr.y, v1 = sr.y + b.W, v2 = sr.yMax - b.Y, v3 = sr.yMax;
        for (int row = 0; row < 3; row++)
        {
            // row 0 is the top of the rect
            float ly0 = row == 0 ? y2 : row == 1 ? y1 : y0;
            float ly1 = row == 0 ? y3 : row == 1 ? y2 : y1;
            float sv0 = row == 0 ? v0 : row == 1 ? v1 : v2;
            float sv1 = row == 0 ? v1 : row == 1 ? v2 : v3;
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                float lx0 = col == 0 ? x0 : col == 1 ? x1 : x2;
                float lx1 = col == 0 ? x1 : col == 1 ? x2 : x3;
                float su0 = col == 0 ? u0 : col == 1 ? u1 : u2;
                float su1 = col == 0 ? u1 : col == 1 ? u2 : u3;
                if (lx1 - lx0 <= 0f || ly1 - ly0 <= 0f || su1 - su0 <= 0f || sv1 - sv0 <= 0f) continue;
                ctx.DrawTexture(s.texture, Rect.MinMax(su0, sv0, su1, sv1), Rect.MinMax(lx0, ly0, lx1, ly1), c);
            }
        }
    }

    /// <summary>A pie of the rect: clockwise (or not) from the origin side, over fillAmount of a full turn.</summary>
    private void DrawRadial(UIDrawContext ctx, Rect r, Sprite? s, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[12];
        int n = RadialPolygon(r, _fillAmount, fillOrigin, fillClockwise, pts);
        if (n < 3) return;
        if (_fillAmount >= 1f)
        {
            if (s is not null) ctx.DrawTexture(s.texture, s.rect, r, c);
            else ctx.FillRect(r, c, cornerRadius);
            return;
        }
        if (s is null) { ctx.FillPolygon(pts[..n], c); return; }
        Span<Vector2> uv = stackalloc Vector2[12];
        var sr = s.rect;
        for (int i = 0; i < n; i++)
        {
            float fx = r.width > 0 ? (pts[i].X - r.x) / r.width : 0f;
            float fy = r.height > 0 ? (pts[i].Y - r.y) / r.height : 0f;
            uv[i] = new Vector2(sr.x + fx * sr.width, sr.y + (1f - fy) * sr.height);
        }
        ctx.DrawTexturedPolygon(s.texture, pts[..n], uv[..n], c);
    }

    /// <summary>
    /// The part of <paramref name="r"/> swept by a ray from its centre, starting at the origin side's midpoint,
    /// over <paramref name="amount"/> of a turn: the centre, the start, every corner passed, the end.
    /// </summary>
    internal static int RadialPolygon(Rect r, float amount, int origin, bool clockwise, Span<Vector2> pts)
    {
        var center = r.center;
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float dir = clockwise ? -1f : 1f;
        float sweep = 360f * Math.Clamp(amount, 0f, 1f);
        int n = 0;
        pts[n++] = center;
        pts[n++] = EdgePoint(r, start);
        // corners sit at 45, 135, 225, 315 degrees of the unit square; walk them in the sweep direction
        for (int k = 0; k < 8 && n < pts.Length - 1; k++)
        {
            float cornerOffset = FirstCornerOffset(start, dir) + 90f * k;
            if (cornerOffset >= sweep) break;
            pts[n++] = EdgePoint(r, start + dir * cornerOffset);
        }
        pts[n++] = EdgePoint(r, start + dir * sweep);
        return n;
    }

    private static float FirstCornerOffset(float start, float dir)
    {
        // distance (degrees, along dir) from start to the next corner angle 45 + 90k
        float a = dir > 0 ? 45f - start : start - 45f;
        a %= 90f;
        if (a <= 0f) a += 90f;
        return a;
    }

    /// <summary>Where the ray at <paramref name="degrees"/> (counter-clockwise from +x) leaves the rect, on the square mapped to it.</summary>
    private static Vector2 EdgePoint(Rect r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float x = MathF.Cos(rad), y = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        x /= m; y /= m;
        return new Vector2(r.center.X + x * r.width * 0.5f, r.center.Y + y * r.height * 0.5f);
    }
}
