#if DEBUG
using Engine;
using Engine.Tasks;
using Kestrova;

namespace Vantrel;

/// <summary>Starts the promo service's apply flow, and adds scores to the current promo task.</summary>
[ConsoleCommand("Cheats/Promo Cheat")]
public sealed class PromoCheat : ConsoleCommand
{
    public bool applyPromoCode;
    public bool addScores;
    public int scoreAmount;

    public override void Execute()
    {
        if (applyPromoCode) PromoCodeService.ApplyPromoCode();
        if (addScores) Settings.Require<PromoSettings>().AddScores(scoreAmount);
    }
}
#endif
