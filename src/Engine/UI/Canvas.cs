using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay canvas. A root canvas (one with no canvas above it) fills the window: its rect is the
/// window size divided by <see cref="scaleFactor"/>, which matches the <see cref="referenceResolution"/> by width,
/// height or a blend of both (<see cref="matchWidthOrHeight"/> 0 = width, 1 = height). A nested canvas draws with
/// its parent unless <see cref="overrideSorting"/> gives it its own place in the sorting order.
/// Disabling the component hides everything under it.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match;
    internal int _canvasSeq;
    // for a canvas with its own sorting: what the objects above it gave it (placement, alpha, pointer presses,
    // clip) in the walk _placedWalk of the canvas it sits in, _placedBy
    internal Canvas? _placedBy;
    internal int _placedWalk;
    internal ListPlacement _placed;
    // the part of the draw list this canvas made: where it sits in the list made _segList, which walk made it, the
    // stamp of that walk and what it was given from above
    internal int _segList, _segStart, _segCount, _segWalk;
    internal long _segStamp;
    internal ListPlacement _segPlacement;

    // root sizing cache
    private int _cachedW = -1, _cachedH = -1;
    private Vector2 _cachedRef;
    private float _cachedMatch = float.NaN;
    private bool _cachedKeepWidth;
    private float _scale = 1f;

    private int _sortingOrder;
    private string _sortingLayerName = "Default";

    // the draw lists order the canvases by these: a change makes the next list anew
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            gameObject?.Host.TickListClock();
        }
    }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            if (_sortingLayerName == value) return;
            _sortingLayerName = value;
            gameObject?.Host.TickListClock();
        }
    }

    public int sortingLayerIndex
    {
        get
        {
            // the draw list orders the canvases every frame: the name is looked up again only when another is set
            var name = sortingLayerName;
            if (!ReferenceEquals(name, _layerNameSeen))
            {
                _layerIndexSeen = SortingLayers.IndexOf(name);
                _layerNameSeen = name;
            }
            return _layerIndexSeen;
        }
    }

    private static readonly object NoNameSeen = new();
    private object? _layerNameSeen = NoNameSeen;
    private int _layerIndexSeen;

    private bool _overrideSorting;

    /// <summary>When set on a nested canvas, it sorts on its own among the root canvases.</summary>
    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            transform?.ChangedForLists(true);
        }
    }

    /// <summary>The design resolution the layout is authored for (portrait 1080x1920).</summary>
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "referenceResolution must be positive");
            _referenceResolution = value;
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio; in between blends them logarithmically.</summary>
    public float matchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// When set, a window narrower than the reference shape scales by its width instead, so the reference width
    /// stays whole on screen (a desktop window can be dragged narrower than any phone).
    /// </summary>
    public bool keepWidthInside;

    /// <summary>Sprite pixels per canvas unit at native size.</summary>
    public float referencePixelsPerUnit = 100f;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas on {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            // asked for every canvas several times a list: whether one sits above changes only with the objects
            // above or the canvases on them, and each such change ticks the host's list clock
            long now = gameObject.Host.ListClock;
            if (_rootSeenAt != now)
            {
                _root = FindParentCanvas() is null;
                _rootSeenAt = now;
            }
            return _root;
        }
    }

    private long _rootSeenAt = -1;
    private bool _root;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose place in the sorting order this one draws at: itself when root or overriding.</summary>
    public Canvas sortingCanvas
    {
        get
        {
            var c = this;
            while (!c.overrideSorting && c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Window pixels per canvas unit (the root canvas's scale).</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            root.RefreshRoot();
            return root._scale;
        }
    }

    /// <summary>Canvas units the root rect spans: the window size over the scale factor.</summary>
    internal Vector2 RootSize
    {
        get
        {
            RefreshRoot();
            var r = gameObject.Host.Renderer;
            return new Vector2(r.ScreenWidth / _scale, r.ScreenHeight / _scale);
        }
    }

    internal Vector2 RootCenter
    {
        get
        {
            var r = gameObject.Host.Renderer;
            return new Vector2(r.ScreenWidth * 0.5f, r.ScreenHeight * 0.5f);
        }
    }

    /// <summary>Recomputes the root scale when the window or the scaler settings changed; true when it did.</summary>
    internal bool RefreshRoot()
    {
        var r = gameObject.Host.Renderer;
        int w = Math.Max(1, r.ScreenWidth), h = Math.Max(1, r.ScreenHeight);
        if (w == _cachedW && h == _cachedH && _cachedRef == _referenceResolution && _cachedMatch == _match && _cachedKeepWidth == keepWidthInside) return false;
        _cachedW = w; _cachedH = h; _cachedRef = _referenceResolution; _cachedMatch = _match; _cachedKeepWidth = keepWidthInside;
        float logW = MathF.Log2(w / _referenceResolution.X);
        float logH = MathF.Log2(h / _referenceResolution.Y);
        _scale = MathF.Pow(2f, logW + (logH - logW) * _match);
        if (keepWidthInside) _scale = MathF.Min(_scale, w / _referenceResolution.X);
        if (!float.IsFinite(_scale) || _scale <= 0f) _scale = 1f;
        var s = new Vector3(_scale, _scale, 1f);
        if (transform.localScale != s) transform.localScale = s;
        return true;
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject._canvasCount == 0) continue;
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>Rebuilds pending layouts now, so sizes and positions read right after a change are final.</summary>
    public static void ForceUpdateCanvases() => EngineHost.RequireCurrent().GetSystem<UISystem>().UpdateLayoutNow();

    protected override void Awake()
    {
        if (transform is RectTransform rt) rt._canvas = this;
        else Debug.LogError($"Canvas on {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");
        transform.ChangedForLists(true);
    }

    protected override void OnEnable()
    {
        UISystem.Get().AddCanvas(this);
        transform.ChangedForLists(true);
    }

    protected override void OnDisable()
    {
        UISystem.Get().RemoveCanvas(this);
        transform.ChangedForLists(true);
    }

    protected override void OnDestroy()
    {
        if (transform is RectTransform rt && rt._canvas == this) rt._canvas = null;
        transform.ChangedForLists(true);
    }
}

/// <summary>
/// The scaler settings of a canvas, for code that looks for a canvas scaler: it reads and writes the
/// <see cref="Canvas"/> on the same object.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Canvas Canvas => GetComponent<Canvas>() ?? throw new InvalidOperationException($"CanvasScaler on {gameObject.name} needs a Canvas on the same object");

    public Vector2 referenceResolution { get => Canvas.referenceResolution; set => Canvas.referenceResolution = value; }
    public float matchWidthOrHeight { get => Canvas.matchWidthOrHeight; set => Canvas.matchWidthOrHeight = value; }
    public float scaleFactor => Canvas.scaleFactor;
}

/// <summary>
/// Kept for templates that add one to a canvas: every canvas already takes part in pointer routing,
/// so this component changes nothing.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
