/*
 * Builds a modal question through chained setters that write straight into the template's widgets,
 * then shows it and reports how it was answered. SetLayout has to run before SetDescription,
 * SetDialogText or SetIcon, because those write into the active layout, while successive SetButton
 * calls advance a shared slot index. Show hooks up the clicks: an action button runs its own
 * callback and then joins the hide and close buttons in CloseHandler, which raises EventClose and
 * hands over the toggle state. A click does not hide the view by itself; Hide unhooks the clicks
 * and starts the hide, whose finish runs ResetDialog for the next question.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantrel.UI;

/// <summary>
/// The modal dialog's view: a title, one of several content layouts, button slots filled in screen order, an
/// optional toggle, a close button and a hide button. Every finished hide resets the slots and the layout
/// choice, so each question is configured from scratch.
/// </summary>
public sealed class DialogView : UIView
{
    /// <summary>One content layout of the template (the name is spelled so).</summary>
    [Serializable]
    public sealed class DialogLayot
    {
        public DialogLayotName layoutName;
        public GameObject? container;
        public Image? iconImage;
        public Text? descriptionText;
        public Text? dialogText;

        /// <summary>
        /// Derived from layoutName alone, so it can be true while iconImage is null.
        /// </summary>
        public bool needShowIcon => layoutName is DialogLayotName.IconTopDescription or DialogLayotName.IconLeftDescription or DialogLayotName.IconSmallLeftDescriptionText;
        public bool needShowText => layoutName == DialogLayotName.IconSmallLeftDescriptionText;
    }

    /// <summary>One action button slot.</summary>
    [Serializable]
    public sealed class DialogButton
    {
        public event Action? EventClick;
        public Button? button;
        public Image? buttonImage;
        public Text? buttonText;
        public ButtonEffects? buttonEffects;
        public ButtonAdsPreloader? buttonAdsPreloader;
        public Action? callback;

        /// <summary>
        /// The slot's own callback runs before EventClick, so the action is done by the time
        /// CloseHandler, subscribed to EventClick while the dialog is shown, raises EventClose.
        /// </summary>
        internal void OnClick()
        {
            callback?.Invoke();
            EventClick?.Invoke();
        }
    }

    public const float TEXT_MARGIN = 20f;
    public const float TEXT_MARGIN_WITH_ICON = 100f;

    public event Action? EventClose;

    public Button? hideButton;
    public Button? closeButton;
    public Text? titleText;
    public DialogLayot[] dialogLayots = [];
    public DialogButton[] buttons = [];
    public Toggle? toggle;
    public Text? toggleText;

    /// <summary>
    /// Index of the next free slot and, equally, the number of slots filled since the last reset:
    /// after two SetButton calls it is 2 and slots 0 and 1 are in use.
    /// </summary>
    private int _lastButtonIndex;
    private DialogLayot? _activeLayot;
    private GameObject? _titlePanel;
    /// <summary>
    /// Waits for the first close after SetToggle; CloseHandler clears it as it is used.
    /// </summary>
    private Action<bool>? _toggleCallback;

    public int lastButtonIndex => _lastButtonIndex;
    public DialogLayot? activeLayot => _activeLayot;

    protected override void Awake()
    {
        base.Awake();
        // The title's parent object is treated as its panel, so SetTitleText can switch on the
        // whole panel and not just the text; it stays null when there is no title or no parent.
        _titlePanel = titleText?.transform.parent?.gameObject;
        ResetDialog();
    }

    /// <summary>
    /// Subscribed only while the component is enabled, and removed in OnDisable so that repeated
    /// enabling does not stack up resets.
    /// </summary>
    protected override void OnEnable() => hideBehavior.OnFinished += ResetDialog;

    protected override void OnDisable() => hideBehavior.OnFinished -= ResetDialog;

    /// <summary>Empties every slot and forgets the layout choice; layouts, title and close button stay as they are.</summary>
    public void ResetDialog()
    {
        foreach (var slot in buttons)
        {
            slot.button?.gameObject.SetActive(false);
            if (slot.buttonEffects is not null) slot.buttonEffects.overrideClickSound = "";
        }
        _lastButtonIndex = 0;
        _activeLayot = null;
        toggle?.gameObject.SetActive(false);
    }

    /// <exception cref="NullReferenceException">The template has no layout of that name.</exception>
    public DialogView SetLayout(DialogLayotName name)
    {
        // All containers go dark first, so switching layouts never leaves two visible. The first
        // entry with the name wins; when none matches, the exception leaves every container hidden
        // and no layout active.
        foreach (var layout in dialogLayots) layout.container?.SetActive(false);
        _activeLayot = null;
        foreach (var layout in dialogLayots)
            if (layout.layoutName == name) { _activeLayot = layout; break; }
        if (_activeLayot is null) throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Layout {0} not found in dialogLayouts.", name));
        _activeLayot.container?.SetActive(true);
        return this;
    }

    public DialogView SetTitleText(string text)
    {
        Require(titleText, nameof(titleText)).text = text;
        _titlePanel?.SetActive(true);
        return this;
    }

    public DialogView SetDescription(string text)
    {
        Require(Layout().descriptionText, "descriptionText").text = text;
        return this;
    }

    public DialogView SetDialogText(string text)
    {
        Require(Layout().dialogText, "dialogText").text = text;
        return this;
    }

    public DialogView SetIcon(Sprite? icon)
    {
        Require(Layout().iconImage, "iconImage").sprite = icon;
        return this;
    }

    /// <summary>Fills the next slot, in screen order.</summary>
    /// <exception cref="IndexOutOfRangeException">Every slot is taken.</exception>
    public DialogView SetButton(string text, Sprite? icon, string? clickSound, Action? callback)
    {
        // Slot throws before anything is changed, so a call too many leaves the filled slots and
        // the index as they were. With three slots, the fourth call asks for index 3 and fails.
        var slot = Slot(_lastButtonIndex);
        if (slot.buttonText is { } label)
        {
            label.text = text;
            var rt = label.rectTransform;
            // Only the left edge moves, making room for the icon: 20 without one, 100 with one.
            // The bottom offset is kept.
            rt.offsetMin = new Vector2(icon is null ? TEXT_MARGIN : TEXT_MARGIN_WITH_ICON, rt.offsetMin.Y);
        }
        if (slot.buttonImage is { } image)
        {
            image.sprite = icon;
            image.gameObject.SetActive(icon is not null);
        }
        slot.button?.gameObject.SetActive(true);
        if (slot.buttonEffects is not null) slot.buttonEffects.overrideClickSound = clickSound ?? "";
        // Switched off on each fill so a reused slot does not inherit it;
        // SetButtonAdPreloader(index, true) therefore has to come after the SetButton call for
        // that slot.
        if (slot.buttonAdsPreloader is not null) slot.buttonAdsPreloader.enabled = false;
        slot.callback = callback;
        _lastButtonIndex++;
        return this;
    }

    /// <exception cref="IndexOutOfRangeException">No slot has that index.</exception>
    public DialogView SetButtonAdPreloader(int index, bool value)
    {
        var slot = Slot(index);
        if (slot.buttonAdsPreloader is not null) slot.buttonAdsPreloader.enabled = value;
        return this;
    }

    public DialogView SetToggle(bool value, string text, Action<bool>? callback)
    {
        var t = Require(toggle, nameof(toggle));
        t.gameObject.SetActive(true);
        t.isOn = value;
        if (toggleText is not null) toggleText.text = text;
        // The callback is not told of each flip of the toggle; it gets the state the toggle has
        // when a button closes the dialog.
        _toggleCallback = callback;
        return this;
    }

    public DialogView ShowCloseButton(bool value)
    {
        // The close button disappears entirely, whereas the hide button stays active and merely
        // stops reacting.
        closeButton?.gameObject.SetActive(value);
        if (hideButton is not null) hideButton.interactable = value;
        return this;
    }

    public void Show(bool instant)
    {
        // Removing first keeps a second Show without a Hide between from subscribing twice, which
        // would run callbacks and EventClose twice per click.
        RemoveHandlers();
        AddHandlers();
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        // Unhooked before the hide starts, so clicks made while the view is still on its way out
        // do nothing.
        RemoveHandlers();
        HideView(instant);
    }

    private void AddHandlers()
    {
        hideButton?.onClick.AddListener(CloseHandler);
        closeButton?.onClick.AddListener(CloseHandler);
        foreach (var slot in buttons)
        {
            slot.button?.onClick.AddListener(slot.OnClick);
            // Routes every action button into the same closing path as the close button.
            slot.EventClick += CloseHandler;
        }
    }

    private void RemoveHandlers()
    {
        hideButton?.onClick.RemoveListener(CloseHandler);
        closeButton?.onClick.RemoveListener(CloseHandler);
        foreach (var slot in buttons)
        {
            slot.button?.onClick.RemoveListener(slot.OnClick);
            slot.EventClick -= CloseHandler;
        }
    }

    private void CloseHandler()
    {
        EventClose?.Invoke();
        var callback = _toggleCallback;
        if (callback is null) return;
        // Cleared before the call, so the callback runs once per SetToggle even if it leads back
        // into this handler. A missing toggle counts as off.
        _toggleCallback = null;
        callback(toggle is not null && toggle.isOn);
    }

    private DialogLayot Layout() => _activeLayot ?? throw new NullReferenceException("Need set Dialog Layout first.");

    private DialogButton Slot(int index) =>
        index >= 0 && index < buttons.Length
            ? buttons[index]
            : throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "Not enought button for index {0} in buttons.", index));

    /// <summary>
    /// Turns a widget left unassigned in the template into an error naming the object and the
    /// field, instead of a bare null failure in the setter.
    /// </summary>
    private T Require<T>(T? widget, string what) where T : class =>
        widget ?? throw new InvalidOperationException($"DialogView on {gameObject.name}: {what} is not set in the template");
}
