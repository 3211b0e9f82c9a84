/*
 * Shows one base upgrade and reports presses on it; it neither checks the price nor buys anything
 * itself. SetData fills whichever widgets are set and decides whether the button can be pressed. A
 * press raises EventClick with the row's parameter, then bounces the level text and the icon.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using Vantrel;

namespace Vantrel.UI;

/// <summary>One base upgrade row: level, first displayed stat, price in Money and the button that buys a level.</summary>
public sealed class UpgradeStatElement : Component
{
    public event Action<BaseUpgradeParamName>? EventClick;

    public BaseUpgradeParamName upgradeParamName;
    public Button? upgradeButton;
    public Image? statIconImage;
    public Text? levelText;
    public string levelTextTerm = "BaseUpgrade/Level";
    public Text? statNameText;
    public Text? statValueText;
    public Text? priceText;
    /// <summary>
    /// Two yoyo loops go out and back, so the icon ends at the scale it started from.
    /// </summary>
    public TweenSettings upgradeScaleTween = new(0.12f, new Vector3(1.2f, 1.2f, 1f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };
    public TweenSettings upgradeMoveTween = new(0.12f, new Vector3(0f, 16f, 0f), Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = LoopType.Yoyo };

    protected override void OnEnable() => upgradeButton?.onClick.AddListener(ClickHandler);

    protected override void OnDisable() => upgradeButton?.onClick.RemoveListener(ClickHandler);

    public void SetData(int level, int price, bool canUpgrade, StatsDisplayItem stat, bool percentInText)
    {
        if (statIconImage is not null) statIconImage.sprite = stat.iconSprite;
        if (levelText is not null) LocalizedText.Show(levelText, levelTextTerm, level);
        if (statNameText is not null) LocalizedText.Show(statNameText, () => stat.LocalizedTitle);
        // With percentInText a value of 5 reads "+ 5%", otherwise just "5".
        if (statValueText is not null) LocalizedText.Show(statValueText, () => percentInText ? "+ " + LocWrapper.LocalizeNumber(stat.currentValue) + "%" : LocWrapper.LocalizeNumber(stat.currentValue));
        // The delegate keeps this call's price and canUpgrade, so a changed price or balance needs
        // another SetData.
        if (priceText is not null) LocalizedText.Show(priceText, () => PriceText(price, canUpgrade));
        if (upgradeButton is not null) upgradeButton.interactable = canUpgrade;
    }

    /// <summary>The price with the Money icon; one the player cannot pay is wrapped in the red colour.</summary>
    public static string PriceText(int price, bool canPay)
    {
        var inv = CultureInfo.InvariantCulture;
        if (canPay) return string.Format(inv, "<sprite=0> {0}", price.ToFormattedString());
        // The icon stays outside the colour tag, so the tag wraps the number alone.
        return string.Format(inv, "<sprite=0> <color=#{0}>{1}</color>", GameColors.Red().ToHex(), price.ToFormattedString());
    }

    public void ClickHandler()
    {
        // Subscribers run before the animation, so a SetData they make in response is already in
        // place when the row bounces.
        EventClick?.Invoke(upgradeParamName);
        PlayPressAnimation();
    }

    private void PlayPressAnimation()
    {
        if (levelText is not null)
        {
            var rt = levelText.rectTransform;
            // Finishing a running bounce returns the label to its resting place; a relative move
            // begun halfway would make that halfway point the new rest.
            Tween.Kill(rt, complete: true);
            rt.DoAnchorPos(new Vector2(upgradeMoveTween.value.X, upgradeMoveTween.value.Y), upgradeMoveTween).SetRelative().SetUpdate(true);
        }
        if (statIconImage is not null)
        {
            var t = statIconImage.transform;
            Tween.Kill(t, complete: true);
            t.DoScale(upgradeScaleTween.value, upgradeScaleTween).SetUpdate(true);
        }
    }
}
