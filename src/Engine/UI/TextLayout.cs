using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A stretch of one line drawn in one style. Positions are canvas units from the rect's top-left, y down.</summary>
public readonly struct TextRun
{
    public readonly string text;
    public readonly Vector2 position;
    public readonly float size;
    public readonly bool bold;
    /// <summary>True when a colour tag set <see cref="color"/>; otherwise the text's own colour applies.</summary>
    public readonly bool hasColor;
    public readonly Color color;
    public readonly int firstGlyph;
    public readonly int glyphCount;

    internal TextRun(string text, Vector2 position, float size, bool bold, bool hasColor, Color color, int firstGlyph, int glyphCount)
    {
        this.text = text; this.position = position; this.size = size; this.bold = bold;
        this.hasColor = hasColor; this.color = color; this.firstGlyph = firstGlyph; this.glyphCount = glyphCount;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"\"{text}\" at {position} size {size}");
}

/// <summary>One laid-out character or inline sprite.</summary>
public readonly struct TextGlyph
{
    /// <summary>The character as a string (null for a sprite).</summary>
    public readonly string? text;
    /// <summary>Index into the text's sprite set, or -1.</summary>
    public readonly int spriteIndex;
    public readonly Vector2 position;
    public readonly float size;
    public readonly float advance;
    public readonly bool bold;
    public readonly bool hasColor;
    public readonly Color color;
    public readonly int line;

    internal TextGlyph(string? text, int spriteIndex, Vector2 position, float size, float advance, bool bold, bool hasColor, Color color, int line)
    {
        this.text = text; this.spriteIndex = spriteIndex; this.position = position; this.size = size; this.advance = advance;
        this.bold = bold; this.hasColor = hasColor; this.color = color; this.line = line;
    }

    public bool isSprite => spriteIndex >= 0;
    public bool isWhiteSpace => text is { Length: 1 } t && char.IsWhiteSpace(t[0]);
}

/// <summary>
/// The laid-out form of a text: lines broken at spaces (a word longer than the line breaks between characters),
/// aligned in the rect, split into runs of one style and inline sprites. Built only when the text, its style or
/// its rect size changed.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the largest font size on the line.</summary>
    public const float LineHeightFactor = 1.15f;

    private struct Ch
    {
        public string? str;
        public int sprite;
        public float size;
        public float adv;
        public bool bold;
        public bool hasColor;
        public bool brk;
        public bool space;
        public Color color;
    }

    private struct Line
    {
        public int start, end;
        public float width, box, height, x;
    }

    internal struct Settings
    {
        public string text;
        public bool rich;
        public bool upper;
        public bool bold;
        public Font font;
        public Font boldFont;
        public float fontSize;
        public float lineSpacing;
        public TextAnchor alignment;
        public bool wrap;
        public bool truncate;
        public bool bestFit;
        public int minSize, maxSize;
        public float width, height;
        public SpriteSet? sprites;
    }

    private static readonly string[] Latin1 = BuildLatin1();
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.black, ["white"] = Color.white, ["red"] = Color.red, ["green"] = new Color(0f, 0.5f, 0f),
        ["blue"] = Color.blue, ["yellow"] = new Color(1f, 1f, 0f), ["cyan"] = Color.cyan, ["aqua"] = Color.cyan,
        ["magenta"] = Color.magenta, ["fuchsia"] = Color.magenta, ["grey"] = new Color(0.5f, 0.5f, 0.5f), ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["orange"] = new Color(1f, 0.647f, 0f), ["purple"] = new Color(0.5f, 0f, 0.5f), ["brown"] = new Color(0.647f, 0.165f, 0.165f),
        ["lime"] = new Color(0f, 1f, 0f), ["navy"] = new Color(0f, 0f, 0.5f), ["darkblue"] = new Color(0f, 0f, 0.627f),
        ["lightblue"] = new Color(0.678f, 0.847f, 0.902f), ["maroon"] = new Color(0.5f, 0f, 0f), ["olive"] = new Color(0.5f, 0.5f, 0f),
        ["silver"] = new Color(0.753f, 0.753f, 0.753f), ["teal"] = new Color(0f, 0.5f, 0.5f),
    };

    private readonly List<Ch> _chars = new();
    private readonly List<Line> _lines = new();
    private readonly List<Color> _colorStack = new();
    private readonly List<float> _sizeStack = new();
    // the characters of the run being made
    private char[] _runChars = Array.Empty<char>();
    internal readonly List<TextGlyph> _glyphs = new();
    internal readonly List<TextRun> _runs = new();
    private readonly List<string> _lastRunTexts = new();
    internal readonly List<int> _spriteGlyphs = new();

    /// <summary>
    /// Makes room for a text of up to <paramref name="glyphs"/> characters on a few lines and styles, so that such a
    /// text laid out for the first time (a screen first opened in play) grows no list.
    /// </summary>
    public void Reserve(int glyphs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(glyphs);
        _chars.EnsureCapacity(glyphs);
        _glyphs.EnsureCapacity(glyphs);
        // a line per 32 characters and a run per 16 at most, as a wrapped or styled text of that length has
        _lines.EnsureCapacity(Math.Max(4, glyphs / 32));
        _runs.EnsureCapacity(Math.Max(4, glyphs / 16));
        _lastRunTexts.EnsureCapacity(Math.Max(4, glyphs / 16));
        // a colour or size tag or two, nested
        _colorStack.EnsureCapacity(2);
        _sizeStack.EnsureCapacity(2);
        if (_runChars.Length < glyphs) _runChars = new char[glyphs];
    }

    public IReadOnlyList<TextRun> runs => _runs;
    public IReadOnlyList<TextGlyph> glyphs => _glyphs;
    /// <summary>Indexes into <see cref="glyphs"/> of the inline sprites.</summary>
    public IReadOnlyList<int> spriteGlyphs => _spriteGlyphs;
    public int spriteCount => _spriteGlyphs.Count;
    public int lineCount => _lines.Count;
    /// <summary>Widest line, in canvas units.</summary>
    public float width { get; private set; }
    /// <summary>Height of all lines, in canvas units.</summary>
    public float height { get; private set; }
    /// <summary>The font size used (differs from the text's when best fit shrank it).</summary>
    public float fontSize { get; private set; }
    /// <summary>Missing inline sprites met while parsing (they take no space).</summary>
    public int missingSprites { get; private set; }
    /// <summary>Left edge of the first line (where a caret sits in an empty text).</summary>
    internal float firstLineX => _lines.Count > 0 ? _lines[0].x : 0f;
    internal float firstLineTop { get; private set; }
    internal float firstLineBox => _lines.Count > 0 ? _lines[0].box : fontSize;

    /// <summary>Full layout: lines, glyphs, runs and sprites.</summary>
    internal void Build(in Settings s, IRenderer measure)
    {
        Parse(s);
        float k = 1f;
        if (s.bestFit && s.fontSize > 0f)
        {
            Measure(s, measure, 1f);
            int lo = Math.Max(1, Math.Min(s.minSize, s.maxSize)), hi = Math.Max(s.minSize, s.maxSize), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(s, mid / s.fontSize)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            k = best / s.fontSize;
        }
        Measure(s, measure, k);
        BreakLines(s, 1f, s.wrap ? s.width : float.PositiveInfinity);
        if (s.truncate) Truncate(s.height);
        fontSize = s.fontSize * k;
        Place(s);
    }

    /// <summary>Only the size of the text block, for preferred sizes.</summary>
    internal Vector2 MeasureBlock(in Settings s, IRenderer measure, float wrapWidth)
    {
        Parse(s);
        Measure(s, measure, 1f);
        BreakLines(s, 1f, wrapWidth);
        float w = 0f, h = 0f;
        foreach (var l in _lines) { w = MathF.Max(w, l.width); h += l.height; }
        return new Vector2(w, h);
    }

    // ---------- parsing ----------

    private void Parse(in Settings s)
    {
        _chars.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        missingSprites = 0;
        int boldDepth = 0;
        var text = s.text ?? "";
        float baseSize = s.fontSize;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (s.rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), s, baseSize, ref boldDepth)) { i = close; continue; }
            }
            float size = _sizeStack.Count > 0 ? _sizeStack[^1] : baseSize;
            if (c == '\r')
            {
                if (i + 1 < text.Length && text[i + 1] == '\n') continue;
                AddBreak(size);
                continue;
            }
            if (c == '\n') { AddBreak(size); continue; }
            string str;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                str = s.upper ? text.Substring(i, 2).ToUpperInvariant() : text.Substring(i, 2);
                i++;
            }
            else
            {
                if (c == '\t') c = ' ';
                if (s.upper) c = char.ToUpperInvariant(c);
                str = c < Latin1.Length ? Latin1[c] : CharText(c);
            }
            _chars.Add(new Ch
            {
                str = str, sprite = -1, size = size, bold = s.bold || boldDepth > 0,
                hasColor = _colorStack.Count > 0, color = _colorStack.Count > 0 ? _colorStack[^1] : default,
                space = str.Length == 1 && char.IsWhiteSpace(str[0]),
            });
        }
    }

    // a character beyond Latin-1 (a dash, a star) as a string made once
    private static string CharText(char c)
    {
        var made = _charTexts ??= new Dictionary<char, string>();
        if (!made.TryGetValue(c, out var str)) made.Add(c, str = c.ToString());
        return str;
    }

    [ThreadStatic] private static Dictionary<char, string>? _charTexts;

    private void AddBreak(float size) => _chars.Add(new Ch { sprite = -1, size = size, brk = true });

    private bool TryTag(ReadOnlySpan<char> tag, in Settings s, float baseSize, ref int boldDepth)
    {
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return false;
        tag = tag.TrimEnd();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase) || tag.Equals("br /", StringComparison.OrdinalIgnoreCase))
        {
            AddBreak(_sizeStack.Count > 0 ? _sizeStack[^1] : baseSize);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (_sizeStack.Count > 0) _sizeStack.RemoveAt(_sizeStack.Count - 1); return true; }
        if (TagValue(tag, "color", out var cv))
        {
            if (!TryParseColor(cv, out var col)) return false;
            _colorStack.Add(col);
            return true;
        }
        if (TagValue(tag, "size", out var sv))
        {
            bool percent = sv.EndsWith("%");
            if (percent) sv = sv[..^1];
            else if (sv.EndsWith("px", StringComparison.OrdinalIgnoreCase)) sv = sv[..^2];
            if (!float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0 || !float.IsFinite(n)) return false;
            _sizeStack.Add(percent ? baseSize * n / 100f : n);
            return true;
        }
        if (TagValue(tag, "sprite", out var spv))
        {
            if (!int.TryParse(spv, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0) return false;
            float size = _sizeStack.Count > 0 ? _sizeStack[^1] : baseSize;
            bool exists = s.sprites?.Get(index) is not null;
            if (!exists) missingSprites++;
            _chars.Add(new Ch { sprite = exists ? index : -1, size = size, bold = false, str = null, hasColor = false });
            return true;
        }
        return false;
    }

    private static bool TagValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest[1..].Trim();
        if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0]) rest = rest[1..^1];
        value = rest;
        return value.Length > 0;
    }

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.white;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> full = stackalloc char[hex.Length * 2];
                for (int i = 0; i < hex.Length; i++) { full[2 * i] = hex[i]; full[2 * i + 1] = hex[i]; }
                return TryHex(full, out c);
            }
            return TryHex(hex, out c);
        }
        foreach (var kv in NamedColors)
            if (v.Equals(kv.Key, StringComparison.OrdinalIgnoreCase)) { c = kv.Value; return true; }
        return false;
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color c)
    {
        c = Color.white;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        c = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    // ---------- measuring and breaking ----------

    private void Measure(in Settings s, IRenderer r, float k)
    {
        for (int i = 0; i < _chars.Count; i++)
        {
            var ch = _chars[i];
            float size = ch.size * k;
            if (ch.brk) ch.adv = 0f;
            else if (ch.str is null) ch.adv = ch.sprite >= 0 ? size : 0f;
            else ch.adv = size > 0f ? r.MeasureText(ch.bold ? s.boldFont : s.font, ch.str, size).X : 0f;
            ch.size = size;
            _chars[i] = ch;
        }
        // Parse keeps sizes unscaled; Measure scales them once per build
    }

    private bool Fits(in Settings s, float k)
    {
        BreakLines(s, k, s.wrap ? s.width : float.PositiveInfinity);
        float h = 0f;
        foreach (var l in _lines)
        {
            if (l.width > s.width + 0.01f) return false;
            h += l.height;
        }
        return h <= s.height + 0.01f;
    }

    /// <summary>Greedy breaking; advances and sizes are scaled by <paramref name="k"/> (best fit tries sizes that way).</summary>
    private void BreakLines(in Settings s, float k, float maxWidth)
    {
        _lines.Clear();
        int start = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < _chars.Count; i++)
        {
            var ch = _chars[i];
            if (ch.brk)
            {
                EndLine(start, i, k, s, ch.size);
                start = i + 1; x = 0f; lastSpace = -1;
                continue;
            }
            float adv = ch.adv * k;
            if (x + adv > maxWidth + 0.01f && i > start && !ch.space)
            {
                if (lastSpace >= start)
                {
                    EndLine(start, lastSpace, k, s, ch.size);
                    start = lastSpace + 1;
                    x = 0f;
                    for (int j = start; j < i; j++) x += _chars[j].adv * k;
                }
                else
                {
                    EndLine(start, i, k, s, ch.size);
                    start = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (ch.space) lastSpace = i;
            x += adv;
        }
        if (_chars.Count > 0) EndLine(start, _chars.Count, k, s, _chars[^1].size);
    }

    private void EndLine(int start, int end, float k, in Settings s, float fallbackSize)
    {
        float w = 0f, trailing = 0f, box = 0f;
        for (int j = start; j < end; j++)
        {
            var ch = _chars[j];
            float adv = ch.adv * k;
            if (ch.space) trailing += adv;
            else { w += trailing + adv; trailing = 0f; }
            box = MathF.Max(box, ch.size * k);
        }
        if (end == start) box = fallbackSize * k;
        _lines.Add(new Line { start = start, end = end, width = w, box = box, height = box * LineHeightFactor * s.lineSpacing });
    }

    private void Truncate(float maxHeight)
    {
        float h = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            h += _lines[i].height;
            if (h > maxHeight + 0.01f) { _lines.RemoveRange(i, _lines.Count - i); return; }
        }
    }

    // ---------- placing ----------

    private void Place(in Settings s)
    {
        _lastRunTexts.Clear();
        foreach (var run in _runs) _lastRunTexts.Add(run.text);
        _glyphs.Clear();
        _runs.Clear();
        _spriteGlyphs.Clear();
        float blockH = 0f, maxW = 0f;
        foreach (var l in _lines) { blockH += l.height; maxW = MathF.Max(maxW, l.width); }
        width = maxW;
        height = blockH;
        var (ha, va) = Align(s.alignment);
        float y = (s.height - blockH) * va;
        firstLineTop = y;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            line.x = (s.width - line.width) * ha;
            _lines[li] = line;
            float top = y + (line.height - line.box) * 0.5f;
            float x = line.x;
            int runStart = -1;
            for (int i = line.start; i < line.end; i++)
            {
                var ch = _chars[i];
                if (ch.brk || ch.str is null && ch.sprite < 0) continue;
                var pos = new Vector2(x, top + (line.box - ch.size));
                int gi = _glyphs.Count;
                _glyphs.Add(new TextGlyph(ch.str, ch.sprite, pos, ch.size, ch.adv, ch.bold, ch.hasColor, ch.color, li));
                if (ch.str is null)
                {
                    if (runStart >= 0) { FlushRun(runStart, gi, s.text); runStart = -1; }
                    if (ch.sprite >= 0) _spriteGlyphs.Add(gi);
                }
                else if (runStart < 0) runStart = gi;
                else if (!SameStyle(_glyphs[runStart], _glyphs[gi])) { FlushRun(runStart, gi, s.text); runStart = gi; }
                x += ch.adv;
            }
            if (runStart >= 0) FlushRun(runStart, _glyphs.Count, s.text);
            y += line.height;
        }
        // the next layout keeps these runs' texts to compare: room for them made with the runs', not at a text's change
        _lastRunTexts.EnsureCapacity(_runs.Capacity);
    }

    private static bool SameStyle(in TextGlyph a, in TextGlyph b) =>
        a.size == b.size && a.bold == b.bold && a.hasColor == b.hasColor && (!a.hasColor || a.color == b.color) && a.position.Y == b.position.Y;

    private void FlushRun(int first, int end, string? source)
    {
        int n = 0;
        for (int i = first; i < end; i++) n += _glyphs[i].text!.Length;
        // room for a label's few words at once, so texts of a few more characters each time grow it seldom
        if (_runChars.Length < n) _runChars = new char[Math.Max(Math.Max(n, 32), _runChars.Length * 2)];
        n = 0;
        for (int i = first; i < end; i++)
        {
            var t = _glyphs[i].text!;
            t.CopyTo(_runChars.AsSpan(n));
            n += t.Length;
        }
        var g = _glyphs[first];
        _runs.Add(new TextRun(RunText(_runChars.AsSpan(0, n), source), g.position, g.size, g.bold, g.hasColor, g.color, first, end - first));
    }

    /// <summary>
    /// The run's characters as a string: the source text itself when the run is all of it (a plain label), else
    /// the string the last layout had at this run when it reads the same, else the string kept for those characters
    /// (made the first time they made a run: a wrapped text's lines, the stretches of a styled one, the digits of a
    /// coloured number), so a text laid out again, or another text with the same runs, makes none.
    /// </summary>
    private string RunText(ReadOnlySpan<char> chars, string? source)
    {
        if (source is not null && chars.SequenceEqual(source)) return source;
        int i = _runs.Count;
        if (i < _lastRunTexts.Count && chars.SequenceEqual(_lastRunTexts[i])) return _lastRunTexts[i];
        if (chars.Length > LongestKeptRun) return chars.ToString();
        // room for a session's texts at once: a new run's string is then the only thing a first layout makes
        var kept = _keptRuns ??= new Dictionary<string, string>(KeptRunsRoom, StringComparer.Ordinal);
        if (kept.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars, out var found)) return found;
        var made = chars.ToString();
        if (kept.Count < RunsKept && _keptChars + made.Length <= CharsKept)
        {
            kept.Add(made, made);
            _keptChars += made.Length;
        }
        return made;
    }

    // runs longer than a line of a wide text are rare and seldom repeat
    private const int LongestKeptRun = 256;
    private const int RunsKept = 4096;
    private const int KeptRunsRoom = 1024;
    private const int CharsKept = 256 * 1024;
    // per thread: hosts of tests lay out on threads of their own
    [ThreadStatic] private static Dictionary<string, string>? _keptRuns;
    [ThreadStatic] private static int _keptChars;

    internal static (float h, float v) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private static string[] BuildLatin1()
    {
        var a = new string[256];
        for (int i = 0; i < a.Length; i++) a[i] = ((char)i).ToString();
        return a;
    }
}
