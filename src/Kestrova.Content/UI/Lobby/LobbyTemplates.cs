/*
 * Fills the registry it is given with the lobby's build functions, each stored under a path. The
 * functions are passed as method groups, so no view is built by the calls in this method itself.
 * List items are keyed by path constants on their template classes, screens by a path made from
 * their controller's view name, and a few classes register their own sets. A screen that uses an
 * item asks for it with Templates.Get under the same constant, so the two sides cannot drift
 * apart.
 */
using Engine;
using Vantrel.UI;

namespace Kestrova.Content.UI;

/// <summary>The lobby's screen templates at "UI/" + view name + "/" + view name, and the list items they create.</summary>
public static class LobbyTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        LobbyBackgrounds.Register(templates);
        templates.Register(LobbyViewTemplate.RewardTemplatePath, LobbyViewTemplate.RewardElementTemplate);
        templates.Register(LobbyViewTemplate.LevelIconTemplatePath, LobbyViewTemplate.LevelIcon);
        templates.Register(LevelInfoViewTemplate.UnitTemplatePath, LevelInfoViewTemplate.UnitCard);
        templates.Register(BuildingsViewTemplate.CardTemplatePath, BuildingsViewTemplate.Card);
        templates.Register(BuildingUpgradeViewTemplate.StatTemplatePath, BuildingUpgradeViewTemplate.StatLine);
        templates.Register(BuildingUpgradeViewTemplate.BuffTemplatePath, BuildingUpgradeViewTemplate.BuffRow);
        templates.Register(ActiveAbilityCollectionViewTemplate.ElementTemplatePath, ActiveAbilityCollectionViewTemplate.Element);

        // The key comes from the controller's ViewName, the constant that a screen such as
        // LobbyViewTemplate also passes to ViewRoot, so a renamed view stays in step on both
        // sides.
        templates.Register(ControllerViews.TemplatePath(SettingsController.ViewName), SettingsViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(LobbyController.ViewName), LobbyViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(NavigationController.ViewName), NavigationViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(BaseStatsUpgradeController.ViewName), BaseStatsUpgradeViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(BuildingsController.ViewName), BuildingsViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(BuildingUpgradeController.ViewName), BuildingUpgradeViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(LevelInfoController.ViewName), LevelInfoViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(LockScreenController.ViewName), LockScreenViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(CharacterUnlockController.ViewName), CharacterUnlockViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(ActiveAbilityCollectionController.ViewName), ActiveAbilityCollectionViewTemplate.Build);
        // These classes add their own paths. OfferViewTemplates, for one, registers a content
        // line, the pop-up and the carousel.
        StoreViewTemplate.Register(templates);
        OfferViewTemplates.Register(templates);
        SummonViewTemplate.Register(templates);
        PromoCodeViewTemplate.Register(templates);
    }
}
