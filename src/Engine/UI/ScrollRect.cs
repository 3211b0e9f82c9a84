/*
 * Scrolls a content rect inside a view by writing its anchoredPosition, from drags, wheel steps,
 * normalized positions and, once released, a spring or inertia step in LateUpdate. UpdateBounds
 * measures view and content in the view's local space, and CalculateOffset turns those bounds into
 * the correction that closes a gap at an edge, so bounds must be fresh before an offset is taken.
 * OnBeginDrag stores the start points that OnDrag measures from, while LateUpdate samples the drag
 * speed that inertia uses after OnEndDrag. LateUpdate also compares the result with the values it
 * last stored and raises onValueChanged on a difference.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view: drag (or wheel) moves <see cref="content"/> inside <see cref="viewport"/>, with inertia after a
/// release and, for <see cref="MovementType.Elastic"/>, a rubber band past the edges that springs back.
/// Normalized positions run 0..1 (vertical 1 = top, horizontal 0 = left). Runs on real time.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// Reused by UpdateBounds so that measuring the content allocates nothing.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Both are taken once in OnBeginDrag: the pointer in the view's local space, the content as
    /// its anchored position.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    private Rect _viewBounds, _contentBounds;
    /// <summary>
    /// What LateUpdate last saw. It serves both the drag speed and the change test, so it may only
    /// be overwritten after both have run.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _prevViewBounds, _prevContentBounds;
    private bool _hasPrev;

    public RectTransform? content;
    /// <summary>The visible area; the scroll view's own rect when null.</summary>
    public RectTransform? viewport;
    /// <summary>
    /// An axis that is off ignores drag, wheel, spring and inertia, because
    /// SetContentAnchoredPosition keeps its old value. The normalized setters write the position
    /// directly and still move it.
    /// </summary>
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float scrollSensitivity = 60f;

    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// In anchored-position units per second. A value set from outside is carried on by LateUpdate
    /// if inertia is on, and blended with the measured speed during a drag.
    /// </summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    /// <summary>
    /// Without a viewport this object's transform must be a RectTransform, or the cast throws.
    /// </summary>
    private RectTransform ViewRect => viewport ?? (RectTransform)transform;

    /// <summary>
    /// Stops coasting only: content past an edge in Elastic mode is still pulled back, since
    /// LateUpdate also acts on a non-zero offset.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The content's bounds in the viewport's space (after the last update).</summary>
    public Rect contentBounds { get { UpdateBounds(); return _contentBounds; } }
    public Rect viewBounds { get { UpdateBounds(); return _viewBounds; } }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get { UpdateBounds(); return GetNormalized(0); } set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get { UpdateBounds(); return GetNormalized(1); } set => SetNormalized(value, 1); }

    /// <summary>
    /// Reads the cached bounds, so callers run UpdateBounds first. With a view from 0 to 100 and
    /// content from -200 to 100, the result is (0 + 200) / (300 - 100) = 1, the top. Content that
    /// is no larger than the view has no range to divide by, so it gives just 0 or 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        float contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverts GetNormalized: it finds where the content's lower edge must be for the value and
    /// shifts the content by the difference. With 200 units hidden, 0.5 puts that edge 100 below
    /// the view's. The value is not clamped, so one outside 0..1 places the content past its edge.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        // A pending layout pass could still resize the content, and the hidden length would then
        // be computed from old sizes.
        EnsureLayout();
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float hidden = contentSize - viewSize;
        float contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float newMin = viewMin - value * hidden;
        float delta = newMin - contentMin;
        // Skipping tiny differences avoids writing a new position, and the change handling that
        // follows it, for rounding noise.
        if (MathF.Abs(delta) > 0.001f)
        {
            var p = content.anchoredPosition;
            if (axis == 0) p.X += delta; else p.Y += delta;
            content.anchoredPosition = p;
        }
        // Left-over speed would carry the content away from the requested position on the next
        // LateUpdate.
        if (axis == 0) _velocity.X = 0f; else _velocity.Y = 0f;
        UpdateBounds();
    }

    private void EnsureLayout()
    {
        if (transform is RectTransform rt && rt.UISystemIfAny() is { IsLayoutDirty: true } ui) ui.UpdateLayoutNow();
    }

    /// <summary>
    /// Takes the content's corners through world space into the view's local space and boxes them,
    /// so scale or rotation between the two is included. Without content, or with a view matrix
    /// that can't be inverted, the content bounds become empty.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.rect;
        _viewBounds = vr;
        if (content is null) { _contentBounds = default; return; }
        content.GetWorldCorners(_corners);
        if (!System.Numerics.Matrix4x4.Invert(view.localToWorldMatrix, out var inv)) { _contentBounds = default; return; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // content smaller than the view behaves as if it filled it, pinned at its pivot
        var pivot = content.pivot;
        // With a view 100 high and content 60 high, ey is 40. A pivot of 1 lowers y0 by 40 and
        // keeps the top in place, while a pivot of 0.5 adds 20 on both sides. After this the
        // content is at least as large as the view, so a gap can show on one side only.
        float w = x1 - x0, h = y1 - y0;
        float ex = vr.width - w, ey = vr.height - h;
        if (ex > 0) { x0 -= ex * pivot.X; w = vr.width; }
        if (ey > 0) { y0 -= ey * pivot.Y; h = vr.height; }
        _contentBounds = new Rect(x0, y0, w, h);
    }

    /// <summary>How far the content must move to be back within limits, if it moved by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // The bounds must belong to the current anchored position, as delta is added to them. With
        // a view from 0 to 100, content moved to 10..310 gives -10 and content moved to -220..80
        // gives +20. Unrestricted movement, or an axis that is off, gives 0.
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = _contentBounds.xMin, maxX = _contentBounds.xMax, minY = _contentBounds.yMin, maxY = _contentBounds.yMax;
        if (horizontal)
        {
            minX += delta.X; maxX += delta.X;
            if (minX > _viewBounds.xMin) offset.X = _viewBounds.xMin - minX;
            else if (maxX < _viewBounds.xMax) offset.X = _viewBounds.xMax - maxX;
        }
        if (vertical)
        {
            minY += delta.Y; maxY += delta.Y;
            if (maxY < _viewBounds.yMax) offset.Y = _viewBounds.yMax - maxY;
            else if (minY > _viewBounds.yMin) offset.Y = _viewBounds.yMin - minY;
        }
        return offset;
    }

    /// <summary>
    /// Drag, wheel and LateUpdate write through here, which keeps locked axes still and refreshes
    /// the bounds after a real move.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var p = content.anchoredPosition;
        if (!horizontal) position.X = p.X;
        if (!vertical) position.Y = p.Y;
        if (position != p) { content.anchoredPosition = position; UpdateBounds(); }
    }

    /// <summary>
    /// Maps an overshoot to a shorter one that approaches the view size but never reaches it. An
    /// overshoot of 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5. The sign is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Runs after the frame's Update calls. The order inside matters: move the released content,
    /// sample the drag speed against the previous position, then report and store the new values.
    /// </summary>
    protected override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                // Only Elastic springs back. When coasting carries content over an edge, the next
                // frame finds an offset and the spring takes over with the speed it still has.
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    pos = SmoothDamp(pos, pos + off, ref v, MathF.Max(0.0001f, elasticity), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: with
                    // 0.135, half a second keeps about 0.37 of the speed. Speeds below 1 unit per
                    // second are cut to 0, or the decay would go on with invisible moves.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    pos += v * dt;
                }
                else v = 0f;
                if (axis == 0) { _velocity.X = v; position.X = pos; } else { _velocity.Y = v; position.Y = pos; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The loop above ignores the edges in this mode, so the whole step is corrected
                // here before it is written.
                var o = CalculateOffset(position - content.anchoredPosition);
                position += o;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            // Blends towards the measured speed, so one uneven frame doesn't decide the throw. At
            // dt 0.02 the new sample counts for 0.2, and from 0.1 seconds up it replaces the old
            // speed.
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            // The first pass only stores values and raises nothing. Storing comes after the call,
            // so a move the handler makes through a normalized position counts as already seen.
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevPosition = content.anchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The caller ensures that dt and smoothTime are above 0. With smoothTime 0.1 and dt 0.02,
        // omega is 20, x is 0.4 and exp about 0.67, so a start at 100 with no speed and target 0
        // gives about 93.8 and a velocity near -536.
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // never overshoot the target
        if (target - current > 0f == result > target) { result = target; velocity = (result - target) / dt; }
        return result;
    }

    /// <summary>
    /// A left press catches coasting content at once, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null) return;
        UpdateBounds();
        // If the point can't be converted, _dragging stays false and OnDrag ignores the moves that
        // follow.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, out var local)) return;
        UpdateBounds();
        // Measured from the drag's start and not from the last event, so rubber-banding and
        // rounding don't add up over the drag.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The position is at the edge by now and offset points back inside, so subtracting
            // moves it out again by the damped amount. A pull 100 past the edge of a 100 wide view
            // shows about 35.5.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left as it is, and LateUpdate turns it into the throw.
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // wheel away from the user scrolls towards the top
        delta.Y *= -1f;
        // With one scrolling axis, the stronger wheel direction drives it, so a sideways wheel can
        // also scroll a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0f; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0f; }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic is held at the edge here as well; only dragging and coasting can pass it.
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        _velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        // Ends a drag that may get no end event, so that enabling again starts at rest.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
