using Engine;
using Kestrova;

namespace Vantrel.UI;

/// <summary>How every screen controller makes its view: the template at "UI/" + view name + "/" + view name under the main canvas.</summary>
public static class ControllerViews
{
    public static string TemplatePath(string viewName) => "UI/" + viewName + "/" + viewName;

    /// <exception cref="InvalidOperationException">The bootstrapper has no main canvas.</exception>
    public static Transform CanvasOf(Game game) =>
        (game.canvas ?? throw new InvalidOperationException("Game: the main canvas is not set, so no screen can be created")).transform;

    /// <summary>Creates the view from its template under the main canvas.</summary>
    public static T Create<T>(Game game, string viewName) where T : Component =>
        ObjectFactory.Create<T>(TemplatePath(viewName), CanvasOf(game));
}
