using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The input lock: an image over the whole screen that takes every touch, with a message in the middle.</summary>
public static class LockScreenViewTemplate
{
    public const int SortingOrder = 700;

    public static GameObject Build()
    {
        var root = ViewRoot<LockScreenView>(LockScreenController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        view.lockImage = Image(Stretch(Node("Lock", rt)), new Color(1f, 1f, 1f, 0f), raycast: true);
        view.lockText = Label(Centre(Node("Message", rt), Vector2.Zero, new Vector2(900f, 300f)), "", UiTheme.FontHeading, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        view.lockText.gameObject.SetActive(false);
        return root;
    }
}
