using Kestrova;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// The framework's static facades, and those of the layers below it, back to their start-up state. Most keep their
/// state on the host (<see cref="Engine.HostLocal{T}"/>) and need no reset; those listed also keep a copy for code
/// outside every host.
/// </summary>
public static class VantrelFacades
{
    public static void ResetAll()
    {
        QorFacades.ResetAll();
        SaveableScriptable.ResetReloadEvent();
        LocWrapper.Reset();
        Network.Reset();
        RandomHelper.Reset();
    }
}
