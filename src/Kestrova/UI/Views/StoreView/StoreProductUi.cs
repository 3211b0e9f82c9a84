/*
 * Draws a StoreProductInfo into the slots of a card template and keeps the card's lock in step
 * with the product's saved timer. PrepareItem is the entry: it stores the record, fills
 * properties, price and content, then sets the rest state, and it may be called again for another
 * product. While enabled, the card listens to the StoreProductTimerUi of its Timer slot: a start
 * locks the card, a completion unlocks it and has the OfferManager update the offers at the end of
 * the frame. Both paths meet in ShowRest.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Vantrel;

namespace StoreOffer;

/// <summary>
/// One product on screen: background, icon, property texts, content items, a lock while its timer runs, and a
/// button that reports the product id. Shared by the shop lists, the offer pop-up and the lobby carousel.
/// </summary>
public sealed class StoreProductUi : Component
{
    [Serializable]
    public sealed class StoreProductPropertyUi
    {
        public PropertyNameEnum propertyName;
        public GameObject? container;
        public Text? text;
        public StoreProductTimerUi? storeProductTimerUi;

        /// <summary>
        /// Both kinds show a countdown, but ShowRest locks the card for Timer alone.
        /// </summary>
        public bool isTimer => propertyName is PropertyNameEnum.Timer or PropertyNameEnum.FakeTimer;
    }

    public event Action<string>? EventClick;
    /// <summary>The product started (true) or ended (false) its rest behind its countdown.</summary>
    public event Action<bool>? EventRestChanged;

    public Button? button;
    public Image? backgroundImage;
    public Image? iconImage;
    public Image? lockImage;
    public bool showContent;
    public RectTransform? contentContainer;
    public Prefab? contentElementPrefab;
    public StoreProductPropertyUi[] storeProductProperties = [];
    public RectAnimator? rectAnimator;

    public string itemId { get; set; } = "";

    private StoreProductInfo? _productInfo;
    private bool _isRectAnimatorPrepared;
    private readonly List<ProductContentElement> _productContentElements = new();
    /// <summary>
    /// The countdown whose events are currently subscribed, or null; it lets ListenTimer avoid a
    /// double subscription and UnlistenTimer detach from the right object.
    /// </summary>
    private StoreProductTimerUi? _listenedTimer;

    public RectTransform rectTransform => (RectTransform)transform;

    public StoreProductInfo? productInfo => _productInfo;

    /// <summary>The product rests behind its countdown: the card is drawn locked and cannot be tapped.</summary>
    public bool isResting { get; private set; }

    public IReadOnlyList<ProductContentElement> contentElements => _productContentElements;

    protected override void Awake() => PrepareAnimator();

    protected override void OnEnable()
    {
        button?.onClick.AddListener(ClickHandler);
        ListenTimer();
    }

    protected override void OnDisable()
    {
        button?.onClick.RemoveListener(ClickHandler);
        UnlistenTimer();
        // Stops a running show or hide, which would otherwise go on with a disabled card.
        if (rectAnimator is not null && _isRectAnimatorPrepared) rectAnimator.Kill(rectTransform);
    }

    public void PrepareItem(StoreProductInfo productInfo)
    {
        // Covers a card that is filled before its Awake has run; the flag makes a second call do
        // nothing.
        PrepareAnimator();
        _productInfo = productInfo;
        itemId = productInfo.storeProductId;
        transform.localScale = Vector3.One;
        // A product without a background keeps the sprite already there, whereas the icon below is
        // replaced even by null.
        if (backgroundImage is not null && productInfo.background is not null) backgroundImage.sprite = productInfo.background;
        if (iconImage is not null) iconImage.sprite = productInfo.icon;
        // The order matters: this call switches off all slots before filling them, UpdateItem then
        // hides the price slot again if its text is empty, and ShowRest comes last because it has
        // the final say on the button that UpdateTimerPanel also sets.
        UpdateProductProperties(productInfo);
        UpdateItem(productInfo);
        UpdateContent(productInfo.content);
        // a card made while its product rests is drawn resting at once, not only from the next timer event
        if (productInfo.Has(PropertyNameEnum.Timer))
            ShowRest(SaveableTimer.IsTimerActive(string.Format(System.Globalization.CultureInfo.InvariantCulture, "store_timer_{0}", productInfo.storeProductId)));
        // a card used again for another product (the offer pop-up's) drops the previous one's lock
        else ShowRest(false);
        // An inactive card is left to OnEnable, which subscribes then.
        if (isActiveAndEnabled) ListenTimer();
    }

    /// <summary>Renews only the price text.</summary>
    public void UpdateItem(StoreProductInfo productInfo)
    {
        // A missing price leaves null here and hides the slot just as an empty one does.
        productInfo.properties.TryGetValue(PropertyNameEnum.Price, out var price);
        var slot = GetPropertyUi(PropertyNameEnum.Price);
        if (slot is null) return;
        bool shown = !string.IsNullOrEmpty(price);
        slot.container?.SetActive(shown);
        if (shown && slot.text is not null) slot.text.text = price!;
    }

    public void UpdateContent(List<StoreProductInfo.ProductContentItem> content)
    {
        if (!showContent || contentContainer is null) return;
        // Old elements go at once, and the list is cleared with them, so GetContentPosition can't
        // meet a destroyed element.
        contentContainer.DestroyChildrenImmediate();
        _productContentElements.Clear();
        var template = contentElementPrefab ?? throw new InvalidOperationException($"StoreProductUi on {gameObject.name}: the content element template is not set");
        foreach (var item in content)
        {
            // an item of no kind (content not yet told) has neither icon nor amount: it would show a blank square
            if (item.IsBlank) continue;
            var element = template.Instantiate(contentContainer).GetComponent<ProductContentElement>()
                ?? throw new InvalidOperationException("The content element template has no ProductContentElement");
            element.Prepare(item.contentType, item.icon, item.label);
            _productContentElements.Add(element);
        }
    }

    /// <exception cref="NullReferenceException">A slot of a shown kind has no container.</exception>
    public void UpdateProductProperties(StoreProductInfo productInfo)
    {
        // Without this, a reused card would keep showing slots of kinds that the new product
        // lacks.
        DisablePropertiesInUi();
        foreach (var (kind, value) in productInfo.properties)
        {
            var slot = GetPropertyUi(kind);
            // A template need not have a slot for each kind; kinds without one are not drawn.
            if (slot is null) continue;
            if (slot.container is null)
                throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Property's container {0} is null in prefab StoreProductUi", kind));
            slot.container.SetActive(true);
            if (slot.text is not null) slot.text.text = value;
            if (slot.isTimer && slot.storeProductTimerUi is { } timer)
            {
                // Must come before UpdateTimerPanel, whose IsTimerActive check uses the timer name
                // set here.
                timer.UpdateTimerState(productInfo);
                UpdateTimerPanel(slot, kind == PropertyNameEnum.FakeTimer);
            }
        }
    }

    public void DisablePropertiesInUi()
    {
        foreach (var slot in storeProductProperties) slot.container?.SetActive(false);
    }

    public StoreProductPropertyUi? GetPropertyUi(PropertyNameEnum propertyName)
    {
        // The first slot of a kind wins; a second one of the same kind is switched off with the
        // rest but not filled.
        foreach (var slot in storeProductProperties)
            if (slot.propertyName == propertyName) return slot;
        return null;
    }

    public void Show(bool instant, float delay, Action? callback)
    {
        if (rectAnimator is null)
        {
            // Without an animator, delay and instant have no effect and the callback runs before
            // the method returns.
            gameObject.SetActive(true);
            callback?.Invoke();
            return;
        }
        PrepareAnimator();
        // The callback is registered before the animation starts, so it is in place even for an
        // instant show.
        rectAnimator.SetOnShow(rectTransform, callback).Show(rectTransform, delay, instant);
    }

    public void Hide(bool instant, float delay, Action? callback)
    {
        if (rectAnimator is null)
        {
            gameObject.SetActive(false);
            callback?.Invoke();
            return;
        }
        PrepareAnimator();
        rectAnimator.SetOnHide(rectTransform, callback).Hide(rectTransform, delay, instant);
    }

    /// <exception cref="ArgumentOutOfRangeException">A currency outside the enumeration (named "currencyType").</exception>
    public Vector3 GetContentPosition(CurrencyNameEnum currencyType)
    {
        foreach (var element in _productContentElements)
        {
            // Gems and Money each have a content kind. Other defined currencies match nothing, and
            // their arm must stay above the throwing one, which is meant for undefined values.
            bool match = currencyType switch
            {
                CurrencyNameEnum.Gems => element.contentType == ProductContentTypeEnum.Gems,
                CurrencyNameEnum.Money => element.contentType == ProductContentTypeEnum.Gold,
                CurrencyNameEnum.None => false,
                _ when Enum.IsDefined(currencyType) => false,
                _ => throw new ArgumentOutOfRangeException(nameof(currencyType), currencyType, "unknown currency"),
            };
            if (match) return element.transform.position;
        }
        // Zero stands for "no such element"; StoreView.GetItemPosition then falls back to the
        // card's own position.
        return Vector3.Zero;
    }

    /// <summary>Locks the card while its timer runs, unlocks it when the timer ends.</summary>
    public void ShowTimer(bool value)
    {
        // The FakeTimer slot is switched separately below because ShowRest deals with Timer
        // products and leaves that slot alone.
        ShowRest(value);
        var info = _productInfo;
        if (info is not null && info.Has(PropertyNameEnum.FakeTimer) && GetPropertyUi(PropertyNameEnum.FakeTimer) is { storeProductTimerUi: not null } fake)
            fake.container?.SetActive(value);
    }

    // The rest of a product with a Timer entry: the lock, the button and the countdown follow it, whether or not
    // the card has a countdown slot of its own.
    private void ShowRest(bool value)
    {
        // Starts from the unlocked look, so a product without a Timer entry can return early with
        // nothing left over from the previous one.
        if (button is not null) button.interactable = true;
        lockImage?.gameObject.SetActive(false);
        var info = _productInfo;
        if (info is null || !info.Has(PropertyNameEnum.Timer))
        {
            SetResting(false);
            return;
        }
        if (GetPropertyUi(PropertyNameEnum.Timer) is { storeProductTimerUi: not null } timer) timer.container?.SetActive(value);
        if (button is not null) button.interactable = !value;
        lockImage?.gameObject.SetActive(value);
        if (iconImage is not null)
        {
            // Resting stops the icon's tweens; waking switches its object off and on, which makes
            // the components on it go through disable and enable again.
            if (value) iconImage.KillTweens();
            else
            {
                iconImage.gameObject.SetActive(false);
                iconImage.gameObject.SetActive(true);
            }
        }
        SetResting(value);
    }

    private void SetResting(bool value)
    {
        // Listeners hear of changes only: preparing a resting card again as resting raises no
        // event. The property is set first, so a handler already reads the new value.
        if (isResting == value) return;
        isResting = value;
        EventRestChanged?.Invoke(value);
    }

    private void UpdateTimerPanel(StoreProductPropertyUi slot, bool buttonAlwaysActive)
    {
        bool running = slot.storeProductTimerUi!.IsTimerActive();
        // A running Timer blocks the button, a running FakeTimer does not, and with no timer
        // running the button is free in both cases. The panel itself is visible only while the
        // timer runs.
        if (button is not null) button.interactable = !running || buttonAlwaysActive;
        slot.container?.SetActive(running);
    }

    private void PrepareAnimator()
    {
        if (_isRectAnimatorPrepared || rectAnimator is null) return;
        _isRectAnimatorPrepared = true;
        rectAnimator.Prepare(rectTransform);
    }

    private void ListenTimer()
    {
        // Only the Timer slot is followed, so events from a separate FakeTimer countdown don't
        // lock the card.
        var timer = GetPropertyUi(PropertyNameEnum.Timer)?.storeProductTimerUi;
        // Also true when both are null, which ends the call for a card without a countdown.
        if (ReferenceEquals(timer, _listenedTimer)) return;
        UnlistenTimer();
        if (timer is null) return;
        _listenedTimer = timer;
        timer.EventStart += TimerStartHandler;
        timer.EventComplete += TimerCompleteHandler;
    }

    private void UnlistenTimer()
    {
        if (_listenedTimer is null) return;
        _listenedTimer.EventStart -= TimerStartHandler;
        _listenedTimer.EventComplete -= TimerCompleteHandler;
        _listenedTimer = null;
    }

    private void TimerStartHandler() => ShowTimer(true);

    private void TimerCompleteHandler()
    {
        // The card is unlocked at once; the offers wait for the end of the frame, after the other
        // handlers of this completion have run.
        ShowTimer(false);
        this.StartRoutine(UpdateOffersAfterFrame());
    }

    private static IEnumerator UpdateOffersAfterFrame()
    {
        yield return new WaitForEndOfFrame();
        // With no OfferManager in the scene, nothing happens.
        FindObjectOfType<OfferManager>()?.UpdateOffersState(OfferCheckPlaceName.TimerCompleted);
    }

    /// <summary>
    /// The id is read at the moment of the click, so a reused card reports its present product.
    /// </summary>
    private void ClickHandler() => EventClick?.Invoke(itemId);
}
