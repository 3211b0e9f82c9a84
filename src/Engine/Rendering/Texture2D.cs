namespace Engine;

/// <summary>
/// A texture: either a PNG file (path relative to the content folder) or pixels made in code.
/// The backend uploads it on first draw and keeps it until the texture is destroyed.
/// </summary>
public sealed class Texture2D : EngineObject
{
    public int width;
    public int height;
    /// <summary>PNG path relative to content/, or null for generated pixels.</summary>
    public string? path;
    /// <summary>RGBA8 pixels, row 0 at the top; null for file textures. Painted pixels are made on first read.</summary>
    public byte[]? pixels
    {
        get
        {
            if (_paint is { } paint)
            {
                _paint = null;
                _pixels = Checked(name, width, height, paint());
            }
            return _pixels;
        }
        set
        {
            _paint = null;
            _pixels = value;
            _opaqueVersion = -1;
        }
    }

    private byte[]? _pixels;
    private Func<byte[]>? _paint;
    /// <summary>Bumped when generated pixels change so the backend re-uploads.</summary>
    public int version;
    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>
    /// True when every pixel is fully opaque, so the texture hides whatever it is drawn over. Known of pixels
    /// made in code (painted ones are painted by the question); a file's pixels are not read, so false.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion == version) return _opaque;
            var px = path is null ? pixels : null;
            bool opaque = px is { Length: > 0 };
            if (px is not null)
                for (int i = 3; i < px.Length; i += 4)
                    if (px[i] != 255) { opaque = false; break; }
            _opaque = opaque;
            _opaqueVersion = version;
            return opaque;
        }
    }

    private int _whiteVersion = -1;
    private bool _white;

    /// <summary>
    /// True when every pixel is opaque white (made in code), so a draw of it gives its tint alone: a sprite of it
    /// over the whole window is one flat colour.
    /// </summary>
    public bool IsWhite
    {
        get
        {
            if (_whiteVersion == version) return _white;
            var px = path is null ? pixels : null;
            bool white = px is { Length: > 0 } && !px.AsSpan().ContainsAnyExcept((byte)255);
            _white = white;
            _whiteVersion = version;
            return white;
        }
    }

    /// <summary>Bilinear filtering when true, nearest when false.</summary>
    public bool smooth = true;

    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba) =>
        new() { name = name, width = width, height = height, pixels = Checked(name, width, height, rgba) };

    /// <summary>
    /// Pixels made in code when they are first needed (the first upload, or a read of <see cref="pixels"/>):
    /// art of screens that may never show costs nothing until they do.
    /// </summary>
    public static Texture2D Painted(string name, int width, int height, Func<byte[]> paint) =>
        new() { name = name, width = width, height = height, _paint = paint };

    private static byte[] Checked(string name, int width, int height, byte[] rgba) =>
        rgba.Length == width * height * 4 ? rgba : throw new ArgumentException($"Texture {name}: expected {width * height * 4} bytes, got {rgba.Length}");

    public static Texture2D FromFile(string name, string contentPath, int width, int height) =>
        new() { name = name, path = contentPath, width = width, height = height };
}

/// <summary>A region of a texture with a pivot, drawn in world space at pixelsPerUnit.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture = null!;
    /// <summary>Region in texture pixels, origin at the top-left.</summary>
    public Rect rect;
    /// <summary>Normalised pivot, (0,0) bottom-left, (0.5,0.5) centre.</summary>
    public System.Numerics.Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;
    /// <summary>Nine-slice border in pixels: left, bottom, right, top (all 0 = no slicing).</summary>
    public System.Numerics.Vector4 border;

    public static Sprite Create(string name, Texture2D texture, float pixelsPerUnit = 100f) =>
        new() { name = name, texture = texture, rect = new Rect(0, 0, texture.width, texture.height), pixelsPerUnit = pixelsPerUnit };
}

/// <summary>A TrueType font file under content/ (the backend loads it once per size bucket).</summary>
public sealed class Font : EngineObject
{
    public string path = "fonts/DejaVuSans.ttf";
    public bool bold;
    public static readonly Font Default = new() { name = "DejaVuSans" };
    public static readonly Font DefaultBold = new() { name = "DejaVuSans-Bold", path = "fonts/DejaVuSans-Bold.ttf", bold = true };
}
