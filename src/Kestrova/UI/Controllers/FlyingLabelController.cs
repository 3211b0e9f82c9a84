using System.Numerics;
using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The floating labels ("Next Wave", "+120", an advertisement button's caption): an overlay that is never
/// hidden, so <see cref="Show(bool)"/>, <see cref="Hide"/> and <see cref="Init"/> do nothing. It answers the
/// framework's <see cref="IFlyingLabels"/>.
/// </summary>
public sealed class FlyingLabelController : ViewController<FlyingLabelView>, IController, IFlyingLabels
{
    public const string ViewName = "FlyingLabelView";

    [Inject] private Game _game = null!;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<FlyingLabelView>(_game, ViewName);
        QorInject.Container?.RegisterSingleton<IFlyingLabels>(this);
    }

    public void Init() { }

    public void Show(bool instant) { }

    public void Hide(bool instant) { }

    /// <summary>A label of the kind at a world position (on the screen canvas, a screen point).</summary>
    public FlyingLabelController Show(Vector3 position, string text, string labelKind)
    {
        view.ShowLabel(labelKind, position, text);
        return this;
    }

    /// <summary>A label of the kind under <paramref name="parent"/>, at the local position <paramref name="offset"/>.</summary>
    public FlyingLabelController Show(Transform parent, Vector3 offset, string text, string labelKind)
    {
        view.ShowLabel(labelKind, parent, offset, text);
        return this;
    }

    /// <summary>The world position (a screen point) of a position on the main canvas, counted from its centre in canvas units.</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPosition)
    {
        var canvas = _game.canvas ?? throw new InvalidOperationException("FlyingLabelController: the main canvas is not set");
        float scale = canvas.scaleFactor; // also brings the root's scale up to date with the window
        var centre = canvas.rectTransform.TransformPoint(Vector3.Zero);
        return centre + new Vector3(canvasPosition * scale, 0f);
    }

    IFlyingLabels IFlyingLabels.Show(Vector3 aWorldPosition, string aText, string aLabelKind) => Show(aWorldPosition, aText, aLabelKind);

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

}
