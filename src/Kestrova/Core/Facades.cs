using Engine;
using Quorvale.Cameras;
using Quorvale.Inject;
using Quorvale.Utils;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Every static facade of the game and the layers below it, back to its start-up state. A host that is made
/// again in the same process (the tests make one per case) calls this before and after; a new facade is added here.
/// </summary>
public static class Facades
{
    public static void ResetAll()
    {
        // engine
        Engine.Assets.Reset();
        Rng.Reset();
        // utility library
        QorDebug.Reset();
        QorInject.Reset();
        QorCameraShake.ResetStatics();
        // framework
        Settings.Reset();
        SaveableScriptable.ResetReloadEvent();
        StatsWrapper.Reset();
        AdWrapper.Reset();
        RemoteConfig.Reset();
        PromoCodeService.Reset();
        LocWrapper.Reset();
        InputManager.ResetStatics();
        SimpleHaptic.Reset();
        TimeScaleWrapper.Reset();
        SaveableTimer.Reset();
        SaveableTimerGameTime.Reset();
        PlayerSpendingLogger.Reset();
        Network.Reset();
        GameWallet.Reset();
        RandomHelper.Reset();
        Menu.Reset();
        UIView.ResetStatics();
        // game
        TimeSpent.ResetInstance();
    }
}
