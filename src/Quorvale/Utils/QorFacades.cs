using Engine;
using Quorvale.Inject;

namespace Quorvale.Utils;

/// <summary>The utility library's static facades, and the engine's below them, back to their start-up state.</summary>
public static class QorFacades
{
    public static void ResetAll()
    {
        EngineFacades.ResetAll();
        QorDebug.Reset();
        QorInject.Reset();
    }
}
