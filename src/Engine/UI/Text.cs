using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

[Flags]
public enum FontStyles { Normal = 0, Bold = 1, UpperCase = 2 }

/// <summary>
/// Text in a rect: font, size, colour, 9-way alignment, word wrapping, line spacing, optional best fit, and
/// rich text (turn <see cref="richText"/> off to show tags literally): &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;,
/// &lt;color=name&gt;, &lt;b&gt;, &lt;size=N%&gt;, &lt;size=N&gt;, &lt;sprite=N&gt; (from <see cref="spriteSet"/>) and &lt;br&gt;;
/// "\n" and "\r\n" break lines too. Per-character colour, scale and offset serve text animation.
/// The layout is cached until the text, its style or its rect size changes.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private Font _font = Font.Default;
    private Font? _boldFont;
    private float _fontSize = 36f;
    private FontStyles _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vOverflow = VerticalWrapMode.Overflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private SpriteSet? _spriteSet;

    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private bool _dirty = true;
    private float _layoutW = float.NaN, _layoutH = float.NaN;
    private bool _prefWDirty = true;
    private float _prefW;
    private float _prefHWidth = float.NaN;
    private float _prefH;

    // per-character animation state, indexed like layout.glyphs
    private Color[] _charColor = Array.Empty<Color>();
    private bool[] _charColorSet = Array.Empty<bool>();
    private float[] _charScale = Array.Empty<float>();
    private Vector2[] _charOffset = Array.Empty<Vector2>();
    private bool _hasModifiers;
    private int _charCount;

    /// <summary>Caret drawn after this character index while >= 0 (input fields set it).</summary>
    internal int _caretIndex = -1;
    internal Color _caretColor = Color.white;

    public string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; Dirty(); } }
    public Font font { get => _font; set { if (_font == value) return; _font = value ?? Font.Default; Dirty(); } }
    /// <summary>Font for bold runs; when null the default font's bold face is used, else bold is drawn twice, offset.</summary>
    public Font? boldFont { get => _boldFont; set { if (_boldFont == value) return; _boldFont = value; Dirty(); } }
    public float fontSize { get => _fontSize; set { value = MathF.Max(0f, value); if (_fontSize == value) return; _fontSize = value; Dirty(); } }
    public FontStyles fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; Dirty(); } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Dirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { if (_hOverflow == value) return; _hOverflow = value; Dirty(); } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { if (_vOverflow == value) return; _vOverflow = value; Dirty(); } }
    /// <summary>Multiplies the line height (1 = the font's own spacing).</summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Dirty(); } }
    public bool richText { get => _richText; set { if (_richText == value) return; _richText = value; Dirty(); } }
    /// <summary>Shrinks (or grows) the size between the min and max so the text fits its rect.</summary>
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; Dirty(); } }
    public int resizeTextMinSize { get => _minSize; set { if (_minSize == value) return; _minSize = value; Dirty(); } }
    public int resizeTextMaxSize { get => _maxSize; set { if (_maxSize == value) return; _maxSize = value; Dirty(); } }
    public SpriteSet? spriteSet { get => _spriteSet; set { if (_spriteSet == value) return; _spriteSet = value; Dirty(); } }

    /// <summary>Call after changing the sprites of the assigned sprite set.</summary>
    public void SetTextDirty() => Dirty();

    private void Dirty()
    {
        _dirty = true;
        _prefWDirty = true;
        _prefHWidth = float.NaN;
        SetLayoutDirty();
    }

    private Font BoldFace => _boldFont ?? (_font == Font.Default ? Font.DefaultBold : _font);
    private bool FauxBold => _boldFont is null && _font != Font.Default && !_font.bold;

    private TextLayout.Settings MakeSettings(float w, float h) => new()
    {
        text = _text,
        rich = _richText,
        upper = (_fontStyle & FontStyles.UpperCase) != 0,
        bold = (_fontStyle & FontStyles.Bold) != 0,
        font = _font,
        boldFont = BoldFace,
        fontSize = _fontSize,
        lineSpacing = _lineSpacing,
        alignment = _alignment,
        wrap = _hOverflow == HorizontalWrapMode.Wrap,
        truncate = _vOverflow == VerticalWrapMode.Truncate,
        bestFit = _bestFit,
        minSize = _minSize,
        maxSize = _maxSize,
        width = w,
        height = h,
        sprites = _spriteSet,
    };

    /// <summary>The layout at the current rect size (built now when out of date).</summary>
    public TextLayout layout
    {
        get
        {
            var r = transform is RectTransform rt ? rt.rect : default;
            EnsureLayout(r.width, r.height);
            return _layout;
        }
    }

    /// <summary>
    /// Makes room ahead for texts of up to <paramref name="glyphs"/> characters: their first layout, and the
    /// per-character state it sizes, then allocate nothing. Changes nothing that is laid out or drawn.
    /// </summary>
    public void Reserve(int glyphs)
    {
        _layout.Reserve(glyphs);
        if (_charScale.Length >= glyphs) return;
        int room = Math.Max(glyphs, 16);
        Array.Resize(ref _charColor, room);
        Array.Resize(ref _charColorSet, room);
        Array.Resize(ref _charScale, room);
        Array.Resize(ref _charOffset, room);
    }

    /// <summary>
    /// Lays out <paramref name="candidate"/> as this label would show it at its rect's present size and in its style,
    /// without showing it or changing anything of the label: the strings of its lines and styled stretches are then
    /// made, so this label, or another of that size and style, showing it later (a card's description in a pick
    /// opened in play) makes none.
    /// </summary>
    public void LayOutAhead(string candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var r = transform is RectTransform rt ? rt.rect : default;
        var settings = MakeSettings(r.width, r.height);
        settings.text = candidate;
        (_laidOutAhead ??= new TextLayout()).Build(settings, gameObject.Host.Renderer);
    }

    // per thread, as the strings the layouts keep
    [ThreadStatic] private static TextLayout? _laidOutAhead;

    private void EnsureLayout(float w, float h)
    {
        if (!_dirty && w == _layoutW && h == _layoutH) return;
        _dirty = false;
        _layoutW = w;
        _layoutH = h;
        _layout.Build(MakeSettings(w, h), gameObject.Host.Renderer);
        if (_layout.missingSprites > 0)
            Debug.LogWarning($"text {gameObject.name}: {_layout.missingSprites} inline sprite(s) not in its sprite set{(_spriteSet is null ? " (it has none)" : "")}");
        int n = _layout._glyphs.Count;
        if (_charCount != n)
        {
            // a text of another length starts without per-character changes; the arrays only ever grow
            _charCount = n;
            if (_charScale.Length < n)
            {
                // room for a short label's texts at once, so numbers of a few digits never grow them again
                int room = Math.Max(n, Math.Max(16, _charScale.Length * 2));
                _charColor = new Color[room];
                _charColorSet = new bool[room];
                _charScale = new float[room];
                _charOffset = new Vector2[room];
            }
            ResetCharacterModifiers();
        }
    }

    // ---------- per-character animation ----------

    /// <summary>Characters (including spaces and inline sprites) the layout holds; indexes of the per-character calls.</summary>
    public int characterCount => layout._glyphs.Count;

    private void CheckIndex(int i)
    {
        var n = characterCount;
        if ((uint)i >= (uint)n) throw new ArgumentOutOfRangeException(nameof(i), i, $"text {gameObject.name} has {n} characters");
    }

    /// <summary>The colour character <paramref name="i"/> shows: its own if set, else its tag colour or the text colour.</summary>
    public Color GetCharacterColor(int i)
    {
        CheckIndex(i);
        if (_charColorSet[i]) return _charColor[i];
        var g = _layout._glyphs[i];
        return g.hasColor ? g.color : color;
    }

    public void SetCharacterColor(int i, Color c)
    {
        CheckIndex(i);
        _charColor[i] = c;
        _charColorSet[i] = true;
        _hasModifiers = true;
    }

    /// <summary>Uniform scale of one character around its centre (1 = normal).</summary>
    public float GetCharacterScale(int i) { CheckIndex(i); return _charScale[i]; }

    public void SetCharacterScale(int i, float scale)
    {
        CheckIndex(i);
        _charScale[i] = scale;
        _hasModifiers = true;
    }

    /// <summary>Offset of one character in canvas units, y up.</summary>
    public Vector2 GetCharacterOffset(int i) { CheckIndex(i); return _charOffset[i]; }

    public void SetCharacterOffset(int i, Vector2 offset)
    {
        CheckIndex(i);
        _charOffset[i] = offset;
        _hasModifiers = true;
    }

    /// <summary>Returns every character to its plain colour, scale and position.</summary>
    public void ResetCharacterModifiers()
    {
        Array.Clear(_charColorSet);
        Array.Fill(_charScale, 1f);
        Array.Clear(_charOffset);
        _hasModifiers = false;
    }

    // ---------- layout element ----------

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            if (_prefWDirty)
            {
                _prefW = _measure.MeasureBlock(MakeSettings(float.PositiveInfinity, 0f), gameObject.Host.Renderer, float.PositiveInfinity).X;
                _prefWDirty = false;
            }
            return _prefW;
        }
    }

    /// <summary>Height of all lines when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            float w = transform is RectTransform rt ? rt.rect.width : 0f;
            float wrapAt = _hOverflow == HorizontalWrapMode.Wrap ? w : float.PositiveInfinity;
            if (wrapAt != _prefHWidth)
            {
                _prefH = _measure.MeasureBlock(MakeSettings(w, 0f), gameObject.Host.Renderer, wrapAt).Y;
                _prefHWidth = wrapAt;
            }
            return _prefH;
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    // ---------- drawing ----------

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var r = ctx.rect;
        EnsureLayout(r.width, r.height);
        var baseColor = color;
        var glyphs = _layout._glyphs;
        var origin = new Vector2(r.xMin, r.yMax);
        bool faux = FauxBold;
        var bold = BoldFace;

        if (!_hasModifiers)
        {
            var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_layout._runs);
            for (int i = 0; i < runs.Length; i++)
            {
                ref readonly var run = ref runs[i];
                var c = Compose(run.hasColor ? run.color.WithAlpha(run.color.a * baseColor.a) : baseColor, ctx);
                if (c.a <= 0f) continue;
                var at = origin + new Vector2(run.position.X, -run.position.Y);
                var f = run.bold ? bold : _font;
                ctx.DrawText(f, run.text, at, run.size, c);
                if (run.bold && faux) ctx.DrawText(f, run.text, at + new Vector2(run.size * 0.04f, 0f), run.size, c);
            }
        }
        else
        {
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.text is null || g.isWhiteSpace) continue;
                var c = Compose(_charColorSet[i] ? _charColor[i] : g.hasColor ? g.color.WithAlpha(g.color.a * baseColor.a) : baseColor, ctx);
                if (_charColorSet[i]) c.a *= baseColor.a;
                if (c.a <= 0f) continue;
                float k = _charScale[i];
                var size = g.size * k;
                var center = new Vector2(g.position.X + g.advance * 0.5f, g.position.Y + g.size * 0.5f);
                var pos = new Vector2(center.X - g.advance * k * 0.5f, center.Y - size * 0.5f);
                var at = origin + new Vector2(pos.X, -pos.Y) + _charOffset[i];
                var f = g.bold ? bold : _font;
                ctx.DrawText(f, g.text, at, size, c);
                if (g.bold && faux) ctx.DrawText(f, g.text, at + new Vector2(size * 0.04f, 0f), size, c);
            }
        }

        var sprites = _layout._spriteGlyphs;
        for (int si = 0; si < sprites.Count; si++)
        {
            int i = sprites[si];
            var g = glyphs[i];
            var sprite = _spriteSet?.Get(g.spriteIndex);
            if (sprite?.texture is null || sprite.texture.IsDestroyed) continue;
            var tint = _hasModifiers && _charColorSet[i] ? _charColor[i] : Color.white;
            var c = Compose(tint.WithAlpha(tint.a * baseColor.a), ctx);
            if (c.a <= 0f) continue;
            float k = _hasModifiers ? _charScale[i] : 1f;
            var off = _hasModifiers ? _charOffset[i] : Vector2.Zero;
            // fit the sprite into its square, keeping its aspect
            float sw = sprite.rect.width, sh = sprite.rect.height;
            float box = g.size * k;
            float w = sw >= sh ? box : box * sw / MathF.Max(1f, sh);
            float h = sh >= sw ? box : box * sh / MathF.Max(1f, sw);
            var center = origin + new Vector2(g.position.X + g.advance * 0.5f, -(g.position.Y + g.size * 0.5f)) + off;
            ctx.DrawTexture(sprite.texture, sprite.rect, new Rect(center.X - w * 0.5f, center.Y - h * 0.5f, w, h), c);
        }

        if (_caretIndex >= 0) DrawCaret(ctx, origin);
    }

    private void DrawCaret(UIDrawContext ctx, Vector2 origin)
    {
        var glyphs = _layout._glyphs;
        float x, top, size;
        if (glyphs.Count == 0)
        {
            x = _layout.firstLineX;
            size = _fontSize;
            top = _layout.firstLineTop + (size * TextLayout.LineHeightFactor * _lineSpacing - size) * 0.5f;
        }
        else if (_caretIndex < glyphs.Count)
        {
            var g = glyphs[_caretIndex];
            x = g.position.X; top = g.position.Y; size = g.size;
        }
        else
        {
            var g = glyphs[^1];
            x = g.position.X + g.advance; top = g.position.Y; size = g.size;
        }
        float w = MathF.Max(2f / MathF.Max(0.01f, ctx.pixelScaleX), size * 0.06f);
        ctx.FillRect(new Rect(origin.X + x - w * 0.5f, origin.Y - top - size, w, size), Compose(_caretColor, ctx));
    }
}
