using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>The colours of the game settings asset that mark better values and unaffordable prices.</summary>
public static class GameColors
{
    /// <exception cref="NullReferenceException">GameSettings is not in the settings registry.</exception>
    public static Color Green() => Require().greenColor;

    /// <exception cref="NullReferenceException">GameSettings is not in the settings registry.</exception>
    public static Color Red() => Require().redColor;

    private static GameSettings Require() =>
        Settings.Get<GameSettings>() ?? throw new NullReferenceException("GameSettings is not registered in Settings");
}
