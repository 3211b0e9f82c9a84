/*
 * Runs a real engine host over a small painting renderer and checks what occlusion leaves out of a
 * frame. Each test sets up sprites, steps the host, then reads what the renderer recorded: painted
 * pixels, call names, the clear colour and the last clip. The random test compares pixels between
 * two steps of the same scene, while the other two compare exact call lists for scenes worked out
 * by hand. The recorded state belongs to the last frame, except the running counters, so it has to
 * be read or copied before the next step.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Sprites hidden under opaque ones are left out of the draw, and the window shows exactly what it showed with
/// everything drawn: a small rasteriser paints each frame's calls (pixel centres inside each quad, blended in
/// order) with and without occlusion, over random scenes of large opaque, see-through, turned, flipped and cut
/// sprites moving across the window's edges.
/// </summary>
public class OcclusionTests : IDisposable
{
    /// <summary>
    /// Window size in pixels, shared by the raster's buffers and the clip the tests expect. With an
    /// orthographic size of 4 the view is 8 units high, so 64 / 8 gives 8 pixels a unit and 96 / 8
    /// a width of 12 units.
    /// </summary>
    private const int W = 96, H = 64;
    private readonly Raster _raster = new();
    private readonly EngineHost _host;
    private readonly Camera _camera;

    public OcclusionTests()
    {
        _host = new EngineHost(new EngineHostOptions { Renderer = _raster });
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        _camera = cam.AddComponent<Camera>();
        _camera.orthographicSize = 4f;
        // Makes the background colour below the frame's clear whenever no sprite takes that role,
        // which the second test checks through LastClear.
        _camera.clearWithBackground = true;
        _camera.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One colour throughout, because the raster reads only a texture's first pixel. At 8 pixels a
    /// unit, the same as the window's scale, an unscaled sprite covers as many window pixels as its
    /// texture has: 64x40 is 8x5 units.
    /// </summary>
    private static Sprite Solid(string name, Color32 c, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a; }
        return Sprite.Create(name, Texture2D.FromPixels(name, w, h, px), 8f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_scenes_look_the_same_with_hidden_sprites_left_out(int seed)
    {
        // Seeded so that a failing seed and frame can be played again. Adding, removing or
        // reordering a draw from rng changes every scene after it.
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Sprite[] sprites =
        [
            Solid("opaque red", new Color32(200, 30, 30, 255), 64, 40),
            Solid("opaque green", new Color32(30, 200, 60, 255), 24, 48),
            Solid("glass", new Color32(250, 250, 90, 120), 48, 48),
            Solid("opaque small", new Color32(10, 10, 200, 255), 8, 8),
            Solid("white", new Color32(255, 255, 255, 255), 96, 64),
        ];
        var made = new List<SpriteRenderer>();
        for (int i = 0; i < 24; i++)
        {
            var r = new GameObject("sprite " + i).AddComponent<SpriteRenderer>();
            r.sprite = sprites[rng.Next(sprites.Length)];
            r.sortingOrder = rng.Next(6);
            made.Add(r);
        }
        int skipped = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            foreach (var r in made)
            {
                var t = r.transform;
                // Frame 0 places every sprite, later frames about a quarter of them. The ranges go
                // past the window's half size of 6 by 4 units, so sprites also cross its edges or
                // leave it.
                if (frame == 0 || rng.Next(4) == 0) t.position = new Vector3(R(-7f, 7f), R(-5f, 5f), 0f);
                if (frame == 0 || rng.Next(10) == 0) t.localScale = new Vector3(R(0.5f, 3f) * (rng.Next(6) == 0 ? -1 : 1), R(0.5f, 3f), 1f);
                if (rng.Next(12) == 0) t.eulerAngles = new Vector3(0, 0, rng.Next(3) == 0 ? R(0, 90f) : 0f);
                if (rng.Next(15) == 0) r.fillAmount = rng.Next(2) == 0 ? R(0.3f, 1f) : 1f;
                // An alpha of 0.6 makes even an opaque texture see-through, so a sprite that was a
                // cover on one frame must stop hiding others on the next.
                if (rng.Next(15) == 0) r.color = new Color(R(0f, 1f), R(0f, 1f), R(0f, 1f), rng.Next(3) == 0 ? 0.6f : 1f);
                if (rng.Next(20) == 0) r.flipX = !r.flipX;
                if (rng.Next(20) == 0) r.sortingOrder = rng.Next(6);
                if (rng.Next(40) == 0) r.enabled = !r.enabled;
                // another picture, of another size: what the pass kept of the sprite's size no longer holds
                if (rng.Next(25) == 0) r.sprite = sprites[rng.Next(sprites.Length)];
            }
            RenderWorld.Get().Occlusion = false;
            _host.Step(1f / 60f);
            // Copied because the next step paints into the same Pixels array; without the copy the
            // buffer would be compared with itself.
            var all = _raster.Pixels.ToArray();
            int allCalls = _raster.Calls;
            // the same poses again, with hidden sprites left out
            RenderWorld.Get().Occlusion = true;
            // No time passes, and no sprite is changed between the two steps, so occlusion is the
            // only setting that differs.
            _host.Step(0f);
            // Exact float equality can hold because an opaque fill blends as old * 0 + colour * 1,
            // which leaves no trace of what was painted beneath it.
            Assert.True(all.AsSpan().SequenceEqual(_raster.Pixels), $"seed {seed}, frame {frame}: the window changed");
            skipped += allCalls - _raster.Calls;
        }
        // Guards against passing for nothing: if occlusion left out no draws, the two pictures
        // would match trivially. The sum runs over all 60 frames of the seed.
        Assert.True(skipped > 20, $"only {skipped} draws were left out");
        Assert.True(_raster.Clipped > 0, "no sprite was drawn cut to what is seen of it");
    }

    [Fact]
    public void A_white_sprite_over_the_window_is_the_clear_and_a_sprite_partly_under_a_cover_is_cut_to_what_shows()
    {
        // An 8x8 texture is one unit square, so the scale reads directly as the size in units.
        SpriteRenderer Make(string name, Color32 c, int order, Vector3 scale, Vector3 at)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.sprite = Solid(name, c, 8, 8);
            r.sortingOrder = order;
            r.transform.localScale = scale;
            r.transform.position = at;
            return r;
        }
        // Sits at the centre, one unit in size, below the ground in order and clear of the city.
        // It shows up in the log only once nothing opaque lies over it.
        var under = Make("under", new Color32(0, 0, 0, 255), -1, Vector3.One, Vector3.Zero);
        // 14x10 units overlap the 12x8 window on all sides. The texture is white, so the painted
        // colour is the tint alone, and that is the value expected as the clear.
        var ground = Make("white", new Color32(255, 255, 255, 255), 0, new Vector3(14f, 10f, 1f), Vector3.Zero);
        ground.color = new Color(0.5f, 0.7f, 0.4f, 1f);
        // the window is 12x8 units: the city's top edge is 44 pixels down
        var city = Make("city", new Color32(120, 100, 80, 255), 2, new Vector3(14f, 3f, 1f), new Vector3(0f, -3f, 0f));
        // Two steps, since a sprite hidden from the start can still be drawn on its first frame,
        // as the next test asserts.
        _host.Step(1f / 60f);
        _host.Step(1f / 60f);
        Assert.Equal(["clear", "texture city"], _raster.Log);
        Assert.Equal((Color32)ground.color, _raster.LastClear);

        // an opaque sprite of another colour over the window: drawn down to a pixel under the city's edge
        var field = Make("field", new Color32(40, 160, 40, 255), 1, new Vector3(14f, 10f, 1f), Vector3.Zero);
        _host.Step(1f / 60f);
        _host.Step(1f / 60f);
        Assert.Equal(["clear", "texture field", "texture city"], _raster.Log);
        // The city spans y from -4.5 to -1.5, so its top edge is (4 + 1.5) * 8 = 44 pixels down;
        // one pixel more gives 45.
        Assert.Equal(new Rect(0, 0, W, 45), _raster.LastClip);

        // see-through, the field shows the ground: the ground is the clear again
        field.color = Color.white.WithAlpha(0.9f);
        _host.Step(1f / 60f);
        Assert.Equal(["clear", "texture field", "texture city"], _raster.Log);
        Assert.Equal((Color32)ground.color, _raster.LastClear);

        // nothing opaque over the window: the camera's background is the clear and everything is drawn
        field.enabled = false;
        ground.color = ground.color.WithAlpha(0.9f);
        _host.Step(1f / 60f);
        Assert.Equal(["clear", "texture under", "texture white", "texture city"], _raster.Log);
        Assert.Equal((Color32)_camera.backgroundColor, _raster.LastClear);
    }

    [Fact]
    public void A_sprite_showing_a_pixel_beside_its_cover_is_drawn_and_the_background_is_the_clear()
    {
        var back = new GameObject("back").AddComponent<SpriteRenderer>();
        back.sprite = Solid("back", new Color32(0, 0, 0, 255), 64, 64);
        back.sortingOrder = 0;
        var cover = new GameObject("cover").AddComponent<SpriteRenderer>();
        // 72 pixels against 64: across the window the cover spans 12 to 84 and the back 16 to 80.
        // The cover doesn't reach the window's sides, so although white and opaque it is drawn and
        // not turned into the clear.
        cover.sprite = Solid("cover", new Color32(255, 255, 255, 255), 72, 72);
        cover.sortingOrder = 1;
        _host.Step(1f / 60f);
        Assert.Equal(["clear", "texture back", "texture cover"], _raster.Log);
        _host.Step(1f / 60f);
        // the cover is 4 pixels wider on each side: back is hidden
        Assert.Equal(["clear", "texture cover"], _raster.Log);
        // a sixteenth of a pixel out from under the cover (8 pixels a unit)
        back.transform.position = new Vector3((4f + 1f / 16f) / 8f, 0, 0);
        // The back's right edge is now at 84.0625 and the cover's at 84. That sliver holds no
        // pixel centre (the next is 84.5), so the log shows the difference where Pixels would not.
        _host.Step(1f / 60f);
        Assert.Equal(["clear", "texture back", "texture cover"], _raster.Log);
        // see-through covers hide nothing
        back.transform.position = Vector3.Zero;
        cover.color = Color.white.WithAlpha(0.99f);
        _host.Step(1f / 60f);
        Assert.Equal(["clear", "texture back", "texture cover"], _raster.Log);
    }

    /// <summary>Paints axis-aligned and turned quads of one-colour textures into an RGB buffer, pixel centres in.</summary>
    private sealed class Raster : IRenderer
    {
        public readonly float[] Pixels = new float[W * H * 3];
        public readonly List<string> Log = new();
        /// <summary>
        /// Calls restarts with each frame and counts fills only. Clipped keeps adding up over the
        /// frames, so a single cut sprite anywhere in a run is enough for the random test.
        /// </summary>
        public int Calls, Clipped;
        public Color32 LastClear;
        public Rect LastClip;
        private readonly Stack<Rect> _clips = new();
        // the window's copy, and whether draws go there
        private readonly float[] _copy = new float[W * H * 3];
        private bool _copying;
        private float[] Target => _copying ? _copy : Pixels;
        public int ScreenWidth => W;
        public int ScreenHeight => H;

        public void BeginFrame(Color clear)
        {
            Log.Clear();
            Log.Add("clear");
            Calls = 0;
            LastClear = clear;
            _clips.Clear();
            // Keeps the clear's exact floats, while LastClear holds it rounded to bytes; tests
            // therefore convert the expected colour to Color32 too.
            for (int i = 0; i < W * H; i++) { Pixels[i * 3] = clear.r; Pixels[i * 3 + 1] = clear.g; Pixels[i * 3 + 2] = clear.b; }
        }

        public void EndFrame() { }

        /// <summary>
        /// Tests every pixel centre within the clip and blends the colour over what is already
        /// there, so the order of calls matters for see-through colours. Only the top clip is read,
        /// as PushClip has already cut it to those below.
        /// </summary>
        private void Fill(Func<float, float, bool> inside, Color c)
        {
            Calls++;
            var px = Target;
            // a clip keeps whole pixels, rounded out as the window's scissor is
            int x0 = 0, y0 = 0, x1 = W, y1 = H;
            if (_clips.Count > 0)
            {
                var r = _clips.Peek();
                x0 = Math.Max(0, (int)MathF.Floor(r.x)); y0 = Math.Max(0, (int)MathF.Floor(r.y));
                x1 = Math.Min(W, (int)MathF.Ceiling(r.xMax)); y1 = Math.Min(H, (int)MathF.Ceiling(r.yMax));
            }
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    if (!inside(x + 0.5f, y + 0.5f)) continue;
                    int i = (y * W + x) * 3;
                    px[i] = px[i] * (1 - c.a) + c.r * c.a;
                    px[i + 1] = px[i + 1] * (1 - c.a) + c.g * c.a;
                    px[i + 2] = px[i + 2] * (1 - c.a) + c.b * c.a;
                }
        }

        public bool KeepsCopies { get; set; }
        public int CopiesDrawn;

        /// <summary>
        /// Without KeepsCopies it returns false and changes nothing. Otherwise fills go to the copy
        /// until EndCopy, and Pixels stays as it was.
        /// </summary>
        public bool BeginCopy(Color clear)
        {
            if (!KeepsCopies) return false;
            _copying = true;
            for (int i = 0; i < W * H; i++) { _copy[i * 3] = clear.r; _copy[i * 3 + 1] = clear.g; _copy[i * 3 + 2] = clear.b; }
            return true;
        }

        public void EndCopy() => _copying = false;

        public void DrawCopy()
        {
            Log.Add("copy");
            CopiesDrawn++;
            _copy.CopyTo(Pixels, 0);
        }

        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
        {
            Log.Add("texture " + texture.name);
            var px = texture.pixels!;
            // The first pixel stands for the whole texture, so the source rect and flips have no
            // effect on the colour. It suits only one-colour textures.
            var c = new Color(px[0] / 255f * tint.r, px[1] / 255f * tint.g, px[2] / 255f * tint.b, px[3] / 255f * tint.a);
            float a = -rotation * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
            Fill((x, y) =>
            {
                // into the quad's own frame: around (dest.x, dest.y), then the origin back
                float dx = x - dest.x, dy = y - dest.y;
                // Turns the pixel centre back by the rotation instead of turning the quad.
                // Unturned, with dest.x 48, width 8 and origin.X 4, lx = x - 44, so pixels 44 to
                // 51 are inside. The upper bounds are exclusive, so two quads sharing an edge
                // don't both paint a centre lying on it.
                float lx = dx * cos - dy * sin + origin.X, ly = dx * sin + dy * cos + origin.Y;
                return lx >= 0 && lx < dest.width && ly >= 0 && ly < dest.height;
            }, c);
        }

        public void DrawRect(Rect rect, Color color)
        {
            Log.Add("rect");
            Fill((x, y) => x >= rect.x && x < rect.xMax && y >= rect.y && y < rect.yMax, color);
        }

        /// <summary>
        /// This and the shapes below are logged only: they paint nothing and don't add to Calls, so
        /// a pixel comparison can't notice them.
        /// </summary>
        public void DrawRectLines(Rect rect, float thickness, Color color) => Log.Add("rect lines");
        public void DrawRoundedRect(Rect rect, float roundness, Color color) => Log.Add("rounded");
        public void DrawCircle(Vector2 center, float radius, Color color) => Log.Add("circle");
        public void DrawCircleLines(Vector2 center, float radius, Color color) => Log.Add("ring");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Log.Add("line");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Log.Add("triangle");
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) => Log.Add("polygon");
        public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) => Log.Add("text");
        public Vector2 MeasureText(Font font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
        public void PushClip(Rect rect)
        {
            Clipped++;
            LastClip = rect;
            // Stores the overlap with the clip around it: (0, 20, 50, 60) pushed inside (0, 0, 96,
            // 45) becomes (0, 20, 50, 25). LastClip keeps the rect as it was passed.
            _clips.Push(_clips.Count > 0 ? Rect.Intersect(_clips.Peek(), rect) : rect);
        }

        /// <summary>
        /// Throws on an empty stack, so a pop without its push fails the test.
        /// </summary>
        public void PopClip() => _clips.Pop();
    }
}
