using Engine;
using Engine.UI;

namespace Kestrova;

/// <summary>One level icon of the season row.</summary>
public sealed class LevelProgressElement : Component
{
    public Image? icon;
}
