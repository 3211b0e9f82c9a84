/*
 * Shows one buff in a locked or an unlocked state and plays the change between them. SetData fills
 * the texts, then either sets the state at once or hands over to ShowUnlockAnimation. The check
 * mark's active flag doubles as the record of what the row shows, so there is no separate state
 * field. The sound manager is injected in Awake and may be absent, in which case the unlock is
 * silent.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;

namespace Vantrel.UI;

/// <summary>One buff row of the hero card: its description and unlock level, a check mark once unlocked.</summary>
public sealed class BuildingBuffElement : Component
{
    public const string UnlockSound = "buff_unlocked";

    public Text? descriptionText;
    public Text? levelText;
    public string levelTextTerm = "HeroCard/BuffLevel";
    public Image? lockedCheckMark;
    /// <summary>0 unlocked, 1 locked.</summary>
    public Image?[] backgrounds = new Image?[2];
    public TweenSettings fadeTween = new(0.45f, Vector3.Zero, Ease.OutQuad);
    public TweenSettings scaleTween = new(0.35f, Vector3.One, Ease.OutBack);
    public TweenSettings moveTween = new(0.6f, new Vector3(0f, 40f, 0f), Ease.OutQuad);
    public RectTransform? upgradeEffectContainer;
    public ParticleSystem? upgradeEffect;

    [Inject] private SoundManager? _soundManager = null;
    private BuildingBuffData? _buffData;

    public BuildingBuffData? buffData => _buffData;
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether the row shows the buff as unlocked (its check mark is shown).</summary>
    public bool isShownUnlocked => lockedCheckMark is not null && lockedCheckMark.gameObject.activeSelf;

    protected override void Awake()
    {
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
        upgradeEffect?.gameObject.SetActive(false);
    }

    public void SetData(BuildingBuffData buff, bool locked, bool showAnimation)
    {
        _buffData = buff;
        if (descriptionText is not null) LocalizedText.ShowContent(descriptionText, buff.description);
        if (levelText is not null) LocalizedText.Show(levelText, levelTextTerm, buff.unlockedOnLevel);
        // A row whose check mark is already showing skips the animation, so refreshing an unlocked
        // buff does not replay it.
        if (!isShownUnlocked && showAnimation)
        {
            ShowUnlockAnimation();
            return;
        }
        levelText?.gameObject.SetActive(locked);
        lockedCheckMark?.gameObject.SetActive(!locked);
        Background(0)?.gameObject.SetActive(!locked);
        Background(1)?.gameObject.SetActive(locked);
    }

    public void ShowUnlockAnimation()
    {
        // Activating the mark makes isShownUnlocked true from here on, before the tweens have
        // finished.
        lockedCheckMark?.gameObject.SetActive(true);
        var unlocked = Background(0);
        var locked = Background(1);
        // Both backgrounds stay active during the cross-fade, starting from set alphas so that one
        // appears as the other disappears.
        unlocked?.gameObject.SetActive(true);
        locked?.gameObject.SetActive(true);
        unlocked?.SetAlpha(0f);
        locked?.SetAlpha(1f);
        if (lockedCheckMark is not null) lockedCheckMark.transform.localScale = Vector3.Zero;

        unlocked?.DoFade(1f, fadeTween).SetUpdate(true);
        locked?.DoFade(0f, fadeTween).SetUpdate(true);
        // The level text fades in a third of the time, 0.15 s with the default 0.45 s. The setter
        // rereads the colour and replaces only its alpha.
        if (levelText is not null)
            Tween.To(() => levelText.color.a, a => levelText.color = levelText.color.WithAlpha(a), 0f, fadeTween.duration / 3f)
                .SetEase(fadeTween.ease).SetTarget(levelText).SetUpdate(true);
        lockedCheckMark?.transform.DoScale(scaleTween.value, scaleTween).SetUpdate(true);
        _soundManager?.PlayAudioClip(UnlockSound, 1f, false);

        // The particle effect is optional and needs both its parts; the fades, check mark and
        // sound have already started by now.
        if (upgradeEffect is null || upgradeEffectContainer is null) return;
        var effect = upgradeEffect;
        var container = upgradeEffectContainer;
        effect.gameObject.SetActive(true);
        // The previous run ended by shrinking the container to zero, so its scale must be restored
        // for the effect to be seen again.
        container.localScale = Vector3.One;
        effect.Clear();
        effect.Play();
        container.DoAnchorPos(new Vector2(moveTween.value.X, moveTween.value.Y), moveTween).SetRelative().SetUpdate(true).OnComplete(() =>
        {
            // The object is switched off only after the 0.25 s shrink, not at the moment the
            // effect stops.
            effect.Stop();
            // this shrink follows game time
            container.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.OutBack).OnComplete(() => effect.gameObject.SetActive(false));
        });
    }

    /// <summary>
    /// Gives null for an index past the end of the array as well as for an empty slot, so callers
    /// need only a null check.
    /// </summary>
    private Image? Background(int index) => index < backgrounds.Length ? backgrounds[index] : null;
}
