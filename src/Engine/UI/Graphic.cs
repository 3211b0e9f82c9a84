using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. Drawn in hierarchy order (parents before children, siblings in order);
/// with <see cref="raycastTarget"/> it also takes pointer presses, the top-most one under the pointer first.
/// One graphic per object.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;

    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>Whether pointer presses can land on this graphic (fully transparent ones included).</summary>
    public bool raycastTarget = true;

    // multiplied in by selectables (colour tint) and toggles (check mark fade), so `color` stays as set
    internal Color _tint = Color.white;
    internal float _fadeAlpha = 1f;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");

    /// <summary>The nearest canvas above (or on) this object, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (t is RectTransform { _canvas: { } c }) return c;
            return null;
        }
    }

    /// <summary>Asks the canvas to lay out again when a layout depends on this graphic's preferred size.</summary>
    public void SetLayoutDirty()
    {
        if (transform is RectTransform rt) rt.MarkLayoutDirtyIfControlled();
    }

    /// <summary>Draws the graphic; <paramref name="ctx"/> maps its local rect to the window.</summary>
    protected internal abstract void OnDraw(UIDrawContext ctx);

    /// <summary>
    /// The window rectangle this graphic paints over with opaque pixels when drawn with <paramref name="ctx"/>,
    /// all of it; false when it is not such a rectangle (see-through, textured, rounded, turned).
    /// </summary>
    internal virtual bool OpaqueWindowRect(UIDrawContext ctx, out Rect window)
    {
        window = default;
        return false;
    }

    /// <summary>Whether a point inside the rect (local space, pivot origin) counts as a hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>A colour as it should reach the screen: with the transition tint and the accumulated alpha.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    protected Color Compose(Color c, UIDrawContext ctx) =>
        new(c.r * _tint.r, c.g * _tint.g, c.b * _tint.b, c.a * _tint.a * _fadeAlpha * ctx.alpha);

    protected override void OnEnable()
    {
        if (transform is RectTransform rt)
        {
            if (rt._graphic is { } other && other != this && other.isActiveAndEnabled)
                Debug.LogWarning($"{gameObject.name} has two graphics ({other.GetType().Name} and {GetType().Name}); only {GetType().Name} is drawn");
            rt._graphic = this;
            rt.ChangedForLists(false);
            rt.MarkLayoutDirtyIfControlled();
        }
        else Debug.LogError($"{GetType().Name} on {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt._graphic == this)
        {
            rt._graphic = null;
            rt.ChangedForLists(false);
            rt.MarkLayoutDirtyIfControlled();
        }
    }
}
