using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The world draw pass against a plain one: every enabled renderer sorted by layer, order and creation and drawn
/// the long way (world pose walked up the parents each time), call by call, over frames of a scene that keeps
/// changing everything the pass keeps between frames.
/// </summary>
[Collection(ProcessWide.Name)]
public class DrawPassTests : IDisposable
{
    private readonly CallLog _log = new();
    private readonly EngineHost _host;
    private readonly Camera _camera;
    private readonly Random _rng = new(21);
    private readonly List<WorldRenderer> _made = new();
    private readonly List<Transform> _parents = new();
    private readonly Sprite[] _sprites;
    // renderers draw in the order they were last enabled within a layer and order
    private readonly Dictionary<WorldRenderer, int> _enabledAt = new();
    private int _enables;

    public DrawPassTests()
    {
        _host = new EngineHost(new EngineHostOptions { Renderer = _log });
        _camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _sprites =
        [
            Sprite.Create("square", Texture2D.FromPixels("square", 8, 8, new byte[8 * 8 * 4]), 8f),
            Sprite.Create("wide", Texture2D.FromPixels("wide", 40, 10, new byte[40 * 10 * 4]), 20f),
            Sprite.Create("tall", Texture2D.FromPixels("tall", 10, 64, new byte[10 * 64 * 4]), 32f),
        ];
        _sprites[1].pivot = new Vector2(0f, 0.2f);
        for (int i = 0; i < 12; i++)
        {
            var p = new GameObject("parent" + i).transform;
            p.position = RandomPoint();
            if (i > 0 && i % 3 == 0) p.SetParent(_parents[i - 1], false);
            _parents.Add(p);
        }
        for (int i = 0; i < 160; i++) Make();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Frames_of_a_changing_scene_draw_as_the_plain_pass_would()
    {
        int drawn = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            Change(frame);
            _host.Step(1f / 60f);
            var pass = _log.Calls.ToList();
            var plain = PlainPass();
            Assert.True(plain.SequenceEqual(pass), $"frame {frame}: the pass drew\n{Diff(plain, pass)}");
            drawn += pass.Count;
        }
        // the scene is both seen and culled: most frames draw some of it
        Assert.InRange(drawn, 90 * 10, 90 * 150);
    }

    // Most of a crowd moves a little every frame (its parts in place, or their parents carrying them), so the pass
    // keeps records that cover a box of moves: sprites drift across the window's edges in and out of their boxes,
    // turn, and now and then scale, jump, change depth or parent, under a view that also turns and zooms.
    [Fact]
    public void A_crowd_moving_a_little_every_frame_draws_as_the_plain_pass_would()
    {
        var drift = new Dictionary<Transform, Vector3>();
        foreach (var t in _made.Select(r => r.transform).Concat(_parents))
            drift[t] = _rng.Next(3) == 0 ? Vector3.Zero : new Vector3(Range(-0.12f, 0.12f), Range(-0.12f, 0.12f), 0f);
        int drawn = 0, culledSome = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            foreach (var (t, step) in drift)
            {
                if (t.IsDestroyed) continue;
                // parents rest on some frames: their children's records are then made as still ones
                if (frame % 3 == 0 && _parents.Contains(t)) continue;
                // most drift steadily (out of their boxes in time), some sway in place
                t.localPosition += (frame / 8 % 2 == 0 || step.X > 0.06f) ? step : -step;
                if (step.Y > 0.08f) t.Rotate(new Vector3(0f, 0f, 7f));
                // and some bob in depth only
                if (step.X < -0.08f) t.localPosition = new Vector3(t.localPosition.X, t.localPosition.Y, frame % 2 == 0 ? 0.4f : -0.4f);
            }
            for (int n = 0; n < 8; n++)
            {
                var r = Pick(_made);
                var t = _rng.Next(3) == 0 ? Pick(_parents) : r.transform;
                if (t.IsDestroyed) continue;
                switch (_rng.Next(7))
                {
                    // a new sprite: the record is made again by the draw, as a still one
                    case 6: if (r is SpriteRenderer { IsDestroyed: false } s) s.sprite = Pick(_sprites); break;
                    case 0: t.localScale = new Vector3(Range(-2f, 2f), Range(0.3f, 2f), 1f); break;
                    case 1: t.localPosition += new Vector3(Range(-3f, 3f), Range(-3f, 3f), 0f); break;
                    case 2: t.localPosition += new Vector3(0f, 0f, Range(-1f, 1f)); break;
                    case 3: t.localEulerAngles = new Vector3(0f, 0f, Range(-180f, 180f)); break;
                    case 4: if (!_parents.Contains(t)) t.SetParent(_rng.Next(4) == 0 ? null : Pick(_parents), _rng.Next(2) == 0); break;
                    case 5: t.position += new Vector3(0.05f, -0.05f, 0f); break;
                }
            }
            _camera.transform.position = new Vector3(MathF.Sin(frame * 0.03f) * 3f, MathF.Cos(frame * 0.02f) * 4f, -10f);
            // views of its own that turn, stretch one way, or shear depth into the window
            var sheared = Matrix4x4.Identity;
            sheared.M31 = 0.9f;
            sheared.M32 = -0.6f;
            if (frame % 40 >= 30)
                _camera.worldToCameraMatrix = Matrix4x4.CreateTranslation(-_camera.transform.position) * Matrix4x4.CreateRotationZ(frame * 0.05f)
                    * Matrix4x4.CreateScale(frame % 2 == 0 ? 2.5f : 0.8f, 1f, -1f);
            else if (frame % 40 >= 20) _camera.worldToCameraMatrix = sheared * Matrix4x4.CreateTranslation(-_camera.transform.position) * Matrix4x4.CreateScale(1f, 1f, -1f);
            else _camera.ResetWorldToCameraMatrix();
            _camera.orthographicSize = frame % 60 < 30 ? 4f : 6f;
            _host.Step(1f / 60f);
            var pass = _log.Calls.ToList();
            var plain = PlainPass();
            Assert.True(plain.SequenceEqual(pass), $"frame {frame}: the pass drew\n{Diff(plain, pass)}");
            drawn += pass.Count;
            if (pass.Count < _made.Count(r => !r.IsDestroyed && r.isActiveAndEnabled)) culledSome++;
            // what a few transforms keep of their world pose is still what walking up the parents gives
            for (int n = 0; n < 3; n++)
            {
                var t = Pick(_made).transform;
                if (t.IsDestroyed) continue;
                Assert.Equal(PlainWorld(t), t.localToWorldMatrix);
                Assert.Equal(PlainScale(t), t.lossyScale);
                Assert.Equal(PlainRotation(t), t.rotation);
            }
        }
        Assert.InRange(drawn, 240 * 10, 240 * 150);
        Assert.Equal(240, culledSome);
    }

    // A carrier drifts left a little each frame, so its parts' records cover its box; one part gets a new sprite
    // just off the window's right edge (its record made again, by the draw, for where it is) and is carried in.
    [Fact]
    public void A_part_made_again_under_a_drifting_carrier_comes_into_view_on_the_frame_it_reaches_the_window()
    {
        foreach (var r in _made) r.gameObject.SetActive(false);
        _camera.transform.position = new Vector3(0f, 0f, -10f);
        var carrier = new GameObject("carrier").transform;
        var same = Sprite.Create("square again", _sprites[0].texture!, 8f);
        SpriteRenderer Part(float x)
        {
            var go = new GameObject("part");
            go.transform.SetParent(carrier, false);
            go.transform.localPosition = new Vector3(x, 0f, 0f);
            var part = go.AddComponent<SpriteRenderer>();
            part.sprite = _sprites[0];
            Track(part, false);
            _made.Add(part);
            return part;
        }
        var middle = Part(0f).transform;
        var edge = Part(3.95f);
        int drawn = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            carrier.localPosition += new Vector3(-0.02f, 0f, 0f);
            if (frame == 5) edge.sprite = same;
            _host.Step(1f / 60f);
            var pass = _log.Calls.ToList();
            Assert.True(PlainPass().SequenceEqual(pass), $"frame {frame}: the pass drew\n{Diff(PlainPass(), pass)}");
            drawn += pass.Count;
            // a part's own world matrix, kept from one frame to the next while the carrier moves
            Assert.Equal(PlainWorld(middle), middle.localToWorldMatrix);
        }
        // the edge part came in on frame 6
        Assert.Equal(6 + 14 * 2, drawn);
    }

    [Fact]
    public void A_renderer_enabled_during_the_draw_is_drawn_in_the_same_frame_after_the_others()
    {
        foreach (var r in _made) r.gameObject.SetActive(false);
        var late = new GameObject("late").AddComponent<Marker>();
        late.label = "late";
        late.enabled = false;
        var first = new GameObject("first").AddComponent<Marker>();
        first.label = "first";
        first.enables = late;
        new GameObject("second").AddComponent<Marker>().label = "second";
        _host.Step(1f / 60f);
        Assert.Equal(["text first", "text second", "text late"], _log.Calls.Select(c => c[..c.IndexOf(' ', 5)]));
        _host.Step(1f / 60f);
        // and from then on in its place: it joined last
        Assert.Equal(["text first", "text second", "text late"], _log.Calls.Select(c => c[..c.IndexOf(' ', 5)]));
    }

    // draws its label, and enables another renderer the first time it draws
    private sealed class Marker : WorldRenderer
    {
        public string label = "";
        public WorldRenderer? enables;

        public override void Draw(IRenderer renderer, Camera camera)
        {
            renderer.DrawText(null!, label, Vector2.Zero, 10f, Color.white);
            if (enables is null) return;
            enables.enabled = true;
            enables = null;
        }
    }

    [Fact]
    public void Renderers_that_keep_leaving_and_joining_take_no_new_room_even_with_no_camera_drawing()
    {
        _camera.enabled = false;
        var r = _made.OfType<SpriteRenderer>().First(x => x.isActiveAndEnabled);
        int count = _host.GetSystem<RenderWorld>().RendererCount;
        for (int i = 0; i < 1000; i++) { r.enabled = false; r.enabled = true; }
        _host.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10000; i++) { r.enabled = false; r.enabled = true; }
        _host.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(count, _host.GetSystem<RenderWorld>().RendererCount);
    }

    private static string Diff(List<string> plain, List<string> pass)
    {
        int i = 0;
        while (i < plain.Count && i < pass.Count && plain[i] == pass[i]) i++;
        return $"at call {i} of {plain.Count} (pass made {pass.Count}): expected {(i < plain.Count ? plain[i] : "nothing")}, got {(i < pass.Count ? pass[i] : "nothing")}";
    }

    private Vector3 RandomPoint() => new(Range(-9f, 9f), Range(-12f, 12f), 0f);

    private float Range(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);

    private T Pick<T>(IReadOnlyList<T> list) => list[_rng.Next(list.Count)];

    private void Make()
    {
        var go = new GameObject("r" + _made.Count);
        var t = go.transform;
        if (_rng.Next(3) > 0) t.SetParent(Pick(_parents), false);
        t.localPosition = new Vector3(Range(-3f, 3f), Range(-3f, 3f), 0f);
        if (_rng.Next(4) == 0) t.localScale = new Vector3(Range(-2f, 2f), Range(0.2f, 2f), 1f);
        if (_rng.Next(4) == 0) t.localEulerAngles = new Vector3(0f, 0f, Range(-180f, 180f));
        WorldRenderer r;
        switch (_rng.Next(10))
        {
            case 0:
                r = go.AddComponent<ShapeRenderer>();
                ((ShapeRenderer)r).shape = (ShapeKind)_rng.Next(5);
                break;
            case 1:
                r = go.AddComponent<WorldText>();
                ((WorldText)r).text = "t" + _made.Count;
                break;
            default:
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = Pick(_sprites);
                r = s;
                break;
        }
        Track(r, false);
        r.sortingLayerName = Pick(Layers);
        r.sortingOrder = _rng.Next(-2, 3);
        _made.Add(r);
    }

    private void Track(WorldRenderer r, bool wasLive)
    {
        if (!wasLive && r.isActiveAndEnabled) _enabledAt[r] = ++_enables;
    }

    private static readonly string[] Layers = ["Default", "Units", "Projectiles", "WorldUI", "NoSuchLayer"];

    // a few of every kind of change the pass keeps something of between frames
    private void Change(int frame)
    {
        for (int n = 0; n < 12; n++)
        {
            var r = Pick(_made);
            if (r.IsDestroyed) continue;
            var t = r.transform;
            bool wasLive = r.isActiveAndEnabled;
            switch (_rng.Next(16))
            {
                case 0: r.enabled = !r.enabled; break;
                case 1: r.gameObject.SetActive(!r.gameObject.activeSelf); break;
                case 2: r.sortingOrder = _rng.Next(-2, 3); break;
                case 3: r.sortingLayerName = Pick(Layers); break;
                case 4: if (r is SpriteRenderer s) s.sprite = _rng.Next(5) == 0 ? null : Pick(_sprites); break;
                case 5: if (r is SpriteRenderer f) { f.flipX = !f.flipX; f.flipY = _rng.Next(3) == 0; } break;
                case 6: if (r is SpriteRenderer b) b.fillAmount = Range(-0.2f, 1.2f); break;
                case 7: if (r is SpriteRenderer c) c.color = c.color.WithAlpha(_rng.Next(3) == 0 ? 0f : 1f); break;
                case 8: t.localPosition += new Vector3(Range(-4f, 4f), Range(-4f, 4f), 0f); break;
                case 9: t.localScale = new Vector3(Range(-2f, 2f), Range(-2f, 2f), 1f); break;
                case 10: t.Rotate(new Vector3(0f, 0f, Range(-90f, 90f))); break;
                case 11: t.SetParent(_rng.Next(4) == 0 ? null : Pick(_parents), _rng.Next(2) == 0); break;
                case 12: r.gameObject.layer = _rng.Next(3); break;
                case 13: EngineObject.Destroy(r.gameObject); break;
                case 14: Make(); break;
                case 15: t.position = RandomPoint(); break;
            }
            if (!r.IsDestroyed) Track(r, wasLive);
        }
        // parents move, turn and flip under their children
        for (int n = 0; n < 3; n++)
        {
            var p = Pick(_parents);
            switch (_rng.Next(3))
            {
                case 0: p.localPosition += new Vector3(Range(-2f, 2f), Range(-2f, 2f), 0f); break;
                case 1: p.localEulerAngles = new Vector3(0f, 0f, Range(-180f, 180f)); break;
                case 2: p.localScale = new Vector3(_rng.Next(2) == 0 ? -1f : 1.5f, Range(0.5f, 1.5f), 1f); break;
            }
        }
        // a sprite's own size changed in place
        if (frame % 17 == 5) _sprites[0].rect = new Rect(0, 0, _sprites[0].rect.width == 8 ? 4 : 8, 8);
        if (frame % 23 == 7) _sprites[2].pixelsPerUnit = _sprites[2].pixelsPerUnit == 32f ? 8f : 32f;
        // the camera walks, shakes through a view of its own, zooms and masks layers
        _camera.transform.position = new Vector3(MathF.Sin(frame * 0.1f) * 4f, frame * 0.05f - 2f, -10f);
        if (frame % 3 == 0) _camera.worldToCameraMatrix = Matrix4x4.CreateTranslation(-_camera.transform.position - new Vector3(Range(-0.3f, 0.3f), Range(-0.3f, 0.3f), 0f)) * Matrix4x4.CreateScale(1f, 1f, -1f);
        else _camera.ResetWorldToCameraMatrix();
        _camera.orthographicSize = frame % 20 < 10 ? 5f : 7f;
        _camera.cullingMask = frame % 11 == 3 ? ~(1 << 1) : ~0;
    }

    // every enabled renderer in order of layer, order and creation, each drawn with the pose walked up the parents
    private List<string> PlainPass()
    {
        var calls = new CallLog();
        var live = _made.Where(r => !r.IsDestroyed && r.isActiveAndEnabled)
            .OrderBy(r => SortingLayers.IndexOf(r.sortingLayerName)).ThenBy(r => r.sortingOrder).ThenBy(r => _enabledAt[r]);
        foreach (var r in live)
        {
            if ((_camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            if (r is SpriteRenderer s) PlainSprite(s, calls, _camera);
            else r.Draw(calls, _camera);
        }
        return calls.Calls;
    }

    private static Matrix4x4 PlainWorld(Transform t) => t.parent is null ? t.localMatrix : t.localMatrix * PlainWorld(t.parent);

    private static Vector3 PlainScale(Transform t) => t.parent is null ? t.localScale : t.localScale * PlainScale(t.parent);

    private static Quaternion PlainRotation(Transform t) => t.parent is null ? t.localRotation : Quaternion.Concatenate(t.localRotation, PlainRotation(t.parent));

    // the sprite's draw as it was before the pass kept anything
    private static void PlainSprite(SpriteRenderer r, IRenderer renderer, Camera camera)
    {
        var s = r.sprite;
        if (s is null || s.IsDestroyed || s.texture is null || r.color.a <= 0f) return;
        var t = r.transform;
        var scale = PlainScale(t);
        bool fx = r.flipX ^ (scale.X < 0), fy = r.flipY ^ (scale.Y < 0);
        float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
        float k = camera.PixelsPerUnit;
        float w = s.rect.width / ppu * MathF.Abs(scale.X) * k;
        float h = s.rect.height / ppu * MathF.Abs(scale.Y) * k;
        if (w <= 0f || h <= 0f) return;
        float fill = r.fillAmount >= 1f ? 1f : r.fillAmount;
        if (!(fill > 0f)) return;
        var pivotX = fx ? 1f - s.pivot.X : s.pivot.X;
        var pivotY = fy ? 1f - s.pivot.Y : s.pivot.Y;
        var origin = new Vector2(pivotX * w, (1f - pivotY) * h);
        var position = t.parent is null ? t.localPosition : Vector3.Transform(t.localPosition, PlainWorld(t.parent));
        var at = camera.WorldToWindow(position);
        var reach = MathF.Max(w, h);
        if (!camera.IsOnScreen(new Rect(at.X - reach, at.Y - reach, reach * 2f, reach * 2f))) return;
        var src = s.rect;
        float srcWidth = src.width * fill;
        if (fx) { src.x += src.width; src.width = -srcWidth; }
        else src.width = srcWidth;
        if (fy) { src.y += src.height; src.height = -src.height; }
        var euler = t.parent is null ? t.localEulerAngles : Transform.QuaternionToEuler(PlainRotation(t));
        renderer.DrawTexture(s.texture, src, new Rect(at.X, at.Y, w * fill, h), origin, -euler.Z, r.color);
    }

    /// <summary>Every call of a frame, written out with exact numbers.</summary>
    private sealed class CallLog : IRenderer
    {
        public readonly List<string> Calls = new();
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;

        private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        private static string V(Vector2 v) => $"({F(v.X)},{F(v.Y)})";
        private static string R(Rect r) => $"[{F(r.x)},{F(r.y)},{F(r.width)},{F(r.height)}]";
        private static string C(Color c) => $"<{F(c.r)},{F(c.g)},{F(c.b)},{F(c.a)}>";

        public void BeginFrame(Color clear) => Calls.Clear();
        public void EndFrame() { }
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Calls.Add($"texture {texture.name} {R(source)} {R(dest)} {V(origin)} {F(rotation)} {C(tint)}");
        public void DrawRect(Rect rect, Color color) => Calls.Add($"rect {R(rect)} {C(color)}");
        public void DrawRectLines(Rect rect, float thickness, Color color) => Calls.Add($"rect lines {R(rect)} {F(thickness)} {C(color)}");
        public void DrawRoundedRect(Rect rect, float roundness, Color color) => Calls.Add($"rounded {R(rect)} {F(roundness)} {C(color)}");
        public void DrawCircle(Vector2 center, float radius, Color color) => Calls.Add($"circle {V(center)} {F(radius)} {C(color)}");
        public void DrawCircleLines(Vector2 center, float radius, Color color) => Calls.Add($"ring {V(center)} {F(radius)} {C(color)}");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add($"line {V(from)} {V(to)} {F(thickness)} {C(color)}");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add($"triangle {V(a)} {V(b)} {V(c)} {C(color)}");
        public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) => Calls.Add($"polygon {texture.name} {points.Length}");
        public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) => Calls.Add($"text {text} {V(position)} {F(fontSize)} {C(color)}");
        public Vector2 MeasureText(Font font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
        public void PushClip(Rect rect) => Calls.Add($"clip {R(rect)}");
        public void PopClip() => Calls.Add("unclip");
    }
}
