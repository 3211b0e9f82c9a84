using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Tasks;

namespace Engine;

/// <summary>The world draw pass of one host: its cameras and world renderers.</summary>
public sealed class RenderWorld : IFrameSystem, IDrawPass
{
    private readonly List<Camera> _cameras = new();
    // the enabled renderers in draw order with their sorting keys; a removed one leaves a hole until the next draw
    private Slot[] _slots = new Slot[64];
    private int _slotCount, _holes, _live;
    // a renderer joined or a sorting key changed since the last sort
    private bool _dirty, _keysChanged;
    private int _seq;
    // what each sprite's last draw left for culling it, by a number the renderer keeps while enabled (numbers go
    // out in the order renderers join, so one object's parts sit side by side), and what still holds of it:
    // transforms clear the pose bit as they change, so that stays small and apart
    private Record[] _records = new Record[64];
    private byte[] _known = new byte[64];
    // each record's world area (width times height), beside the flags: the occlusion walk passes over the small
    // sprites, nearly all of them, without reaching their renderers or records
    private float[] _areas = new float[64];
    private int _knownCount;
    private int[] _freeNumbers = new int[16];
    private int _freeCount;
    // by number, the renderer's slot (-1 for a free number); by slot, a bit for each the camera being drawn did
    // not cull: the draw goes through those alone
    private int[] _slotOf = new int[64];
    private ulong[] _drawn = new ulong[1];
    // the slot being drawn
    private int _drawing = -1;

    private const byte SpriteKnown = 1, PoseKnown = 2;

    public int Order => 0;
    public int RendererCount => _live;

    public RenderWorld()
    {
        EngineHost.RequireCurrent().AddDrawPass(this);
    }

    public static RenderWorld Get() => EngineHost.RequireCurrent().GetSystem<RenderWorld>();

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddRenderer(WorldRenderer r)
    {
        r._worldSeq = ++_seq;
        r._drawWorld = this;
        r._layer = r.gameObject.layer;
        r._drawRecord = NewNumber();
        if (_slotCount == _slots.Length)
        {
            // holes are closed by the draw, which may not come (no camera): joiners reuse them first
            if (_holes > 0 && _drawing < 0) CloseHoles();
            else Array.Resize(ref _slots, _slots.Length * 2);
        }
        _slotOf[r._drawRecord] = _slotCount;
        _slots[_slotCount++] = new Slot { renderer = r, key = KeyOf(r), seq = r._worldSeq, number = r._drawRecord };
        _live++;
        _dirty = true;
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> renderers besides those there are: their slots, numbers and cull bits,
    /// so that renderers joining in a fight grow nothing.
    /// </summary>
    internal void Reserve(int more)
    {
        int slots = _slotCount + more;
        if (_slots.Length < slots) Array.Resize(ref _slots, slots);
        int numbers = _knownCount + more;
        if (_known.Length < numbers)
        {
            Array.Resize(ref _known, numbers);
            Array.Resize(ref _records, numbers);
            Array.Resize(ref _slotOf, numbers);
            Array.Resize(ref _areas, numbers);
        }
        if (_freeNumbers.Length < numbers) Array.Resize(ref _freeNumbers, numbers);
        int words = (_slots.Length + 63) >> 6;
        if (_drawn.Length < words) Array.Resize(ref _drawn, words);
    }

    internal void RemoveRenderer(WorldRenderer r)
    {
        int at = r._drawRecord >= 0 ? _slotOf[r._drawRecord] : -1;
        if (at < 0 || !ReferenceEquals(_slots[at].renderer, r))
        {
            at = _slotCount - 1;
            while (at >= 0 && !ReferenceEquals(_slots[at].renderer, r)) at--;
        }
        if (at >= 0)
        {
            _slots[at] = default;
            _holes++;
            _live--;
        }
        if (r._drawRecord >= 0)
        {
            r.transform.UnwatchForDraw(this, r._drawRecord);
            FreeNumber(r._drawRecord);
        }
        r._drawRecord = -1;
        r._drawWorld = null;
    }

    internal void SortingChanged() => _dirty = _keysChanged = true;

    public void Run(FramePhase phase) { }

    public bool RunsIn(FramePhase phase) => false;

    public void Draw(IRenderer renderer)
    {
        if (_cameras.Count == 0) return;
        if (_holes > 0) CloseHoles();
        if (_dirty) Sort();
        var cleared = _cleared;
        _cleared = null;
        var prepared = _prepared;
        _prepared = null;
        foreach (var cam in _cameras)
        {
            if (!cam.isActiveAndEnabled || cam.gameObject.Host.IsHeld(cam)) continue;
            int culled;
            if (ReferenceEquals(cam, prepared)) culled = _preparedSlots;
            else
            {
                culled = _slotCount;
                Cull(new CullView(cam));
                Occlude(cam, culled, renderer.ScreenWidth, renderer.ScreenHeight);
            }
            // under an opaque sprite over the whole window the background is not seen
            if (cam.clearWithBackground && !ReferenceEquals(cam, cleared) && _floor < 0)
                renderer.DrawRect(new Rect(0, 0, renderer.ScreenWidth, renderer.ScreenHeight), cam.backgroundColor);
            var drawn = _drawn;
            // the trims were found from the top down: the lowest slot is last
            int trim = _trimCount - 1;
            cam.OpenPass();
            try
            {
                for (int w = 0, words = (culled + 63) >> 6; w < words; w++)
                {
                    for (ulong bits = drawn[w]; bits != 0; bits &= bits - 1)
                    {
                        int slot = (w << 6) + BitOperations.TrailingZeroCount(bits);
                        if (trim >= 0 && _trims[trim].slot == slot)
                        {
                            renderer.PushClip(_trims[trim--].seen);
                            DrawSlot(renderer, cam, slot);
                            renderer.PopClip();
                        }
                        else DrawSlot(renderer, cam, slot);
                    }
                }
                // renderers that joined during this camera's draw
                for (int i = culled; i < _slotCount; i++) DrawSlot(renderer, cam, i);
            }
            finally { cam.ClosePass(); }
        }
    }

    // the camera whose background (or whose sprite over the whole window) the frame's clear gave
    private Camera? _cleared;
    // the camera culled and occluded before the frame began, for the clear, and how many slots it saw
    private Camera? _prepared;
    private int _preparedSlots;

    /// <summary>
    /// The frame's clear, when the first thing the first camera draws fills the whole window with one opaque
    /// colour: a sprite of one white texel tinted opaque over all of it (which is then not drawn), else the
    /// camera's opaque background.
    /// </summary>
    public bool TakeClear(out Color color)
    {
        color = default;
        _cleared = null;
        _prepared = null;
        if (!Occlusion || _cameras.Count == 0) return false;
        var renderer = EngineHost.RequireCurrent().Renderer;
        foreach (var cam in _cameras)
        {
            if (!cam.isActiveAndEnabled || cam.gameObject.Host.IsHeld(cam)) continue;
            if (_holes > 0) CloseHoles();
            if (_dirty) Sort();
            _preparedSlots = _slotCount;
            Cull(new CullView(cam));
            Occlude(cam, _preparedSlots, renderer.ScreenWidth, renderer.ScreenHeight);
            _prepared = cam;
            if (_floor >= 0 && _slots[_floor].renderer is SpriteRenderer floor && floor.sprite!.texture!.IsWhite)
            {
                color = floor.color;
                _drawn[_floor >> 6] &= ~(1UL << (_floor & 63));
                _cleared = cam;
                return true;
            }
            if (_floor >= 0 || !cam.clearWithBackground || cam.backgroundColor.a < 1f) return false;
            color = cam.backgroundColor;
            _cleared = cam;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Whether what is hidden is left out: sprites wholly under opaque ones, and the first camera's background,
    /// given by the frame's clear (on; off draws everything, to compare).
    /// </summary>
    public bool Occlusion { get; set; } = true;

    // Sprites at least this share of the window take part in occlusion: smaller ones cost more to test than they draw.
    private const float OccludedShare = 1f / 64f;
    private Rect[] _occluders = new Rect[8];

    /// <summary>
    /// Leaves out of the draw the large sprites wholly covered by opaque sprites drawn after them (every pixel
    /// they would blend is painted over) and everything drawn before an opaque sprite over the whole window; a
    /// large sprite partly covered is drawn inside a clip around what is seen of it. Walks the sprites to draw
    /// from the top down, gathering the large opaque ones; only window rectangles are compared, turned sprites
    /// neither hide nor are hidden.
    /// </summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void Occlude(Camera cam, int slots, int screenWidth, int screenHeight)
    {
        _trimCount = 0;
        _floor = -1;
        if (!Occlusion) return;
        float k = cam.PixelsPerUnit;
        float minWorldArea = OccludedShare * screenWidth * screenHeight / (k * k);
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        var drawn = _drawn;
        int occluders = 0;
        for (int slot = slots - 1; slot >= 0; slot--)
        {
            ulong bit = 1UL << slot;
            if ((drawn[slot >> 6] & bit) == 0) continue;
            // (a slot's number is its renderer's record number)
            int n = _slots[slot].number;
            // a sprite not drawn yet has no record of its size: it is drawn
            if (n < 0 || (_known[n] & SpriteKnown) == 0 || _areas[n] < minWorldArea) continue;
            if (_slots[slot].renderer is not SpriteRenderer sr) continue;
            if (!sr.isActiveAndEnabled || (cam.cullingMask & (1 << sr._layer)) == 0) continue;
            if (!sr.WindowBox(cam, out var box, out bool opaque)) continue;
            if (occluders > 0)
            {
                if (Covered(box, screen, occluders, out var seen)) { drawn[slot >> 6] &= ~bit; continue; }
                Trim(slot, box, screen, seen, minWorldArea * k * k);
            }
            if (!opaque) continue;
            if (box.x <= 0f && box.y <= 0f && box.xMax >= screenWidth && box.yMax >= screenHeight)
            {
                // an opaque sprite over the whole window: nothing drawn before it is seen, of any kind
                _floor = slot;
                for (int w = 0; w < (slot >> 6); w++) drawn[w] = 0;
                drawn[slot >> 6] &= ~((1UL << (slot & 63)) - 1);
                return;
            }
            if (occluders < _occluders.Length) _occluders[occluders++] = box;
        }
    }

    private struct TrimmedSlot
    {
        public int slot;
        public Rect seen;
    }

    private TrimmedSlot[] _trims = new TrimmedSlot[4];
    // the slot of the opaque sprite over the whole window that the camera being drawn sees first (-1: none)
    private int _floor = -1;
    private int _trimCount;

    /// <summary>
    /// A large sprite partly under opaque ones is drawn inside a clip around what of it is still seen, a pixel
    /// wider on every side: the clip leaves the pixels it keeps as they are, and those it cuts are painted over.
    /// </summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Trim(int slot, Rect box, Rect screen, Rect seen, float minArea)
    {
        var onScreen = Rect.Intersect(box, screen);
        var clip = Rect.Intersect(Rect.MinMax(seen.x - 1f, seen.y - 1f, seen.xMax + 1f, seen.yMax + 1f), screen);
        if (onScreen.width * onScreen.height - clip.width * clip.height < minArea) return;
        if (_trimCount == _trims.Length) Array.Resize(ref _trims, _trims.Length * 2);
        _trims[_trimCount++] = new TrimmedSlot { slot = slot, seen = clip };
    }

    /// <summary>
    /// Whether the first <paramref name="count"/> occluders cover all of <paramref name="box"/> that is on the
    /// window, with a little slack on every side (the two quads' corners are worked out apart, a rounding
    /// away from each other).
    /// </summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Covered(Rect box, Rect screen, int count, out Rect uncovered)
    {
        const float slack = 1f / 64f;
        var seen = Rect.Intersect(Rect.MinMax(box.x - slack, box.y - slack, box.xMax + slack, box.yMax + slack), screen);
        uncovered = seen;
        if (seen.width <= 0f || seen.height <= 0f) return true;
        // what is left of the box uncovered, cut down by each occluder in turn
        Span<Rect> left = stackalloc Rect[32];
        Span<Rect> next = stackalloc Rect[32];
        int nLeft = 1;
        left[0] = seen;
        for (int o = 0; o < count && nLeft > 0; o++)
        {
            var c = _occluders[o];
            int nNext = 0;
            for (int i = 0; i < nLeft; i++)
            {
                var p = left[i];
                if (!p.Overlaps(c))
                {
                    if (nNext == next.Length) return false;
                    next[nNext++] = p;
                    continue;
                }
                // up to four parts of p outside c: above, below, then left and right between them
                float top = MathF.Max(p.y, c.y), bottom = MathF.Min(p.yMax, c.yMax);
                if (nNext + 4 > next.Length) return false;
                if (c.y > p.y) next[nNext++] = Rect.MinMax(p.x, p.y, p.xMax, c.y);
                if (c.yMax < p.yMax) next[nNext++] = Rect.MinMax(p.x, c.yMax, p.xMax, p.yMax);
                if (c.x > p.x) next[nNext++] = Rect.MinMax(p.x, top, c.x, bottom);
                if (c.xMax < p.xMax) next[nNext++] = Rect.MinMax(c.xMax, top, p.xMax, bottom);
            }
            next[..nNext].CopyTo(left);
            nLeft = nNext;
        }
        if (nLeft == 0) return true;
        // the bounds of what is left
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < nLeft; i++)
        {
            x0 = MathF.Min(x0, left[i].x); y0 = MathF.Min(y0, left[i].y);
            x1 = MathF.Max(x1, left[i].xMax); y1 = MathF.Max(y1, left[i].yMax);
        }
        uncovered = Rect.MinMax(x0, y0, x1, y1);
        return false;
    }

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void DrawSlot(IRenderer renderer, Camera cam, int i)
    {
        var r = _slots[i].renderer;
        if (r is null || !r.isActiveAndEnabled || (cam.cullingMask & (1 << r._layer)) == 0) return;
        _drawing = i;
        try { r.Draw(renderer, cam); }
        catch (Exception e) { Debug.LogException(e); }
        _drawing = -1;
    }

    public bool IsSortPending => _dirty;

    // Sprites are culled from their records before the pass reaches any renderer, in the order of their numbers
    // rather than the draw order: the parts of one object, and their transforms, are visited together. A pose is
    // made again from the transform alone when it moved.
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void Cull(in CullView view)
    {
        int words = (_slotCount + 63) >> 6;
        if (_drawn.Length < words) _drawn = new ulong[Math.Max(words, _drawn.Length * 2)];
        var drawn = _drawn;
        Array.Clear(drawn, 0, words);
        var known = _known;
        var records = _records;
        var slotOf = _slotOf;
        for (int n = 0; n < _knownCount; n++)
        {
            int slot = slotOf[n];
            if (slot < 0) continue;
            int k = known[n];
            if ((k & SpriteKnown) != 0)
            {
                ref var record = ref records[n];
                if ((k & PoseKnown) == 0 && Repose(ref record, n)) known[n] = (byte)(k | PoseKnown);
                if (view.Outside(in record)) continue;
            }
            drawn[slot >> 6] |= 1UL << slot;
        }
    }

    // layer, then order: one number compared at once (ties go by creation)
    private static long KeyOf(WorldRenderer r) => ((long)r.sortingLayerIndex << 32) | (uint)(r.sortingOrder ^ int.MinValue);

    // the slots are nearly always in order already: a sorted run costs one pass of compares and no writes
    private void Sort()
    {
        var slots = _slots;
        int n = _slotCount;
        if (_keysChanged)
            for (int i = 0; i < n; i++)
                slots[i].key = KeyOf(slots[i].renderer!);
        bool moved = false;
        for (int i = 1; i < n; i++)
        {
            if (!Before(in slots[i], in slots[i - 1])) continue;
            var item = slots[i];
            int j = i - 1;
            do
            {
                slots[j + 1] = slots[j];
                j--;
            }
            while (j >= 0 && Before(in item, in slots[j]));
            slots[j + 1] = item;
            moved = true;
        }
        if (moved)
            for (int i = 0; i < n; i++)
                _slotOf[slots[i].number] = i;
        _dirty = _keysChanged = false;
    }

    private static bool Before(in Slot a, in Slot b) => a.key < b.key || (a.key == b.key && a.seq < b.seq);

    private void CloseHoles()
    {
        var slots = _slots;
        int kept = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            if (slots[i].renderer is null) continue;
            if (kept != i)
            {
                slots[kept] = slots[i];
                _slotOf[slots[kept].number] = kept;
            }
            kept++;
        }
        Array.Clear(slots, kept, _slotCount - kept);
        _slotCount = kept;
        _holes = 0;
    }

    private int NewNumber()
    {
        int id;
        if (_freeCount > 0) id = _freeNumbers[--_freeCount];
        else
        {
            if (_knownCount == _known.Length)
            {
                Array.Resize(ref _known, _known.Length * 2);
                Array.Resize(ref _records, _known.Length);
                Array.Resize(ref _areas, _known.Length);
                Array.Resize(ref _slotOf, _known.Length);
            }
            id = _knownCount++;
        }
        _known[id] = 0;
        _slotOf[id] = -1;
        return id;
    }

    private void FreeNumber(int id)
    {
        _known[id] = 0;
        _slotOf[id] = -1;
        _records[id] = default;
        _areas[id] = 0f;
        if (_freeCount == _freeNumbers.Length) Array.Resize(ref _freeNumbers, _freeNumbers.Length * 2);
        _freeNumbers[_freeCount++] = id;
    }

    /// <summary>The pose a record was made from changed.</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ForgetRecord(int id)
    {
        if ((uint)id < (uint)_knownCount) _known[id] &= unchecked((byte)~PoseKnown);
    }

    /// <summary>The renderer's sprite changed: nothing of the record holds.</summary>
    internal void ForgetSprite(int id)
    {
        if ((uint)id < (uint)_knownCount) _known[id] = 0;
    }

    /// <summary>
    /// Keeps what a sprite's draw in this pass computed (its world position and size) for culling it on later
    /// draws: the size until its sprite changes, the pose until its transform or a parent changes, when the
    /// transform can promise to tell.
    /// </summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal void Remember(WorldRenderer r, Transform t, Sprite sprite, Vector3 position, float width, float height)
    {
        int id = r._drawRecord;
        if (id < 0) return;
        ref var record = ref _records[id];
        // a record covering a box of moves still holds all it says
        if ((_known[id] & PoseKnown) != 0 && record.spread != Vector3.Zero && ReferenceEquals(record.sprite, sprite)
            && record.spriteWidth == sprite.rect.width && record.spriteHeight == sprite.rect.height && record.pixelsPerUnit == sprite.pixelsPerUnit)
            return;
        record.spread = Vector3.Zero;
        record.transform = t;
        record.position = position;
        record.width = width;
        record.height = height;
        _areas[id] = width * height;
        record.sprite = sprite;
        record.spriteWidth = sprite.rect.width;
        record.spriteHeight = sprite.rect.height;
        record.pixelsPerUnit = sprite.pixelsPerUnit;
        _known[id] = t.WatchForDraw(this, id) ? (byte)(SpriteKnown | PoseKnown) : SpriteKnown;
    }

    // The world position and size again after the transform or a parent changed, as the sprite's draw makes
    // them; true when the transform will tell of its next change. A sprite that moved is covered for the moves
    // within a box around where it is, set on its own local position or, when the move came from above, on its
    // parent's: the record then holds the box's reach, and only a move out of it is told.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Repose(ref Record record, int id)
    {
        var t = record.transform!;
        bool byParent = t.parent is { } parent && parent.MovedOrBoxed;
        var scale = t.lossyScale;
        float ppu = record.pixelsPerUnit > 0 ? record.pixelsPerUnit : 100f;
        float width = record.spriteWidth / ppu * MathF.Abs(scale.X);
        float height = record.spriteHeight / ppu * MathF.Abs(scale.Y);
        var position = t.position;
        bool still = position == record.position && width == record.width && height == record.height;
        record.width = width;
        record.height = height;
        _areas[id] = width * height;
        record.position = position;
        record.spread = Vector3.Zero;
        if (still) return t.WatchForDraw(this, id);
        if (!t.CoverForDraw(this, id, byParent, out var spread)) return false;
        record.spread = spread;
        return true;
    }

    private struct Slot
    {
        public WorldRenderer? renderer;
        public long key;
        public int seq;
        // the renderer's number for its record
        public int number;
    }

    /// <summary>
    /// A sprite's transform, its sprite and that sprite's size as drawn, its world position and size, and how far
    /// (per world axis) the position may be from that while the transform's box holds.
    /// </summary>
    private struct Record
    {
        public Transform? transform;
        public Sprite? sprite;
        public Vector3 position;
        public float width, height;
        public float spriteWidth, spriteHeight, pixelsPerUnit;
        public Vector3 spread;
    }

    /// <summary>One camera's window as the sprites' own culling sees it, taken once per draw.</summary>
    private readonly struct CullView
    {
        private readonly float _k, _width, _height;
        private readonly bool _custom;
        private readonly Matrix4x4 _view;
        private readonly Vector3 _centre;

        public CullView(Camera cam)
        {
            _k = cam.PixelsPerUnit;
            _width = cam.pixelWidth;
            _height = cam.pixelHeight;
            _custom = cam.hasCustomView;
            _view = _custom ? cam.worldToCameraMatrix : default;
            _centre = _custom ? default : cam.transform.position;
        }

        /// <summary>
        /// True only when the sprite's own test would surely find it off the window: the same sums with a pixel
        /// of slack, so rounding can only send a sprite on to that test, never cull one it would draw.
        /// </summary>
        // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        public bool Outside(in Record r)
        {
            var s = r.sprite!;
            if (s.rect.width != r.spriteWidth || s.rect.height != r.spriteHeight || s.pixelsPerUnit != r.pixelsPerUnit) return false;
            float x, y, sx, sy;
            var d = r.spread;
            if (_custom)
            {
                var cs = Vector3.Transform(r.position, _view);
                x = cs.X; y = cs.Y;
                sx = d.X * MathF.Abs(_view.M11) + d.Y * MathF.Abs(_view.M21) + d.Z * MathF.Abs(_view.M31);
                sy = d.X * MathF.Abs(_view.M12) + d.Y * MathF.Abs(_view.M22) + d.Z * MathF.Abs(_view.M32);
            }
            else
            {
                x = r.position.X - _centre.X; y = r.position.Y - _centre.Y;
                sx = d.X; sy = d.Y;
            }
            float ax = _width * 0.5f + x * _k, ay = _height * 0.5f - y * _k;
            float reach = MathF.Max(r.width, r.height) * _k;
            // a covered sprite may be anywhere within the spread of its position
            float reachX = reach + sx * _k, reachY = reach + sy * _k;
            float slack = 1f + (MathF.Abs(ax) + MathF.Abs(ay) + reachX + reachY) * 1e-4f;
            return ax + reachX < -slack || ay + reachY < -slack || ax - reachX > _width + slack || ay - reachY > _height + slack;
        }
    }
}
