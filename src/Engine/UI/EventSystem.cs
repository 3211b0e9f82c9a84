using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to the canvases once per frame, right after input is read: the top-most raycast target
/// under the pointer (in draw order) takes the press, a click is a release over the same object that took the
/// press, and a drag that moves a press off its object cancels the click. Also raises the back key (Escape).
/// One per host; reach it through <see cref="current"/> or the static members.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineHost _host;
    private readonly UISystem _ui;
    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    private readonly BaseEventData _baseData;
    private List<GameObject> _hovered = new();
    private List<GameObject> _nextHovered = new();
    private readonly Stack<List<Component>> _pool = new();
    private GameObject? _hit;
    private GameObject? _selected;

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>
    /// While a pointer press is being let go (its up and click handlers run), the unscaled time it began; null
    /// otherwise, so a click made by code is told from one made by the pointer.
    /// </summary>
    public float? endingPressTime { get; private set; }

    /// <summary>Raised when the back key (Escape) goes down.</summary>
    public event Action? backPressed;

    internal EventSystem(EngineHost host, UISystem ui)
    {
        _host = host;
        _ui = ui;
        _baseData = new BaseEventData(this);
        for (int i = 0; i < _pointers.Length; i++)
            _pointers[i] = new PointerEventData(this) { pointerId = i, button = (PointerEventData.InputButton)i };
    }

    /// <summary>The event system of the current host, or null when no canvas code ran on it yet.</summary>
    public static EventSystem? current => EngineHost.Current?.FindSystem<UISystem>()?.Events;

    /// <summary>True when the pointer is over a raycast target of a canvas (read the frame's input first).</summary>
    public static bool IsPointerOverUI() => current?.IsPointerOverGameObject() ?? false;

    /// <summary>The back key of the current host (Escape).</summary>
    public static event Action BackPressed
    {
        add => UISystem.Get().Events.backPressed += value;
        remove { if (current is { } es) es.backPressed -= value; }
    }

    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>True when the pointer was over a raycast target when input was read this frame.</summary>
    public bool IsPointerOverGameObject() => _hit is { IsDestroyed: false };

    /// <summary>The object of the top-most raycast target at a screen point (pixels, origin bottom-left).</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        _ui.Prepare();
        return _ui.Raycast(screenPosition)?.gameObject;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go is { IsDestroyed: true }) go = null;
        var old = currentSelectedGameObject;
        if (old == go) return;
        _selected = go;
        if (old is not null) Execute<IDeselectHandler, BaseEventData>(old, _baseData, static (h, d) => h.OnDeselect(d));
        if (go is not null) Execute<ISelectHandler, BaseEventData>(go, _baseData, static (h, d) => h.OnSelect(d));
    }

    // ---------- the frame ----------

    internal void Process()
    {
        var input = _host.Input;
        var pos = input.mousePosition;
        // under a layer that owns the pointer nothing is hit: an open press ends without a click
        _hit = input.isCaptured ? null : _ui.Raycast(pos)?.gameObject;

        var left = _pointers[0];
        UpdateHover(left, _hit);

        for (int b = 0; b < _pointers.Length; b++)
        {
            var p = _pointers[b];
            p.delta = pos - p.position;
            p.position = pos;
            p.pointerCurrentRaycast = _hit;
            if (input.GetMouseButtonDown(b)) Press(p, _hit);
            else if (p.isPressed && input.GetMouseButton(b)) Drag(p);
            if (p.isPressed && !input.GetMouseButton(b)) Release(p, _hit);
        }

        var wheel = input.mouseScrollDelta;
        if (wheel != Vector2.Zero && _hit is not null)
        {
            left.scrollDelta = wheel;
            ExecuteHierarchy<IScrollHandler>(_hit, left, static (h, d) => h.OnScroll(d));
            left.scrollDelta = Vector2.Zero;
        }

        if (input.GetKeyDown(KeyCode.Escape) && backPressed is { } back)
        {
            try { back(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void Press(PointerEventData p, GameObject? hit)
    {
        p.isPressed = true;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.rawPointerPress = hit;

        if (p.button == PointerEventData.InputButton.Left)
            SetSelectedGameObject(hit is null ? null : GetEventHandler<ISelectHandler>(hit));

        GameObject? pressed = null;
        if (hit is not null)
        {
            pressed = ExecuteHierarchy<IPointerDownHandler>(hit, p, static (h, d) => h.OnPointerDown(d))
                      ?? GetEventHandler<IPointerClickHandler>(hit);
        }
        float now = _host.Clock.unscaledTime;
        if (pressed is not null && pressed == p.pointerPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;

        p.pointerDrag = hit is null ? null : GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag is not null)
            Execute<IInitializePotentialDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is { IsDestroyed: true }) p.pointerDrag = null;
        if (p.pointerDrag is null) return;
        bool moving = p.delta != Vector2.Zero;
        if (!p.dragging)
        {
            var moved = p.position - p.pressPosition;
            float t = pixelDragThreshold;
            if (p.useDragThreshold && moved.LengthSquared() < t * t) return;
            Execute<IBeginDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            p.dragging = true;
            moving = true;
        }
        if (!moving) return;
        if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
        {
            // the drag took the press over: the pressed object is released without a click
            Execute<IPointerUpHandler, PointerEventData>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.pointerDrag is not null)
            Execute<IDragHandler, PointerEventData>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData p, GameObject? hit)
    {
        endingPressTime = p.clickTime;
        try { EndPress(p, hit); }
        finally { endingPressTime = null; }
    }

    private void EndPress(PointerEventData p, GameObject? hit)
    {
        p.isPressed = false;
        var pressed = p.pointerPress is { IsDestroyed: false } pp ? pp : null;
        if (pressed is not null)
            Execute<IPointerUpHandler, PointerEventData>(pressed, p, static (h, d) => h.OnPointerUp(d));
        var clickTarget = hit is null ? null : GetEventHandler<IPointerClickHandler>(hit);
        if (pressed is not null && pressed == clickTarget && p.eligibleForClick)
            Execute<IPointerClickHandler, PointerEventData>(pressed, p, static (h, d) => h.OnPointerClick(d));
        if (p.dragging && p.pointerDrag is { IsDestroyed: false } drag)
            Execute<IEndDragHandler, PointerEventData>(drag, p, static (h, d) => h.OnEndDrag(d));
        p.dragging = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.eligibleForClick = false;
    }

    private void UpdateHover(PointerEventData p, GameObject? target)
    {
        if (target == p.pointerEnter && !(target is { IsDestroyed: true })) return;
        _nextHovered.Clear();
        for (var t = target?.transform; t is not null; t = t.parent) _nextHovered.Add(t.gameObject);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (!go.IsDestroyed && !_nextHovered.Contains(go))
                Execute<IPointerExitHandler, PointerEventData>(go, p, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = _nextHovered.Count - 1; i >= 0; i--)
        {
            var go = _nextHovered[i];
            if (!_hovered.Contains(go))
                Execute<IPointerEnterHandler, PointerEventData>(go, p, static (h, d) => h.OnPointerEnter(d));
        }
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
        _nextHovered.Clear();
        p.pointerEnter = target;
    }

    // ---------- dispatch ----------

    /// <summary>The nearest object from <paramref name="go"/> upwards with a live handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }

    /// <summary>Calls every live handler of type T on <paramref name="go"/>; a throwing handler is logged.</summary>
    private bool Execute<T, TData>(GameObject go, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed) return false;
        var list = _pool.Count > 0 ? _pool.Pop() : new List<Component>(4);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) list.Add(comps[i]);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            try { call((c as T)!, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
        bool any = list.Count > 0;
        list.Clear();
        _pool.Push(list);
        return any;
    }
}
