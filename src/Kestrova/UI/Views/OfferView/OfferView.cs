/*
 * Fills and animates a product window whose buttons only raise events, leaving the purchase and
 * the closing to the listener. Prepare puts the product on the card and spawns the content lines
 * into _contentItems; Show and Hide attach and detach the buttons. ShowClaimAnimation hides the
 * card, fades in the purchased text and then hands over to FlyOut, which sends the icons of those
 * same lines to the target and finally runs the caller's callback. Prepare also undoes what a
 * claim has hidden or faded, so it is needed before the window is used for another product.
 */
using System.Collections;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Quorvale.Inject;
using StoreOffer;
using Vantrel.Audio;

namespace Vantrel.UI;

/// <summary>The offer pop-up's window: the product card, its content lines, the buy and close buttons and the claim animation.</summary>
public sealed class OfferView : UIView
{
    public event Action? EventClose;
    public event Action? EventBuy;

    public Button? closeButton;
    public Button? buyButton;
    public bool spawnContent;
    public RectTransform? itemsContainer;
    public StoreProductUi? storeProductUi;
    public Text? contentTitleText;
    public Prefab? contentItemPrefab;
    public float showContentItemDelay = 0.1f;
    public RectTransform? claimMoveTarget;
    public TweenSettings claimMoveTween = new(0.5f, System.Numerics.Vector3.Zero, Ease.InBack);
    public TweenSettings claimScaleTween = new(0.5f, new System.Numerics.Vector3(0.4f, 0.4f, 1f), Ease.InQuad);
    public TweenSettings itemsPurchasedTextTween = new(0.3f, 1f, Ease.OutQuad);
    public Text? itemsPurchasedText;
    public ParticleSystem? itemsPurchasedParticle;
    public string itemsPurchasedAudioClipName = "";

    [Inject] private SoundManager? _soundManager = null;
    /// <summary>
    /// True while the button listeners are attached, so repeated calls of Show or Hide neither
    /// double nor needlessly remove them.
    /// </summary>
    private bool _isHasHandlers;
    private bool _isBought;
    /// <summary>
    /// The rest listener is a lambda that is not kept and so cannot be removed; this flag makes
    /// sure it is added once, however often SetBought is called.
    /// </summary>
    private bool _listensRest;
    private Sequence? _sequence;
    private readonly List<StoreContentItemUI> _contentItems = new();

    public IReadOnlyList<StoreContentItemUI> contentItems => _contentItems;

    protected override void Awake()
    {
        base.Awake();
        // Without an injector at this moment _soundManager stays null, and the claim animation
        // plays without its sound.
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
    }

    /// <summary>
    /// The buy button sells only what can be bought: off for a bought product and while the card's product rests,
    /// on again when its rest ends.
    /// </summary>
    public void SetBought(bool isBought)
    {
        // Kept in a field because the button's state is worked out again when the rest changes,
        // with no new call of SetBought.
        _isBought = isBought;
        if (!_listensRest && storeProductUi is not null)
        {
            _listensRest = true;
            storeProductUi.EventRestChanged += _ => UpdateBuyButton();
        }
        UpdateBuyButton();
    }

    private void UpdateBuyButton()
    {
        // Both conditions are read afresh on each call; a missing card counts as not resting, so
        // then only the bought flag decides.
        if (buyButton is not null) buyButton.interactable = !_isBought && storeProductUi is not { isResting: true };
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _sequence?.Kill();
    }

    public void Show(bool instant)
    {
        if (!_isHasHandlers)
        {
            _isHasHandlers = true;
            closeButton?.onClick.AddListener(HideOnClick);
            buyButton?.onClick.AddListener(BuyClick);
        }
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        if (_isHasHandlers)
        {
            _isHasHandlers = false;
            closeButton?.onClick.RemoveListener(HideOnClick);
            buyButton?.onClick.RemoveListener(BuyClick);
        }
        HideView(instant);
    }

    public void HideOnClick() => EventClose?.Invoke();

    private void BuyClick() => EventBuy?.Invoke();

    /// <summary>Shows the record on the card and lists its content lines, each a little after the one before.</summary>
    public void Prepare(StoreProductInfo productInfo)
    {
        // The claim animation fades this title to zero, so its opacity is restored here.
        if (contentTitleText is not null) contentTitleText.color = contentTitleText.color.WithAlpha(1f);
        // Cleared even when no content is spawned, otherwise FlyOut would reach for the lines of
        // the product before.
        _contentItems.Clear();
        itemsPurchasedText?.gameObject.SetActive(false);
        if (storeProductUi is not null)
        {
            storeProductUi.PrepareItem(productInfo);
            storeProductUi.Show(true, 0f, null);
        }
        // Brings back the button that the claim animation switched off.
        buyButton?.gameObject.SetActive(true);
        UpdateBuyButton();
        if (!spawnContent || itemsContainer is null || contentItemPrefab is null) return;
        itemsContainer.DestroyChildrenImmediate();
        for (int k = 0; k < productInfo.content.Count; k++)
        {
            var entry = productInfo.content[k];
            // A blank entry gets no line but still uses up its k, so the line after it starts as
            // late as if the blank one had been shown.
            if (entry.IsBlank) continue;
            var line = contentItemPrefab.Instantiate(itemsContainer).GetComponent<StoreContentItemUI>()
                ?? throw new InvalidOperationException("The content line template has no StoreContentItemUI");
            // With the default step of 0.1 the delays for k = 0, 1, 2 and 5 are about 0, 0.012,
            // 0.049 and 0.293 seconds, so the gaps widen down the list.
            line.Prepare(entry.label, entry.icon).Show(ContentDelay(k, showContentItemDelay));
            _contentItems.Add(line);
        }
    }

    /// <summary>The start delay of content line k: a sine ease-in of k times the step.</summary>
    public static float ContentDelay(int k, float step) => 1f - MathF.Cos(k * step * MathF.PI / 2f);

    public void ShowClaimAnimation(Action callback)
    {
        if (itemsPurchasedAudioClipName.Length > 0) _soundManager?.PlayAudioClip(itemsPurchasedAudioClipName, 1f, false);
        itemsPurchasedParticle?.Play();
        // The buy button disappears in the card's hide callback, not at the start of the
        // animation.
        storeProductUi?.Hide(false, 0f, () =>
        {
            buyButton?.gameObject.SetActive(false);
            storeProductUi.DisablePropertiesInUi();
        });
        // Wrapped so that it can run either when the text has faded in or at once when there is no
        // text.
        var fly = () => FlyOut(callback);
        if (itemsPurchasedText is not null)
        {
            itemsPurchasedText.gameObject.SetActive(true);
            itemsPurchasedText.color = itemsPurchasedText.color.WithAlpha(0f);
            itemsPurchasedText.TweenFade(1f, itemsPurchasedTextTween.duration).SetEase(itemsPurchasedTextTween.ease).SetDelay(itemsPurchasedTextTween.delay).OnComplete(fly);
        }
        else fly();
        contentTitleText?.TweenFade(0f, itemsPurchasedTextTween.duration).SetEase(itemsPurchasedTextTween.ease).SetDelay(itemsPurchasedTextTween.delay);
    }

    private void FlyOut(Action callback)
    {
        // A second claim replaces the fly-out still running, so two sequences do not move the same
        // icons.
        _sequence?.Kill();
        var sequence = Tween.Sequence();
        _sequence = sequence;
        // Without a target the icons fly to the window's own position.
        var target = claimMoveTarget is not null ? claimMoveTarget.position : transform.position;
        var reference = itemsContainer?.GetComponentInParent<Engine.UI.Canvas>();
        for (int i = 0; i < _contentItems.Count; i++)
        {
            var line = _contentItems[i];
            if (line.iconImage is { } icon)
            {
                // An icon needs its own canvas to be sorted apart from its line; one left from an
                // earlier run is reused instead of adding a second.
                var canvas = icon.gameObject.GetComponent<Engine.UI.Canvas>() ?? icon.gameObject.AddComponent<Engine.UI.Canvas>();
                canvas.overrideSorting = true;
                // One above the canvas that holds the items: 6 when that one has 5, or 1 when none
                // is found.
                canvas.sortingOrder = (reference?.sortingOrder ?? 0) + 1;
                // The tweens share the sequence's start and are staggered by their own delays: the
                // third line (i = 2) starts 0.2 seconds after the first, plus the configured
                // delay. Lines without an icon still take up a step.
                sequence.Insert(0f, icon.transform.TweenPosition(target, claimMoveTween.duration).SetDelay(i * 0.1f + claimMoveTween.delay).SetEase(claimMoveTween.ease));
                sequence.Insert(0f, icon.transform.TweenScale(claimScaleTween.value, claimScaleTween.duration).SetDelay(i * 0.1f + claimScaleTween.delay).SetEase(claimScaleTween.ease));
            }
            // The title's fade is not inserted into the sequence, so the callback does not wait
            // for it and killing the sequence does not stop it.
            line.titleText?.TweenFade(0f, 0.2f).SetEase(Ease.InSine);
        }
        sequence.OnComplete(callback);
    }
}
