#if DEBUG
using System.Globalization;
using Engine;

namespace Vantrel;

/// <summary>The ad service's debugging and consent screens; the desktop's stand-in has neither, and says so.</summary>
[ConsoleCommand("Cheats/Ad SDK Cheat")]
public sealed class AdSdkCheat : ConsoleCommand
{
    public bool showMediationDebugger;
    public bool showGdpr;

    public override void Execute()
    {
        if (showMediationDebugger) Debug.LogWarning("ShowMediationDebugger: the ad stand-in has no mediation debugger");
        if (!showGdpr) return;
        Debug.Log("LoadAndShowCmpFlow: start");
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "LoadAndShowCmpFlow: error = {0} error.CmpMessage = {1} error.Message = {2}", 1, "no consent platform", "the ad stand-in shows no consent flow"));
    }
}
#endif
