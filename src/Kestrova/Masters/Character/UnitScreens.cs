using System.Numerics;

namespace Kestrova;

/// <summary>What a unit shows through the combat-text screen: a floating number at a world position.</summary>
public interface ICombatTextDisplay
{
    void Show(Vector3 position, string text, bool crit);
}

/// <summary>What a unit turned into energy flies to: the world position of the battle screen's energy bar.</summary>
public interface IEnergyBarTarget
{
    Vector3 GetEnegryBarPosition();
}

/// <summary>
/// How unit parts reach the battle screens they use: the registered screen controllers that offer these
/// contracts. Without them (headless runs before the screens exist) no numbers are shown and energy trails
/// fly to the unit's own position.
/// </summary>
public static class UnitScreens
{
    public static ICombatTextDisplay? GetCombatText() => Menu.Get<ICombatTextDisplay>();

    public static IEnergyBarTarget? GetEnergyBar() => Menu.Get<IEnergyBarTarget>();
}
