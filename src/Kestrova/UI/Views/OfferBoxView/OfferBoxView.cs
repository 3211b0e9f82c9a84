/*
 * Passes the box's clicks on through its own EventClick between Show and Hide; unsubscribing
 * before subscribing keeps a repeated Show from forwarding one click twice.
 */
namespace Vantrel.UI;

/// <summary>The view of the lobby's offer carousel.</summary>
public sealed class OfferBoxView : UIView
{
    public event Action<string>? EventClick;

    public OfferBox? offerBox;

    public void Show(bool instant)
    {
        if (offerBox is not null)
        {
            offerBox.EventClick -= ClickHandler;
            offerBox.EventClick += ClickHandler;
        }
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        if (offerBox is not null) offerBox.EventClick -= ClickHandler;
        HideView(instant);
    }

    private void ClickHandler(string itemId) => EventClick?.Invoke(itemId);
}
