namespace Vantrel.UI;

/// <summary>The offer pop-up as the battle's end flow uses it: prepared with an offer, shown, and a one-shot hide callback.</summary>
public class OfferController : ViewlessController
{
    private Action? _onHide;
    private bool _instantHide;

    public StoreProductData? offer { get; private set; }

    public OfferController Prepare(StoreProductData aOffer)
    {
        offer = aOffer;
        return this;
    }

    public OfferController SetOnHide(Action callback)
    {
        _onHide = callback;
        return this;
    }

    /// <summary>Makes the next close instant.</summary>
    public OfferController SetInstantHide()
    {
        _instantHide = true;
        return this;
    }

    public void Show() => Show(false);

    public override void Hide(bool instant)
    {
        bool was = isVisible;
        isVisible = false;
        _instantHide = false;
        if (!was) return;
        var hide = _onHide;
        _onHide = null;
        hide?.Invoke();
    }

    /// <summary>Whether the next close is instant.</summary>
    public bool isInstantHide => _instantHide;
}
