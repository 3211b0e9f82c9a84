/*
 * Runs a carousel from two inputs that may come in either order: UpdateActiveOffers brings the
 * list and Show opens the box, and whichever comes second starts the Rotation routine through
 * ShowOffers. Each turn takes the next offer, spawns an inactive card, drops the offer if
 * TryDeactivate finds it ended, and otherwise swaps the card with the one on screen. isVisible
 * guards against a second routine and stays true after the routine has ended on a single offer.
 */
using System.Collections;
using Engine;
using Engine.Tasks;
using Engine.UI;
using StoreOffer;

namespace Vantrel.UI;

/// <summary>The lobby's offer carousel: one offer card at a time, the next one every <see cref="changeInterval"/> seconds of game time.</summary>
public sealed class OfferBox : Component
{
    public event Action<string>? EventClick;

    public RectTransform? container;
    public Prefab? cardTemplate;
    public float changeInterval = 5f;

    private StoreProductInfo[]? _activeOffers;
    /// <summary>
    /// Position of the offer taken last; -1 stands before the first, because GetNextOffer steps
    /// first and reads afterwards.
    /// </summary>
    private int _offerIndex = -1;
    private StoreProductUi? _activeOffer;
    private StoreProductUi? _prevOffer;
    private StoreLibrary? _storeLibrary;
    private Routine? _step;
    /// <summary>
    /// Set by Show and cleared by Hide, so UpdateActiveOffers can tell a box waiting for offers
    /// from a closed one.
    /// </summary>
    private bool _started;

    public bool isVisible { get; private set; }
    public StoreProductUi? activeOffer => _activeOffer;
    public IReadOnlyList<StoreProductInfo> activeOffers => _activeOffers ?? [];

    protected override void OnEnable()
    {
        if (FindObjectOfType<OfferManager>() is { } manager) manager.EventOffersStateUpdated += OnOffersStateUpdated;
    }

    protected override void OnDisable()
    {
        if (FindObjectOfType<OfferManager>(true) is { } manager) manager.EventOffersStateUpdated -= OnOffersStateUpdated;
    }

    public void Show(bool value)
    {
        if (value) Show();
        else Hide();
    }

    public void Show()
    {
        _started = true;
        _offerIndex = -1;
        container?.gameObject.SetActive(true);
        container?.DestroyChildrenImmediate();
        ShowOffers();
    }

    public void Hide()
    {
        _started = false;
        container?.gameObject.SetActive(false);
        StopShowOffers();
    }

    public OfferBox UpdateActiveOffers(StoreProductInfo[] activeOffers)
    {
        _activeOffers = activeOffers;
        if (!isVisible)
        {
            // started while there was nothing to show: the first offers to arrive start the rotation
            if (_started) ShowOffers();
            return this;
        }
        // The cards' animations are killed while the fields still point at them; StopShowOffers
        // below clears both fields.
        KillCard(_activeOffer);
        KillCard(_prevOffer);
        _offerIndex = -1;
        container?.DestroyChildrenImmediate();
        // Resets isVisible, without which ShowOffers would return at once and the new list would
        // not start.
        StopShowOffers();
        ShowOffers();
        return this;
    }

    public void StopShowOffers()
    {
        if (isVisible && _step is not null)
        {
            _step.Stop();
            _step = null;
            _activeOffer = _prevOffer = null;
        }
        isVisible = false;
        container?.DestroyChildrenImmediate();
    }

    public void ShowOffers()
    {
        if (_activeOffers is null || isVisible) return;
        StopShowOffers();
        // With an empty list isVisible stays false, so a later UpdateActiveOffers can still start
        // the rotation.
        if (_activeOffers.Length == 0) return;
        isVisible = true;
        _step = this.StartRoutine(Rotation());
    }

    private IEnumerator Rotation()
    {
        yield return new WaitForEndOfFrame();
        bool initialWait = false;
        while (true)
        {
            // The first card comes without this wait; later passes wait the interval first,
            // including the pass after a dropped offer.
            if (initialWait) yield return new WaitForSeconds(changeInterval);
            initialWait = true;
            var next = GetNextOffer();
            if (next is null) yield break;
            var card = SpawnNextOffer(next);
            if (TryDeactivate(next.storeProductId))
            {
                // an ended offer spends its turn unseen; the next one follows after the interval, even when it
                // is the last one left
                EngineObject.Destroy(card.gameObject);
                continue;
            }
            _prevOffer = _activeOffer;
            // The callback runs later, when _prevOffer may hold another card, so a local keeps
            // hold of the one that is leaving.
            var previous = _prevOffer;
            previous?.Hide(false, 0f, () => EngineObject.Destroy(previous.gameObject));
            bool first = _activeOffer is null;
            _activeOffer = card;
            card.Show(first, 0f, null);
            // A lone offer has nothing to alternate with: the routine ends and its card stays on
            // screen.
            if (_activeOffers is null || _activeOffers.Length < 2) yield break;
            yield return new WaitForEndOfFrame();
        }
    }

    public StoreProductInfo? GetNextOffer()
    {
        if (_activeOffers is null || _activeOffers.Length == 0) return null;
        // Wraps at the end: with three offers the index goes from -1 to 0, 1, 2 and back to 0.
        _offerIndex = _offerIndex + 1 >= _activeOffers.Length ? 0 : _offerIndex + 1;
        return _activeOffers[_offerIndex];
    }

    private StoreProductUi SpawnNextOffer(StoreProductInfo offer)
    {
        var parent = container ?? throw new InvalidOperationException("OfferBox: the container is not set");
        var template = cardTemplate ?? throw new InvalidOperationException("OfferBox: the card template is not set");
        var card = template.Instantiate(parent).GetComponent<StoreProductUi>() ?? throw new InvalidOperationException("The offer card template has no StoreProductUi");
        card.PrepareItem(offer);
        card.EventClick += ClickHandler;
        // Stays inactive until Rotation shows it, so a card whose offer has ended can be destroyed
        // without being seen.
        card.gameObject.SetActive(false);
        return card;
    }

    /// <summary>Drops an offer that has ended from the rotation; true when it was dropped.</summary>
    public bool TryDeactivate(string itemId)
    {
        var library = _storeLibrary ??= Settings.Get<StoreLibrary>();
        var offer = library?.GetOfferProductById(itemId);
        // An id the library does not know counts as not dropped, and its offer stays in the
        // rotation.
        if (offer is null) return false;
        offer.TryDeactivate(OfferCheckPlaceName.None);
        if (offer.IsOfferActive()) return false;
        _activeOffers = _activeOffers?.Where(o => o.storeProductId != itemId).ToArray();
        // Steps back so that the next turn skips nobody. Dropping B at index 1 of A, B, C leaves
        // A, C and index 0, so C comes next; dropping C at index 2 leaves index 1, which wraps to
        // A. Dropping the only offer gives -1.
        if (_activeOffers is not null && _offerIndex >= _activeOffers.Length) _offerIndex = _activeOffers.Length - 1;
        else if (_offerIndex >= 0) _offerIndex--;
        return true;
    }

    public void OnOffersStateUpdated()
    {
        // A single offer has no running routine to check it again, so its end is noticed here;
        // with more offers, each is checked at its turn.
        if (_activeOffers is { Length: 1 } && TryDeactivate(_activeOffers[0].storeProductId)) StopShowOffers();
    }

    public void ClickHandler(string itemId) => EventClick?.Invoke(itemId);

    private static void KillCard(StoreProductUi? card)
    {
        // The previous card may already have been destroyed by its hide callback while the field
        // still refers to it, hence the check that it is alive.
        if (card is not null && card.rectAnimator is not null && EngineObject.IsAlive(card)) card.rectAnimator.Kill(card.rectTransform);
    }
}
