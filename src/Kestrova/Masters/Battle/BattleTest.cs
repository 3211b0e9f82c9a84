using Engine;

namespace Kestrova;

/// <summary>A placeholder of the battle scene with no behaviour.</summary>
public sealed class BattleTest : Component
{
}
