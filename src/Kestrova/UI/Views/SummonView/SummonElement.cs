/*
 * Animates one drawn card of a summon. Prepare binds it to a hero; after that it either reveals
 * itself through ShowNewCard and jumps to its slot, or, as a further copy, flies onto the hero's
 * shown card through MoveToCard. The shown card counts the copies with AddExp, and ShowBarValue
 * adds that count to the hero's stored experience for display only. The caller joins the steps
 * through callbacks: handOver during a reveal, callback when a flight has ended.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;
using Vantrel.Audio;

namespace Vantrel.UI;

/// <summary>One card of a summon: face down on the deck, then revealed as its hero's card or flown onto it.</summary>
public sealed class SummonElement : Component
{
    public string moveSoundName = "card_move";
    public string moveToCardSoundName = "card_move";
    public string showCardSoundName = "card_summon";
    public string dropCardSoundName = "card_drop";
    public Image? iconImage;
    public Image? cardFaceImage;
    public Engine.UI.Canvas? canvas;
    public BuildingElement? buildingElement;
    public CanvasGroup? buildingElementGroup;
    public CanvasGroup? containerCanvasGroup;
    public TweenSettings toCenterFadeTween = new(0.2f, 0f, Ease.OutQuad);
    public TweenSettings toCenterMoveTween = new(0.3f, Vector3.Zero, Ease.OutQuad);
    public TweenSettings toCenterScaleTween = new(0.3f, Vector3.One, Ease.OutQuad);
    public TweenSettings toCardFadeFaceTween = new(0.2f, 0f, Ease.OutQuad);
    public TweenSettings toCardMoveTween = new(0.45f, Vector3.Zero, Ease.InOutQuad);
    public TweenSettings toCardRotateTween = new(0.45f, new Vector3(0f, 0f, 360f), Ease.OutQuad);
    public TweenSettings toCardScaleTween = new(0.45f, new Vector3(0.6f, 0.6f, 1f), Ease.InQuad);
    public TweenSettings toCardFadeAtEndTween = new(0.15f, 0f, Ease.InQuad);
    public TweenSettings showMoveTween = new(0.35f, Vector3.Zero, Ease.OutQuad);
    public TweenSettings showScaleTween = new(0.35f, new Vector3(1.6f, 1.6f, 1f), Ease.OutBack);
    public TweenSettings showFadeTween = new(0.25f, 0f, Ease.InQuad);
    public TweenSettings showShakeTween = new(0.3f, 12f, Ease.OutQuad);
    public TweenSettings showJumpTween = new(0.45f, Vector3.Zero, Ease.OutQuad) { jumpPower = 60f, jumpsCount = 1, isJump = true };
    public TweenSettings shakeScaleTween = new(0.2f, new Vector3(1.12f, 1.12f, 1f), Ease.OutQuad);
    public ParticleSystem? explodeParticle;

    /// <summary>
    /// Filled in Awake if an injector exists; while it is null, Play is silent.
    /// </summary>
    [Inject] private SoundManager? _soundManager = null;
    private int _expCount;
    private BuildingData? _buildingData;

    public RectTransform rectTransform => (RectTransform)transform;
    public BuildingData? buildingData => _buildingData;
    public int expCount => _expCount;

    protected override void Awake()
    {
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
        // The hero's side stays transparent until TurnFaceUp shows it.
        if (buildingElementGroup is not null) buildingElementGroup.alpha = 0f;
    }

    public void Prepare(BuildingData hero)
    {
        _buildingData = hero;
        gameObject.SetActive(true);
        buildingElement?.SetData(hero);
        // The card itself counts as the first copy; each AddExp adds one more.
        _expCount = 1;
        buildingElement?.progressBar?.SetValue(1f, false);
        if (iconImage is not null) iconImage.sprite = hero.icon;
        if (cardFaceImage is not null) cardFaceImage.color = cardFaceImage.color.WithAlpha(1f);
    }

    /// <summary>The reveal of a new hero: to the centre, face up with a pop and a shake, then a jump to its slot.</summary>
    public Sequence ShowNewCard(Vector2 position, Action handOver)
    {
        if (iconImage is not null) iconImage.transform.localEulerAngles = Vector3.Zero;
        Play(moveSoundName);
        var rt = rectTransform;
        // With the default settings and a face image: move and scale end at 0.35 s, the fade at
        // 0.6, the two pops at 0.75, the shake and handOver at 1.05 and the jump at 1.5.
        var s = Tween.Sequence();
        s.Append(rt.TweenScale(showScaleTween.value, showScaleTween.duration).SetEase(showScaleTween.ease));
        s.Join(rt.TweenAnchorPos(Vector2.Zero, showMoveTween.duration).SetEase(showMoveTween.ease));
        // The hero's side is switched on as the fade begins, still covered by the face, so it
        // emerges as the face fades. Without a face image the turn is a plain step of the
        // sequence.
        if (cardFaceImage is not null)
            s.Append(cardFaceImage.TweenFade(0f, showFadeTween.duration).SetEase(showFadeTween.ease).OnStart(TurnFaceUp));
        else s.AppendCallback(TurnFaceUp);
        s.Append(rt.TweenScale(showScaleTween.value * 1.1f, 0.075f).SetEase(Ease.OutCirc));
        s.Append(rt.TweenScale(showScaleTween.value, 0.075f).SetEase(Ease.OutBounce));
        s.Append(rt.TweenShakeAnchorPos(showShakeTween.duration, showShakeTween.floatValue, 10, 90f, false, true).SetEase(showShakeTween.ease)
            .OnComplete(() =>
            {
                Play(dropCardSoundName);
                // Called before the jump, so whatever the caller starts here overlaps this card's
                // way to its slot.
                handOver();
            }));
        var jump = rt.TweenJumpAnchorPos(position, showJumpTween.jumpPower, showJumpTween.jumpsCount, showJumpTween.duration).SetEase(showJumpTween.ease);
        // A curve replaces the ease of the jump; the scaling joined to it keeps the ease.
        if (showJumpTween.useAnimationCurve && showJumpTween.curve is not null) jump.SetEase(showJumpTween.curve);
        s.Append(jump);
        s.Join(rt.TweenScale(Vector3.One, showJumpTween.duration).SetEase(showJumpTween.ease));
        s.OnComplete(() =>
        {
            // Once landed, the card drops one sorting step, so it no longer covers canvases at its
            // former order.
            if (canvas is not null) canvas.sortingOrder -= 1;
        });
        return s;
    }

    /// <summary>A further card of a shown hero: waits its turn behind the others, then flies onto the hero's card and fades.</summary>
    public void MoveToCard(Vector2 target, float delay, Action callback)
    {
        gameObject.SetActive(false);
        // As first sibling, it is drawn behind the others of its parent when it reappears.
        transform.SetAsFirstSibling();
        // the card is hidden, so the wait runs on the parent, bound to this card
        var host = transform.parent?.GetComponent<SummonCardHost>() ?? transform.parent!.gameObject.AddComponent<SummonCardHost>();
        host.StartRoutine(FlyAfter(target, delay, callback));
    }

    private IEnumerator FlyAfter(Vector2 target, float delay, Action callback)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        // A card destroyed during the wait ends here, and its callback is not called.
        if (!IsAlive(this)) yield break;
        gameObject.SetActive(true);
        if (iconImage is not null) iconImage.transform.localEulerAngles = new Vector3(0f, 0f, 180f);
        Play(moveToCardSoundName);
        var rt = rectTransform;
        var s = Tween.Sequence();
        s.Insert(0f, rt.TweenAnchorPos(target, toCardMoveTween.duration).SetEase(toCardMoveTween.ease));
        if (cardFaceImage is not null) s.Insert(0f, cardFaceImage.TweenFade(0f, toCardFadeFaceTween.duration).SetEase(toCardFadeFaceTween.ease));
        // FastBeyond360 makes 360 degrees a full turn; a shortest-way rotation would see no
        // difference from 0.
        s.Insert(0f, rt.TweenLocalRotation(toCardRotateTween.value, toCardRotateTween.duration, RotateMode.FastBeyond360).SetEase(toCardRotateTween.ease));
        s.Insert(0f, rt.TweenScale(toCardScaleTween.value, toCardScaleTween.duration).SetEase(toCardScaleTween.ease));
        if (containerCanvasGroup is not null)
            s.Insert(Math.Max(0f, toCardMoveTween.duration - toCardFadeAtEndTween.duration),
                containerCanvasGroup.TweenFade(0f, toCardFadeAtEndTween.duration).SetEase(toCardFadeAtEndTween.ease));
        s.OnComplete(callback);
    }

    /// <summary>Nothing in the game calls it; kept for templates that move a card to a point.</summary>
    public void MoveToPosition(Vector2 position, bool useScale, Action callback)
    {
        Play(moveSoundName);
        if (iconImage is not null) iconImage.transform.localEulerAngles = Vector3.Zero;
        // The callback follows the move; the optional scaling runs beside it and is not waited
        // for.
        var move = rectTransform.TweenAnchorPos(position, toCenterMoveTween.duration).SetEase(toCenterMoveTween.ease).OnComplete(callback);
        if (useScale) rectTransform.TweenScale(toCenterScaleTween.value, toCenterScaleTween.duration).SetEase(toCenterScaleTween.ease);
        _ = move;
    }

    /// <summary>A further card of this hero has landed: a pulse and one more experience point on the bar.</summary>
    public void AddExp()
    {
        // Running tweens are brought to their end values first, so a card hit in mid-pulse punches
        // from its settled scale and doesn't drift.
        Tween.Complete(rectTransform);
        rectTransform.KillTweens();
        // The punch takes an offset, not a target: 1.12 - 1 gives 0.12 on x and y, and 0 on z.
        rectTransform.TweenPunchScale(shakeScaleTween.value - Vector3.One, shakeScaleTween.duration, 6, 0.5f).SetEase(shakeScaleTween.ease);
        _expCount++;
        ShowBarValue();
    }

    public void ShowBarValue()
    {
        if (_buildingData is null || buildingElement?.progressBar is not { } bar) return;
        // With 4 stored experience and two copies, the bar shows 6 of the level's maximum; the
        // stored value is not changed.
        bar.SetValue(_buildingData.experience + _expCount, _buildingData.GetMaxExpOnCurrentLevel(), false);
    }

    private void TurnFaceUp()
    {
        Play(showCardSoundName);
        ShowBarValue();
        if (explodeParticle is not null)
        {
            // Moved to the card's parent, keeping its world position, so the burst doesn't follow
            // the card's shake and jump.
            explodeParticle.transform.SetParent(transform.parent, true);
            explodeParticle.Play();
        }
        if (buildingElementGroup is not null) buildingElementGroup.alpha = 1f;
        if (iconImage is not null) iconImage.color = iconImage.color.WithAlpha(0f);
    }

    private void Play(string sound)
    {
        // An empty sound name turns that sound off.
        if (sound.Length > 0) _soundManager?.PlayAudioClip(sound);
    }
}

/// <summary>Runs the waits of hidden cards on their parent (a hidden card runs no routine of its own).</summary>
public sealed class SummonCardHost : Component { }
