using System.Globalization;
using Engine;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>Updates the offers at a check place and asks the offer pop-up to show what should pop up there.</summary>
public sealed class OfferManager : Component
{
    /// <summary>The places at which the pop-up is asked to show.</summary>
    public OfferCheckPlaceName checkPlaces;

    private StoreLibrary? _storeLibrary;

    public event Action? EventOffersStateUpdated;

    protected override void Awake()
    {
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
        _storeLibrary = Settings.Get<StoreLibrary>();
    }

    private StoreLibrary Library => _storeLibrary ??= Settings.Require<StoreLibrary>();

    public void Init() => Library.UpdateOffersState(OfferCheckPlaceName.GameStart);

    public void UpdateOffersState(OfferCheckPlaceName offerCheckPlace)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "UpdateOffersState offerCheckPlace ={0}", offerCheckPlace));
        Library.UpdateOffersState(offerCheckPlace);
        EventOffersStateUpdated?.Invoke();
        if ((offerCheckPlace & ~checkPlaces) == 0) TryShowPopUp(offerCheckPlace);
    }

    public void TryShowPopUp(OfferCheckPlaceName offerCheckPlace) =>
        ServiceLookup.Require<IOfferPopUp>("The offer pop-up").TryShow(offerCheckPlace);
}
