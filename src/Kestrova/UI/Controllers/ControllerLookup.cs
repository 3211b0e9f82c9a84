namespace Vantrel.UI;

/// <summary>Finds a screen controller by its class name, for screens that may not be part of the build.</summary>
public static class ControllerLookup
{
    /// <summary>The first controller, in creation order, whose class has that short name; null when none was created.</summary>
    public static IController? ByName(string typeName)
    {
        var list = Menu.controllers;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetType().Name == typeName) return list[i];
        return null;
    }
}
