/*
 * Registers the in-game, cards, debriefing and active-ability screens by pairing each template
 * path, made from its controller's ViewName, with the method that builds it. The Build methods are
 * passed uncalled, and the battle overlays register through their own class.
 */
using Engine;
using Vantrel.UI;

namespace Kestrova.Content.UI;

/// <summary>The screen templates of the battle screens, at "UI/" + view name + "/" + view name.</summary>
public static class BattleScreenTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(ControllerViews.TemplatePath(InGameController.ViewName), InGameViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(CardsController.ViewName), CardsViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(DebriefingController.ViewName), DebriefingViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(ActiveAbilityController.ViewName), ActiveAbilityViewTemplate.Build);
        BattleOverlayTemplates.Register(templates);
    }
}
