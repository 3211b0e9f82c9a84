/*
 * Configures a dialog through its chained setters, shows it and presses its widgets with the
 * simulated pointer. The constructor creates the dialog through the menu registry and subscribes
 * to its close event; the callbacks given by the tests write to the same _calls list, so one
 * comparison proves their order. SetLayout has to come before the other content setters, and
 * frames are run between Show and a click. Visibility passes through Showing and Hiding when a
 * change is animated, and much of what is checked depends on which of these states a press meets.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel.UI;

namespace Kestrova.Tests.UI;

/// <summary>The modal dialog on its real template: configuration, the order of its callbacks and its reset after each hide.</summary>
public sealed class DialogTests : UiFixture
{
    private readonly DialogController _dialog;
    private readonly List<string> _calls = new();

    public DialogTests()
    {
        // Create also registers the controller, which is why Menu.Get later returns this same
        // instance.
        _dialog = new Menu().Create<DialogController>();
        // This subscription lasts as long as the dialog, unlike the callback given to SetOnClose,
        // which serves for one closing only.
        _dialog.EventClose += () => _calls.Add("EventClose");
    }

    private DialogView View => _dialog.view;

    /// <summary>
    /// Slots fill in the order of the SetButton calls, so index 0 is the first button configured.
    /// </summary>
    private Vector2 SlotCentre(int index) => CentreOf(View.buttons[index].button!.GetComponent<RectTransform>()!);

    private void ShowQuestion(bool instant = true)
    {
        _dialog.SetLayout(DialogLayotName.Description)
            .SetTitleText("Exit")
            .SetDescription("Exit level?")
            .SetButton("Exit", () => _calls.Add("Exit"))
            .SetButton("Stay", () => _calls.Add("Stay"))
            .SetOnClose(() => _calls.Add("onClose"))
            .Show(instant);
        // Frames pass here before any test works out a slot's centre and clicks it.
        Run(2);
    }

    [Fact]
    public void Created_by_the_registry_the_dialog_is_hidden_quietly_under_the_main_canvas()
    {
        Assert.Same(_dialog, Menu.Get<DialogController>());
        Assert.Equal(VisibilityState.NotVisible, View.Visibility);
        Assert.False(_dialog.isVisible);
        Assert.Same(MainCanvas.transform, View.transform.parent);
        Assert.Equal(0, View.lastButtonIndex);
        Assert.All(View.buttons, b => Assert.False(b.button!.gameObject.activeSelf));
    }

    [Fact]
    public void A_button_press_runs_its_callback_then_the_close_event_then_the_close_callback_and_hides()
    {
        ShowQuestion();
        Assert.True(_dialog.isVisible);

        Click(SlotCentre(0));
        Assert.Equal(["Exit", "EventClose", "onClose"], _calls);
        // The callbacks have all run by now although the hide has only begun, so they must not
        // assume that the dialog is gone.
        Assert.Equal(VisibilityState.Hiding, View.Visibility);

        // Half a second outlasts the hide animation; the buttons and the active layout are reset
        // only with its end.
        RunSeconds(0.5f);
        Assert.Equal(VisibilityState.NotVisible, View.Visibility);
        Assert.All(View.buttons, b => Assert.False(b.button!.gameObject.activeSelf));
        Assert.Null(View.activeLayot);

        // the close callback was one-shot, and the next question fills slot 0 again
        _calls.Clear();
        // SetOnClose is left out on purpose: a close callback surviving from the first question
        // would show up as an extra "onClose".
        _dialog.SetLayout(DialogLayotName.Description).SetButton("OK", () => _calls.Add("OK")).Show(true);
        // The value is the next free slot, so it is 0 after a reset and 1 after one SetButton.
        Assert.Equal(1, View.lastButtonIndex);
        Run(2);
        Click(SlotCentre(0));
        Assert.Equal(["OK", "EventClose"], _calls);
    }

    [Fact]
    public void The_close_button_and_the_scrim_close_without_a_button_callback_unless_the_close_button_is_off()
    {
        ShowQuestion();
        Click(CentreOf((RectTransform)View.closeButton!.transform));
        Assert.Equal(["EventClose", "onClose"], _calls);
        RunSeconds(0.5f);

        _calls.Clear();
        ShowQuestion();
        // Switching the close button off also stops a click on the scrim, at (10, 10), from
        // closing the dialog.
        _dialog.ShowCloseButton(false);
        Assert.False(View.closeButton.gameObject.activeSelf);
        Click(new Vector2(10f, 10f));
        Assert.Empty(_calls);

        _dialog.ShowCloseButton(true);
        Click(new Vector2(10f, 10f));
        Assert.Equal(["EventClose", "onClose"], _calls);
    }

    [Fact]
    public void Hide_does_nothing_while_the_dialog_is_still_showing_and_a_press_then_keeps_it_open()
    {
        _dialog.SetLayout(DialogLayotName.Description).SetButton("A", () => _calls.Add("A")).Show(false);
        Assert.True(_dialog.isVisible);
        // A hide asked for during the show animation is dropped, not queued.
        _dialog.Hide(false);
        Assert.Equal(VisibilityState.Showing, View.Visibility);

        Run(2);
        Click(SlotCentre(0));
        // The press runs its callback and the close event, but the hide behind them is ignored. A
        // button callback can therefore run more than once for one showing.
        Assert.Equal(["A", "EventClose"], _calls);
        Assert.True(_dialog.isVisible);

        RunSeconds(0.5f);
        // With the show animation over, the same button works again and this time the hide begins.
        Click(SlotCentre(0));
        Assert.Equal(["A", "EventClose", "A", "EventClose"], _calls);
        Assert.Equal(VisibilityState.Hiding, View.Visibility);
    }

    [Fact]
    public void The_toggle_hands_its_value_to_its_callback_once_on_close()
    {
        _dialog.SetLayout(DialogLayotName.Description)
            .SetButton("OK", null)
            .SetToggle(true, "Don't ask again", v => _calls.Add("toggle " + v))
            .Show(true);
        Run(2);
        Assert.True(View.toggle!.gameObject.activeSelf);
        Assert.Equal("Don't ask again", View.toggleText!.text);

        // The click turns the toggle from true to false without calling anything. Its callback
        // waits for the close and receives the final value, after the close event.
        Click(CentreOf(View.toggle.targetGraphic!.rectTransform));
        Assert.False(View.toggle.isOn);
        Click(SlotCentre(0));
        Assert.Equal(["EventClose", "toggle False"], _calls);
    }

    [Fact]
    public void The_caption_margin_makes_room_for_an_icon()
    {
        var icon = Sprite.Create("icon", Texture2D.FromPixels("icon", 1, 1, [255, 255, 255, 255]));
        _dialog.SetLayout(DialogLayotName.IconTopDescription).SetButton("Plain", null).SetButton("With icon", null, icon);
        var plain = View.buttons[0];
        var withIcon = View.buttons[1];
        // The left margin is 20 without an icon and 100 with one, so the caption starts 80 further
        // in.
        Assert.Equal(20f, plain.buttonText!.rectTransform.offsetMin.X);
        Assert.False(plain.buttonImage!.gameObject.activeSelf);
        Assert.Equal(100f, withIcon.buttonText!.rectTransform.offsetMin.X);
        Assert.True(withIcon.buttonImage!.gameObject.activeSelf);
        Assert.Same(icon, withIcon.buttonImage.sprite);
    }

    [Fact]
    public void Configuration_errors_name_what_is_missing()
    {
        // No layout is chosen on a fresh dialog, so there is no widget to take the text.
        var noLayout = Assert.Throws<NullReferenceException>(() => _dialog.SetDescription("text"));
        Assert.Equal("Need set Dialog Layout first.", noLayout.Message);

        var unknown = Assert.Throws<NullReferenceException>(() => _dialog.SetLayout(DialogLayotName.None));
        Assert.Equal("Layout None not found in dialogLayouts.", unknown.Message);

        // Two calls use up slots 0 and 1; the third asks for index 2 and fails.
        _dialog.SetLayout(DialogLayotName.IconSmallLeftDescriptionText).SetDialogText("second").SetButton("1", null).SetButton("2", null);
        var third = Assert.Throws<IndexOutOfRangeException>(() => _dialog.SetButton("3", null));
        Assert.Equal("Not enought button for index 2 in buttons.", third.Message);
        Assert.Throws<IndexOutOfRangeException>(() => _dialog.SetButtonAdPreloader(5, true));
    }

    [Fact]
    public void Only_the_chosen_layout_shows_and_its_widgets_take_the_texts()
    {
        _dialog.SetLayout(DialogLayotName.IconSmallLeftDescriptionText).SetDescription("desc").SetDialogText("more");
        // Walks every layout, so one left active from elsewhere fails as surely as a missing one.
        foreach (var layout in View.dialogLayots)
            Assert.Equal(layout.layoutName == DialogLayotName.IconSmallLeftDescriptionText, layout.container!.activeSelf);
        Assert.True(View.activeLayot!.needShowIcon);
        Assert.True(View.activeLayot.needShowText);
        Assert.Equal("desc", View.activeLayot.descriptionText!.text);
        Assert.Equal("more", View.activeLayot.dialogText!.text);
    }
}
