/*
 * Creates the framework's screen controllers through a menu, using the templates the fixture
 * registered with the host, and checks their order, their silent hidden start and the failure when
 * a template is absent.
 */
using Engine;
using Vantrel.UI;

namespace Kestrova.Tests.UI;

/// <summary>The framework's own screens created through the registry from their registered templates.</summary>
public sealed class RegistryTests : UiFixture
{
    [Fact]
    public void The_screens_are_made_from_their_templates_in_order_and_hidden_without_notifications()
    {
        Assert.True(Host.Templates.Contains("UI/TransitionView/TransitionView"));
        Assert.True(Host.Templates.Contains("UI/DialogView/DialogView"));
        int hides = 0;
        // Assigned before anything is created, so a hide announced during creation would be
        // counted as well.
        UIView.onUIViewAction = (_, type) => { if (type == UIViewBehaviorType.Hide) hides++; };

        var menu = new Menu();
        var transition = menu.Create<TransitionController>();
        var dialog = menu.Create<DialogController>();
        Menu.InitializeControllers();

        Assert.Equal(new IController[] { transition, dialog }, Menu.controllers);
        Assert.Equal(0, hides);
        Assert.True(transition.view.IsHidden);
        Assert.True(dialog.view.IsHidden);
        // The cover stays the first sibling although the dialog was created after it.
        Assert.Equal(0, transition.view.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_controller_without_its_template_fails_and_is_not_registered()
    {
        Host.Templates.Clear();
        // The failed create must leave nothing behind for the static lookup below.
        Assert.Throws<KeyNotFoundException>(() => new Menu().Create<DialogController>());
        Assert.Null(Menu.Get<DialogController>());
    }
}
