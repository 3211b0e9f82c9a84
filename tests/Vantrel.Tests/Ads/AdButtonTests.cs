/*
 * Checks that the ad buttons' look follows whether a rewarded ad is loaded. The constructor puts
 * recording doubles in place of the label service and the spinner, and lengthens the ad load so
 * that a test can catch a button still waiting. A test then calls StartAds, builds a button with
 * MakeButton or MakePreloaderButton, moves time on with Run or Host.RunUntil, and compares the
 * flags and active objects. Removed ads have to be set before the button is activated, because the
 * components settle their state when enabled.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using Quorvale.Inject;

namespace Vantrel.Tests.Ads;

public class AdButtonTests : AdsFixture
{
    /// <summary>
    /// Keeps the hints in a list instead of drawing them, so a test can count them and compare text
    /// and kind. It returns itself to satisfy the chaining interface.
    /// </summary>
    private sealed class Labels : IFlyingLabels
    {
        public readonly List<(string text, string kind)> shown = new();
        public IFlyingLabels Show(Vector3 aWorldPosition, string aText, string aLabelKind)
        {
            shown.Add((aText, aLabelKind));
            return this;
        }
    }

    /// <summary>
    /// The view behind the registered template: it only remembers that Show was called, which
    /// proves that the preloader started the spinner it created.
    /// </summary>
    private sealed class Spinner : Component, IPreloaderView
    {
        public bool shown;
        public void Show(bool aAnimate) => shown = true;
    }

    private readonly Labels _labels = new();

    public AdButtonTests()
    {
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        container.RegisterSingleton<IFlyingLabels>(_labels);
        // StartAds runs 0.3 seconds, so with the base class's 0.25-second load the ad would be
        // ready before a button exists. One second leaves it loading when StartAds returns.
        AdNetwork.settings.loadDelaySeconds = 1f;
        // Registered under the key that MakePreloaderButton fetches; without it that helper would
        // have no spinner template to assign.
        Host.Templates.Register("UI/Spinner", () => new GameObject("spinner").AddComponent<Spinner>().gameObject);
    }

    /// <summary>
    /// Builds the object inactive and activates it last, so the components are enabled only after
    /// the button, spinner and caption are assigned. Enabled earlier, they would choose their look
    /// from empty fields.
    /// </summary>
    private (AdButton button, AdButtonState state, GameObject spinner, GameObject caption) MakeButton(AdButton.ButtonBehaviourEnum behaviour = AdButton.ButtonBehaviourEnum.ShowHint)
    {
        var go = new GameObject("rv button", typeof(RectTransform));
        go.SetActive(false);
        var uiButton = go.AddComponent<Button>();
        var ad = go.AddComponent<AdButton>();
        ad.button = uiButton;
        ad.buttonMode = AdButton.ButtonMode.TextAndIcon;
        ad.buttonBehaviour = behaviour;
        var spinner = new GameObject("spinner");
        spinner.transform.SetParent(go.transform);
        var caption = new GameObject("caption");
        caption.transform.SetParent(go.transform);
        ad.preloader = spinner;
        ad.objectsToHide = new[] { caption };
        var state = go.AddComponent<AdButtonState>();
        go.SetActive(true);
        return (ad, state, spinner, caption);
    }

    /// <summary>
    /// StartAds and this run give 1.4 seconds against a load of one second, so the ad is ready
    /// before the button is first enabled. No frame runs after MakeButton, hence the look has to be
    /// right from the enabling alone.
    /// </summary>
    [Fact]
    public void A_button_enabled_while_an_ad_is_ready_shows_the_ready_look_at_once_and_does_not_poll()
    {
        StartAds();
        Run(1.1f);
        var (ad, state, spinner, caption) = MakeButton();
        Assert.False(ad.isWaiting);
        Assert.False(state.checkStateActive);
        Assert.True(ad.button!.interactable);
        Assert.False(spinner.activeSelf);
        Assert.True(caption.activeSelf);
    }

    /// <summary>
    /// Covers the way from waiting to ready in two stages: the flags change first, and the visible
    /// objects only once the spinner's animation is over.
    /// </summary>
    [Fact]
    public void A_waiting_button_turns_ready_within_a_tenth_of_a_second_of_game_time_after_the_ad_loads()
    {
        StartAds();
        var (ad, state, spinner, caption) = MakeButton();
        Assert.True(ad.isWaiting);
        Assert.True(state.checkStateActive);
        Assert.False(ad.button!.interactable);
        Assert.True(spinner.activeSelf);
        Assert.False(caption.activeSelf);

        Host.RunUntil(() => Rewarded.IsReady, 600, Frame);
        // A tenth of a second is the polling interval being checked; the extra 0.02 leaves room
        // for the frame in which the poll falls due.
        Run(0.12f);
        Assert.False(ad.isWaiting);
        Assert.True(ad.button.interactable);
        Run(0.3f); // the spinner scales out, then the caption comes back
        Assert.False(spinner.activeSelf);
        Assert.True(caption.activeSelf);
    }

    /// <summary>
    /// The ad loads although the time scale is 0, while the button's poll counts game time and
    /// stands still. Once the scale is 1 again, 0.15 seconds are enough for one poll.
    /// </summary>
    [Fact]
    public void While_game_time_is_stopped_a_waiting_button_does_not_notice_a_loaded_ad()
    {
        StartAds();
        var (ad, _, _, _) = MakeButton();
        Time.timeScale = 0f;
        Run(2f);
        Assert.True(Rewarded.IsReady);
        Assert.True(ad.isWaiting);
        Time.timeScale = 1f;
        Run(0.15f);
        Assert.False(ad.isWaiting);
    }

    /// <summary>
    /// A direct UpdateState call that finds no ad ends the polling: two seconds later the ad is
    /// loaded and the button still waits. Disabling and enabling the component makes it look again,
    /// within the same call and without a frame.
    /// </summary>
    [Fact]
    public void After_update_state_leaves_it_waiting_the_button_stays_waiting_until_enabled_again()
    {
        StartAds();
        var (ad, state, _, _) = MakeButton();
        state.UpdateState();
        Assert.Contains(Logs, m => m == "UpdateState");
        Run(2f);
        Assert.True(Rewarded.IsReady);
        Assert.True(ad.isWaiting);
        state.enabled = false;
        state.enabled = true;
        Assert.False(ad.isWaiting);
    }

    [Fact]
    public void A_tap_on_a_waiting_button_shows_the_hint_only_with_the_hint_flag()
    {
        StartAds();
        var (ad, _, _, _) = MakeButton();
        // The handler gets no event data here, so it has to work without reading any.
        ad.OnPointerClick(null!);
        Assert.Equal((LocWrapper.GetTranslation("Labels/AdsNotReady"), "over_all"), Assert.Single(_labels.shown));
        var (plain, _, _, _) = MakeButton(AdButton.ButtonBehaviourEnum.None);
        plain.OnPointerClick(null!);
        // Still the one hint from the first button: the second, built without the hint flag, added
        // nothing.
        Assert.Single(_labels.shown);
    }

    /// <summary>
    /// The preference is stored before the button is enabled. The state component then sets the
    /// ready look and disables itself, although the one-second load is not over and no ad is ready.
    /// </summary>
    [Fact]
    public void With_ads_removed_the_state_leaves_the_ready_look_and_turns_itself_off()
    {
        PlayerPrefs.SetInt("adRemoved", 1);
        StartAds();
        var (ad, state, spinner, caption) = MakeButton();
        Assert.False(ad.isWaiting);
        Assert.False(state.enabled);
        Assert.False(spinner.activeSelf);
        Assert.True(caption.activeSelf);
    }

    /// <summary>
    /// Follows the same order as MakeButton, inactive until wired, but with the component that
    /// creates its own spinner from a template. The icon and text are children it hides while
    /// waiting.
    /// </summary>
    private (ButtonAdsPreloader preloader, Image icon, Text text) MakePreloaderButton()
    {
        var go = new GameObject("preloader button", typeof(RectTransform));
        go.SetActive(false);
        go.AddComponent<Button>();
        var p = go.AddComponent<ButtonAdsPreloader>();
        p.preloaderTemplate = Host.Templates.Get("UI/Spinner");
        var icon = new GameObject("icon", typeof(RectTransform)).AddComponent<Image>();
        icon.transform.SetParent(go.transform);
        var text = new GameObject("text", typeof(RectTransform)).AddComponent<Text>();
        text.transform.SetParent(go.transform);
        p.buttonImage = icon;
        p.buttonText = text;
        go.SetActive(true);
        return (p, icon, text);
    }

    [Fact]
    public void The_preloader_puts_a_spinner_on_the_button_until_an_ad_is_ready()
    {
        StartAds();
        var (p, icon, text) = MakePreloaderButton();
        Assert.True(p.isWaiting);
        Assert.NotNull(p.spinner);
        Assert.True(p.spinner!.GetComponent<Spinner>()!.shown);
        Assert.False(icon.gameObject.activeSelf);
        Assert.False(text.gameObject.activeSelf);
        // Held in a local so that the destroyed object can still be asked for IsDestroyed after
        // the preloader is done with it.
        var spinner = p.spinner;
        Host.RunUntil(() => Rewarded.IsReady, 600, Frame);
        // Long enough for the preloader to notice the ad and for its spinner to go before the icon
        // and text are checked.
        Run(0.4f);
        Assert.False(p.isWaiting);
        Assert.True(spinner.IsDestroyed);
        Assert.True(icon.gameObject.activeSelf);
        Assert.True(text.gameObject.activeSelf);
        Assert.True(p.GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Unlike AdButton, which keeps its ready look when ads are removed, this component deactivates
    /// the whole game object.
    /// </summary>
    [Fact]
    public void With_ads_removed_the_preloader_hides_its_whole_button()
    {
        PlayerPrefs.SetInt("adRemoved", 1);
        StartAds();
        var (p, _, _) = MakePreloaderButton();
        Assert.False(p.gameObject.activeSelf);
    }

    /// <summary>
    /// Panel mode works here without a Button, spinner or caption. At the first check about 0.6
    /// seconds have passed since start-up, less than the one-second load, so the ad panel is the
    /// one showing. After the load, half a second covers both the poll and the fade.
    /// </summary>
    [Fact]
    public void A_panel_button_cross_fades_its_panels()
    {
        StartAds();
        var go = new GameObject("panel button", typeof(RectTransform));
        go.SetActive(false);
        var ad = go.AddComponent<AdButton>();
        ad.buttonMode = AdButton.ButtonMode.Panel;
        ad.adPanel = new GameObject("ad", typeof(RectTransform)).AddComponent<CanvasGroup>();
        ad.defaultPanel = new GameObject("default", typeof(RectTransform)).AddComponent<CanvasGroup>();
        go.AddComponent<AdButtonState>();
        go.SetActive(true);
        Run(0.3f);
        Assert.Equal((1f, true), (ad.adPanel.alpha, ad.adPanel.gameObject.activeSelf));
        Assert.False(ad.defaultPanel.gameObject.activeSelf);
        Host.RunUntil(() => Rewarded.IsReady, 600, Frame);
        Run(0.5f);
        Assert.False(ad.adPanel.gameObject.activeSelf);
        Assert.Equal((1f, true), (ad.defaultPanel.alpha, ad.defaultPanel.gameObject.activeSelf));
    }
}
