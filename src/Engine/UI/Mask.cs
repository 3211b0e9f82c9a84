namespace Engine.UI;

/// <summary>Base of the components that clip their children to their own rectangle.</summary>
public abstract class ClipperBase : Component
{
    /// <summary>False hides the clipper's own graphic (it still takes raycasts).</summary>
    internal virtual bool ShowsOwnGraphic => true;

    protected override void OnEnable()
    {
        if (transform is RectTransform rt)
        {
            rt._clipper = this;
            rt.ChangedForLists(false);
        }
        else Debug.LogError($"{GetType().Name} on {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt._clipper == this)
        {
            rt._clipper = null;
            rt.ChangedForLists(false);
        }
    }
}

/// <summary>
/// Clips children to this rectangle (drawing and pointer hits). The clip is the rectangle's screen bounds;
/// the shape of the graphic does not cut it.
/// </summary>
public sealed class Mask : ClipperBase
{
    private bool _showMaskGraphic = true;

    /// <summary>Whether the graphic on this object is drawn.</summary>
    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value) return;
            _showMaskGraphic = value;
            transform?.ChangedForLists(false);
        }
    }

    internal override bool ShowsOwnGraphic => showMaskGraphic;
}

/// <summary>Clips children to this rectangle; needs no graphic.</summary>
public sealed class RectMask2D : ClipperBase
{
}
