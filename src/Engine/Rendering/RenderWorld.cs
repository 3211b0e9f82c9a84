using Engine.Rendering;

namespace Engine;

/// <summary>The world draw pass of one host: its cameras and world renderers.</summary>
public sealed class RenderWorld : IFrameSystem, IDrawPass
{
    private readonly List<Camera> _cameras = new();
    private readonly List<WorldRenderer> _renderers = new();
    private readonly RendererOrder _order = new();
    private bool _dirty;
    private int _seq;

    public int Order => 0;
    public int RendererCount => _renderers.Count;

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
        _renderers.Add(r);
        _dirty = true;
    }

    internal void RemoveRenderer(WorldRenderer r)
    {
        _renderers.Remove(r);
    }

    public void Run(FramePhase phase) { }

    public void Draw(IRenderer renderer)
    {
        if (_cameras.Count == 0) return;
        // sorting keys can change any frame; the list is nearly sorted, so an insertion sort is cheap and allocates nothing
        InsertionSort(_renderers, _order);
        _dirty = false;
        foreach (var cam in _cameras)
        {
            if (!cam.isActiveAndEnabled) continue;
            if (cam.clearWithBackground) renderer.DrawRect(new Rect(0, 0, renderer.ScreenWidth, renderer.ScreenHeight), cam.backgroundColor);
            for (int i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
                try { r.Draw(renderer, cam); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    public bool IsSortPending => _dirty;

    private static void InsertionSort(List<WorldRenderer> list, RendererOrder order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private sealed class RendererOrder : IComparer<WorldRenderer>
    {
        public int Compare(WorldRenderer? a, WorldRenderer? b)
        {
            int c = a!.sortingLayerIndex.CompareTo(b!.sortingLayerIndex);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a._worldSeq.CompareTo(b._worldSeq);
        }
    }
}
