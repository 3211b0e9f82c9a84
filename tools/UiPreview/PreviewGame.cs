using Engine;
using Engine.UI;

namespace Kestrova;

/// <summary>
/// Stands in for the bootstrapper in this viewer: the screens take only its main canvas from the container,
/// and the real one needs the whole main scene.
/// </summary>
public sealed class Game : Component
{
    public Canvas? canvas;
}
