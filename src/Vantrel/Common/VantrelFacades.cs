using Kestrova;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>The framework's static facades, and those of the layers below it, back to their start-up state.</summary>
public static class VantrelFacades
{
    public static void ResetAll()
    {
        QorFacades.ResetAll();
        Settings.Reset();
        SaveableScriptable.ResetReloadEvent();
        RemoteConfig.Reset();
        LocWrapper.Reset();
        SimpleHaptic.Reset();
        SaveableTimer.Reset();
        SaveableTimerGameTime.Reset();
        PlayerSpendingLogger.Reset();
        Network.Reset();
        RandomHelper.Reset();
    }
}
