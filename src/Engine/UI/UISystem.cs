using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Tasks;

namespace Engine.UI;

internal enum UIItemKind : byte { Graphic, PushClip, PopClip }

/// <summary>One entry of the per-frame draw list: a graphic with its placement, or a clip change.</summary>
internal struct UIRenderItem
{
    public UIItemKind kind;
    public Graphic? graphic;
    /// <summary>Local (pivot origin, y up) to screen pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 world;
    public Rect rect;
    public float alpha;
    /// <summary>Window-space clip (y down) in force for this item; for PushClip, the new clip.</summary>
    public Rect clip;
    public bool hasClip;
    /// <summary>The canvas groups above let pointer presses reach it.</summary>
    public bool raycast;
    /// <summary>False for a mask's hidden graphic: it takes presses but is not drawn.</summary>
    public bool visible;
}

/// <summary>
/// What a walk of the canvases brings down to a canvas drawn in a batch of its own (a root canvas is given the
/// window): its parent's placement and rect, alpha, pointer gate and clip, and the window's size.
/// </summary>
internal struct ListPlacement
{
    public Matrix3x2 world;
    public Rect rect, clip;
    public float alpha;
    public bool raycast, hasClip;
    // a root canvas (sized by the window), and whether its walk places the canvases of their own sorting in it
    public bool root, placesNested;
    public int screenWidth, screenHeight;

    /// <summary>The same values, bit for bit (a list made from one gives exactly what it gave).</summary>
    public readonly bool Same(in ListPlacement o) =>
        root == o.root && placesNested == o.placesNested && raycast == o.raycast && hasClip == o.hasClip
        && screenWidth == o.screenWidth && screenHeight == o.screenHeight && Bits(alpha) == Bits(o.alpha)
        && Same(rect, o.rect) && Same(clip, o.clip)
        && Bits(world.M11) == Bits(o.world.M11) && Bits(world.M12) == Bits(o.world.M12)
        && Bits(world.M21) == Bits(o.world.M21) && Bits(world.M22) == Bits(o.world.M22)
        && Bits(world.M31) == Bits(o.world.M31) && Bits(world.M32) == Bits(o.world.M32);

    private static bool Same(in Rect a, in Rect b) =>
        Bits(a.x) == Bits(b.x) && Bits(a.y) == Bits(b.y) && Bits(a.width) == Bits(b.width) && Bits(a.height) == Bits(b.height);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>
/// The canvases of one host: keeps layouts current (rebuilt when something size-related changed or the window
/// was resized), lists what to draw in order each frame, draws it above the world (<see cref="Order"/> 100)
/// and answers pointer raycasts against the same list, so a press lands on what is drawn on top.
/// </summary>
public sealed class UISystem : IFrameSystem, IDrawPass
{
    public const int DrawOrder = 100;

    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _batches = new();
    private readonly List<LayoutGroup> _groups = new();
    // room for the nodes of a whole screen, as a pass over every canvas once made it: a local pass never grows it
    private readonly List<Component> _layoutNodes = new(256);
    private readonly List<RectTransform> _chain = new();
    private readonly UIDrawContext _ctx = new();
    // the list being made or last made, and the one before it, from which canvases whose part did not change copy it
    private UIRenderItem[] _items = new UIRenderItem[256], _lastItems = new UIRenderItem[256];
    private int _count;
    // every root canvas is laid out at the next pass; otherwise those queued, whose trees changed
    private bool _layoutDirty = true;
    private readonly List<RectTransform> _layoutQueue = new(64);
    private bool _rebuilding;
    private int _seq;
    private int _lastW = -1, _lastH = -1;
    // the draw lists and the walks made so far, the canvas whose walk is under way, and whether that walk gives a
    // canvas with its own sorting that it meets what walking up from that canvas would (not so under a root canvas
    // that hangs under a rect)
    private int _lists, _walks;
    // the clock, window and whether a scene was held when the current list was made
    private long _listMadeAt = -1;
    private int _listW = -1, _listH = -1;
    private bool _listHeld;
    private Canvas? _walking;
    private bool _placesNested;

    public int Order => DrawOrder;
    public EventSystem Events { get; }

    /// <summary>Draw lists asked for while nothing they read had changed since the last one, which stood (diagnostics).</summary>
    public int ListsKept { get; private set; }

    /// <summary>Number of layout passes run so far (diagnostics and tests).</summary>
    public int LayoutRebuildCount { get; private set; }

    public UISystem()
    {
        _host = EngineHost.RequireCurrent();
        _host.AddDrawPass(this);
        Events = new EventSystem(_host, this);
    }

    public static UISystem Get() => EngineHost.RequireCurrent().GetSystem<UISystem>();

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._canvasSeq = ++_seq;
        _canvases.Add(c);
        _layoutDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _layoutDirty = true;
    }

    internal void AddGroup(LayoutGroup g)
    {
        if (!_groups.Contains(g)) _groups.Add(g);
        MarkLayoutDirty(g.transform);
    }

    internal void RemoveGroup(LayoutGroup g)
    {
        _groups.Remove(g);
        MarkLayoutDirty(g.transform);
    }

    /// <summary>Asks for a layout pass of every canvas before the next raycast or draw. Changes made by the layout itself are ignored.</summary>
    public void MarkLayoutDirty()
    {
        if (!_rebuilding) _layoutDirty = true;
    }

    /// <summary>
    /// Asks for a layout pass of the tree <paramref name="changed"/> is in before the next raycast or draw: from the
    /// topmost rect above it that the groups of its parents place (what a group makes of its children reads their
    /// sizes; nothing else in a layout reads from outside its own tree but the rect it is given). The rest stays as
    /// the last pass left it. Changes made by the layout itself are ignored.
    /// </summary>
    internal void MarkLayoutDirty(Transform changed)
    {
        if (_rebuilding || _layoutDirty) return;
        if (!LaysOutLocally || changed is not RectTransform top)
        {
            _layoutDirty = true;
            return;
        }
        while (top.parent is RectTransform p && !(top._canvas is { } c && c.isRootCanvas) && RectTransform.Has<ILayoutGroup>(p.gameObject)) top = p;
        if (top._layoutQueued) return;
        top._layoutQueued = true;
        _layoutQueue.Add(top);
    }

    /// <summary>The canvas a pass over every root canvas starts from to reach <paramref name="rt"/>, if one does.</summary>
    private static Canvas? LaidOutFrom(RectTransform rt)
    {
        if (!rt.gameObject._activeInHierarchy || rt.IsDestroyed) return null;
        Canvas? root = null;
        for (Transform? t = rt; t is not null; t = t.parent)
        {
            if (t.gameObject._canvasCount == 0) continue;
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.IsDestroyed) { root = c; break; }
        }
        return root is { isActiveAndEnabled: true } ? root : null;
    }

    /// <summary>Whether a rect above <paramref name="rt"/> is queued too (its pass covers this one).</summary>
    private static bool QueuedAbove(RectTransform rt)
    {
        for (var t = rt.parent; t is not null; t = t.parent)
            if (t is RectTransform { _layoutQueued: true }) return true;
        return false;
    }

    public bool IsLayoutDirty => _layoutDirty || _layoutQueue.Count > 0;

    /// <summary>
    /// Whether a change lays out only the tree it is in (on; off lays out every root canvas after any change, to
    /// compare).
    /// </summary>
    public bool LaysOutLocally { get; set; } = true;

    public bool RunsIn(FramePhase phase) => phase == FramePhase.Input;

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        Prepare();
        Events.Process();
    }

    // the frame whose draw list is made (by HidesWindow), and its first item seen
    private int _preparedFrame = -1, _firstSeen;

    /// <summary>
    /// Makes the frame's draw list and finds the last opaque fill over the whole window outside any clip:
    /// nothing before it is seen, of this pass or of those below.
    /// </summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public bool HidesWindow(IRenderer renderer)
    {
        Prepare();
        _preparedFrame = _host.Clock.frameCount;
        _firstSeen = 0;
        if (!Occlusion) return false;
        var window = new Rect(0, 0, renderer.ScreenWidth, renderer.ScreenHeight);
        _ctx.Begin(renderer);
        int depth = 0;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            switch (it.kind)
            {
                case UIItemKind.PopClip: depth++; break;
                case UIItemKind.PushClip: depth--; break;
                default:
                    var g = it.graphic!;
                    if (depth != 0 || !it.visible || it.alpha <= 0f || g.IsDestroyed) break;
                    // smaller than the window on screen, it cannot cover it (a pixel of slack for the rounding)
                    ref readonly var m = ref it.world;
                    if (MathF.Abs(m.M11) * it.rect.width + MathF.Abs(m.M21) * it.rect.height + 1f < window.width
                        || MathF.Abs(m.M12) * it.rect.width + MathF.Abs(m.M22) * it.rect.height + 1f < window.height) break;
                    _ctx.Set(it.world, it.rect, it.alpha);
                    if (!g.OpaqueWindowRect(_ctx, out var r)) break;
                    if (r.x > window.x || r.y > window.y || r.xMax < window.xMax || r.yMax < window.yMax) break;
                    _firstSeen = i;
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether what an opaque screen hides is left out (on; off draws everything, to compare).</summary>
    public bool Occlusion { get; set; } = true;

    /// <summary>
    /// Whether a canvas in whose part of the tree nothing changed since the last draw list takes its part of that
    /// list instead of walking its objects again, and a canvas with its own sorting takes its placement from the
    /// walk of the canvas it sits in (on; off walks every canvas, and up from every canvas with its own sorting,
    /// for every list, to compare).
    /// </summary>
    public bool ReusesParts { get; set; } = true;

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public void Draw(IRenderer renderer)
    {
        // the host asked first in this frame: the list is made, and what comes before an opaque cover is unseen
        int first = 0;
        if (_preparedFrame == _host.Clock.frameCount) first = _firstSeen;
        else Prepare();
        _preparedFrame = -1;
        _ctx.Begin(renderer);
        for (int i = first; i < _count; i++)
        {
            ref var it = ref _items[i];
            switch (it.kind)
            {
                case UIItemKind.PushClip: renderer.PushClip(it.clip); break;
                case UIItemKind.PopClip: renderer.PopClip(); break;
                default:
                    var g = it.graphic!;
                    if (!it.visible || it.alpha <= 0f || g.IsDestroyed) break;
                    _ctx.Set(it.world, it.rect, it.alpha);
                    try { g.OnDraw(_ctx); }
                    catch (Exception e) { Debug.LogException(e); }
                    break;
            }
        }
    }

    internal void Prepare()
    {
        UpdateLayoutNow();
        BuildRenderList();
    }

    // ---------- layout ----------

    /// <summary>Runs a layout pass over every root canvas when something changed since the last one.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal void UpdateLayoutNow()
    {
        var r = _host.Renderer;
        if (r.ScreenWidth != _lastW || r.ScreenHeight != _lastH)
        {
            _lastW = r.ScreenWidth;
            _lastH = r.ScreenHeight;
            _layoutDirty = true;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isRootCanvas && c.RefreshRoot()) MarkLayoutDirty(c.transform);
        }
        if (!_layoutDirty)
            for (int i = 0; i < _groups.Count; i++)
                if (_groups[i].HasInputChanged()) MarkLayoutDirty(_groups[i].transform);
        if (!_layoutDirty && _layoutQueue.Count == 0) return;
        bool all = _layoutDirty;
        _layoutDirty = false;
        _layoutNodes.Clear();
        if (all)
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (c.isRootCanvas && c.transform is RectTransform rt) CollectLayout(rt);
            }
        }
        else
            for (int i = 0; i < _layoutQueue.Count; i++)
            {
                var rt = _layoutQueue[i];
                if (!QueuedAbove(rt) && LaidOutFrom(rt) is { } from && _canvases.Contains(from) && from.transform is RectTransform) CollectLayout(rt);
            }
        for (int i = 0; i < _layoutQueue.Count; i++) _layoutQueue[i]._layoutQueued = false;
        _layoutQueue.Clear();
        RunLayout();
    }

    /// <summary>Lays out the subtree under <paramref name="root"/> now.</summary>
    internal void RebuildSubtree(RectTransform root)
    {
        if (_rebuilding) return;
        _layoutNodes.Clear();
        CollectLayout(root);
        RunLayout();
    }

    private void CollectLayout(RectTransform rt)
    {
        var go = rt.gameObject;
        if (!go._activeInHierarchy || go.IsDestroyed) return;
        var comps = go._components;
        // a node's own size comes first, then the placement of its children
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController && comps[i].enabled && !comps[i].IsDestroyed) _layoutNodes.Add(comps[i]);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i].enabled && !comps[i].IsDestroyed) _layoutNodes.Add(comps[i]);
        var ch = rt._children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c) CollectLayout(c);
    }

    private void RunLayout()
    {
        if (_layoutNodes.Count == 0) return;
        _rebuilding = true;
        LayoutRebuildCount++;
        try
        {
            // sizes bottom-up (children before parents), then placement top-down; widths before heights,
            // since wrapped text needs its width to know its height
            for (int i = _layoutNodes.Count - 1; i >= 0; i--)
                if (_layoutNodes[i] is ILayoutElement e) Guard(e, static x => x.CalculateLayoutInputHorizontal());
            for (int i = 0; i < _layoutNodes.Count; i++)
                if (_layoutNodes[i] is ILayoutController c) Guard(c, static x => x.SetLayoutHorizontal());
            for (int i = _layoutNodes.Count - 1; i >= 0; i--)
                if (_layoutNodes[i] is ILayoutElement e) Guard(e, static x => x.CalculateLayoutInputVertical());
            for (int i = 0; i < _layoutNodes.Count; i++)
                if (_layoutNodes[i] is ILayoutController c) Guard(c, static x => x.SetLayoutVertical());
        }
        finally
        {
            _rebuilding = false;
            _layoutNodes.Clear();
        }
    }

    private static void Guard<T>(T target, Action<T> step)
    {
        try { step(target); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---------- draw list ----------

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void BuildRenderList()
    {
        // a change after this stamp is newer than the parts made now
        long stamp = _host.ListClock;
        var r = _host.Renderer;
        int w = r.ScreenWidth, h = r.ScreenHeight;
        // nothing a list reads changed since the last one (a held scene's canvases are left out by a rule the clock
        // does not follow, so not while one is held): that list is this one
        bool held = _host.AnySceneHeld;
        if (ReusesParts && stamp == _listMadeAt && w == _listW && h == _listH && !held && !_listHeld)
        {
            ListsKept++;
            return;
        }
        _listMadeAt = stamp;
        _listW = w;
        _listH = h;
        _listHeld = held;
        (_items, _lastItems) = (_lastItems, _items);
        int lastList = _lists++;
        _count = 0;
        _batches.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || c.transform is not RectTransform || _host.IsHeld(c)) continue;
            if (c.overrideSorting || c.isRootCanvas) _batches.Add(c);
        }
        // insertion sort: few canvases, nearly sorted frame to frame, no allocation
        for (int i = 1; i < _batches.Count; i++)
        {
            var x = _batches[i];
            int j = i - 1;
            while (j >= 0 && Compare(_batches[j], x) > 0) { _batches[j + 1] = _batches[j]; j--; }
            _batches[j + 1] = x;
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var c = _batches[i];
            var rt = (RectTransform)c.transform;
            ListPlacement p;
            if (c.isRootCanvas)
            {
                p = default;
                p.world = Matrix3x2.Identity;
                p.alpha = 1f;
                p.raycast = true;
                p.root = true;
                p.placesNested = rt.parent is not RectTransform;
            }
            // a canvas drawn after the one it sits in was placed by that canvas's walk, in this list or, where that
            // canvas's part was copied, in the walk that made it
            else if (ReusesParts && c._placedBy is { } by && by._segList == _lists && by._segWalk == c._placedWalk) p = c._placed;
            else if (!PlaceNested(rt, out p)) continue;
            p.screenWidth = w;
            p.screenHeight = h;

            int start = _count;
            // nothing this canvas's walk reads changed since its part of the last list was made from the same placement
            if (ReusesParts && c._segList == lastList && rt._listStamp <= c._segStamp && p.Same(c._segPlacement))
            {
                int n = c._segCount;
                if (_count + n > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + n));
                Array.Copy(_lastItems, c._segStart, _items, _count, n);
                _count += n;
            }
            else
            {
                c._segWalk = ++_walks;
                c._segStamp = stamp;
                c._segPlacement = p;
                _walking = c;
                _placesNested = p.placesNested;
                Visit(rt, p.world, p.rect, p.alpha, p.raycast, p.clip, p.hasClip, true);
                _walking = null;
            }
            c._segList = _lists;
            c._segStart = start;
            c._segCount = _count - start;
        }
    }

    /// <summary>Orders two canvases as they draw: below sorts first. A nested canvas without its own sorting
    /// takes the place of the canvas it draws with.</summary>
    public static int CompareDrawOrder(Canvas a, Canvas b) => Compare(a.sortingCanvas, b.sortingCanvas);

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.sortingLayerIndex.CompareTo(b.sortingLayerIndex);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a._canvasSeq.CompareTo(b._canvasSeq);
    }

    /// <summary>A nested canvas with its own sorting: its placement, alpha and clip come from the objects above it.
    /// False when a canvas above is switched off, which hides it.</summary>
    private bool PlaceNested(RectTransform rt, out ListPlacement p)
    {
        p = default;
        _chain.Clear();
        for (var t = rt.parent; t is not null; t = t.parent)
        {
            if (t is not RectTransform a) break;
            _chain.Add(a);
        }
        var world = Matrix3x2.Identity;
        Rect parentRect = default, clip = default;
        bool hasClip = false, raycast = true;
        float alpha = 1f;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var a = _chain[i];
            if (a._canvas is { } cv && !cv.enabled)
            {
                _chain.Clear();
                return false;
            }
            a.ComputeLocal(parentRect, out var rect, out var lp);
            world = a.LocalMatrix2D(lp) * world;
            ApplyGroup(a, ref alpha, ref raycast);
            if (a._clipper is not null) ClipTo(world, rect, ref clip, ref hasClip);
            parentRect = rect;
        }
        _chain.Clear();
        p.world = world;
        p.rect = parentRect;
        p.alpha = alpha;
        p.raycast = raycast;
        p.clip = clip;
        p.hasClip = hasClip;
        p.placesNested = true;
        return true;
    }

    private static void ApplyGroup(RectTransform rt, ref float alpha, ref bool raycast)
    {
        if (rt._group is not { } g) return;
        if (g.ignoreParentGroups) { alpha = g.alpha; raycast = g.blocksRaycasts; }
        else { alpha *= g.alpha; raycast &= g.blocksRaycasts; }
    }

    private void ClipTo(in Matrix3x2 world, Rect rect, ref Rect clip, ref bool hasClip)
    {
        var h = _host.Renderer.ScreenHeight;
        var a = Vector2.Transform(new Vector2(rect.xMin, rect.yMin), world);
        var b = Vector2.Transform(new Vector2(rect.xMax, rect.yMax), world);
        var c = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), world);
        var d = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), world);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var r = Rect.MinMax(x0, h - y1, x1, h - y0);
        clip = hasClip ? Rect.Intersect(clip, r) : r;
        hasClip = true;
    }

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void Visit(RectTransform rt, in Matrix3x2 parentWorld, in Rect parentRect, float alpha, bool raycast, Rect clip, bool hasClip, bool batchRoot)
    {
        var go = rt.gameObject;
        if (!go._activeInHierarchy || rt.IsDestroyed) return;
        if (rt._canvas is { } cv && !batchRoot && (!cv.enabled || cv.overrideSorting))
        {
            // drawn in a batch of its own: what this walk brought down to it is what walking up from it gives
            if (cv.enabled && _placesNested)
            {
                cv._placedBy = _walking;
                cv._placedWalk = _walking!._segWalk;
                ref var p = ref cv._placed;
                p.world = parentWorld;
                p.rect = parentRect;
                p.alpha = alpha;
                p.raycast = raycast;
                p.clip = clip;
                p.hasClip = hasClip;
                p.root = false;
                p.placesNested = true;
            }
            return;
        }

        rt.ComputeLocal(parentRect, out var rect, out var lp);
        var world = rt.LocalMatrix2D(lp) * parentWorld;
        ApplyGroup(rt, ref alpha, ref raycast);

        var clipper = rt._clipper;
        if (rt._graphic is { } g)
        {
            ref var it = ref NextItem();
            it.kind = UIItemKind.Graphic;
            it.graphic = g;
            it.world = world;
            it.rect = rect;
            it.alpha = alpha;
            it.clip = clip;
            it.hasClip = hasClip;
            it.raycast = raycast;
            it.visible = clipper is null || clipper.ShowsOwnGraphic;
        }
        if (clipper is not null)
        {
            ClipTo(world, rect, ref clip, ref hasClip);
            ref var push = ref NextItem();
            push = default;
            push.kind = UIItemKind.PushClip;
            push.clip = clip;
            push.hasClip = true;
        }
        var ch = rt._children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c) Visit(c, world, rect, alpha, raycast, clip, hasClip, false);
        if (clipper is not null)
        {
            ref var pop = ref NextItem();
            pop = default;
            pop.kind = UIItemKind.PopClip;
        }
    }

    private ref UIRenderItem NextItem()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[_count++];
    }

    // ---------- raycast ----------

    /// <summary>The top-most raycast target under a screen point (pixels, origin bottom-left), as last listed.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    internal Graphic? Raycast(Vector2 screen)
    {
        var window = new Vector2(screen.X, _host.Renderer.ScreenHeight - screen.Y);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            if (it.kind != UIItemKind.Graphic || !it.raycast) continue;
            var g = it.graphic!;
            if (!g.raycastTarget || g.IsDestroyed || !g.isActiveAndEnabled) continue;
            if (it.hasClip && !it.clip.Contains(window)) continue;
            if (!Matrix3x2.Invert(it.world, out var inv)) continue;
            var local = Vector2.Transform(screen, inv);
            if (!it.rect.Contains(local)) continue;
            if (!g.IsRaycastLocationValid(local)) continue;
            return g;
        }
        return null;
    }

    /// <summary>Number of graphics in the last draw list (diagnostics and tests).</summary>
    public int ListedGraphicCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_items[i].kind == UIItemKind.Graphic) n++;
            return n;
        }
    }
}
