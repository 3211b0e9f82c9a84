using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>The colours of the game settings asset that mark better values and unaffordable prices.</summary>
public static class GameColors
{
    /// <exception cref="NullReferenceException">GameSettings is not in the settings registry.</exception>
    public static Color Green() => Settings.Require<GameSettings>().greenColor;

    /// <exception cref="NullReferenceException">GameSettings is not in the settings registry.</exception>
    public static Color Red() => Settings.Require<GameSettings>().redColor;
}
