using Engine;
using Vantrel.UI;

namespace Kestrova.Content.UI;

/// <summary>The screen templates of the UI framework, at "UI/" + view name + "/" + view name.</summary>
public static class UiTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(PreloaderTemplates.DotPath, PreloaderTemplates.BuildDot);
        templates.Register(PreloaderTemplates.SpinnerPath, () => PreloaderTemplates.BuildSpinner());
        templates.Register(ControllerViews.TemplatePath(TransitionController.ViewName), TransitionViewTemplate.Build);
        templates.Register(ControllerViews.TemplatePath(DialogController.ViewName), DialogViewTemplate.Build);
    }
}
