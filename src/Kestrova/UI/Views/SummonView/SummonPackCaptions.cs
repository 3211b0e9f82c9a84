using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The two summon packs' buttons and captions, shown on the heroes tab and again on the summon table.</summary>
internal static class SummonPackCaptions
{
    /// <summary>Enables the packs the player can pay for and writes both captions, again on every language switch.</summary>
    public static void Show(Button? pack1, Button? pack2, Text? caption1, Text? caption2, int[] prices, bool[] canUse,
        Func<int, int, bool, string> caption)
    {
        if (pack1 is not null) pack1.interactable = canUse[0];
        if (pack2 is not null) pack2.interactable = canUse[1];
        int price1 = prices[0], price2 = prices[1];
        bool use1 = canUse[0], use2 = canUse[1];
        if (caption1 is not null) LocalizedText.Show(caption1, () => caption(price1, BuildingsView.Pack1CardCount, use1));
        if (caption2 is not null) LocalizedText.Show(caption2, () => caption(price2, BuildingsView.Pack2CardCount, use2));
    }

    /// <summary>The pack's price and card count; a price the gems do not cover is written in red.</summary>
    public static string Caption(int price, int count, bool affordable, string textTerm, string textFormat, string noMoneyTerm, string noMoneyFormat)
    {
        var nf = LocWrapper.numberFormat;
        return affordable
            ? string.Format(nf, Format(textTerm, textFormat), price.ToFormattedString(), count)
            : string.Format(nf, Format(noMoneyTerm, noMoneyFormat), GameColors.Red().ToHex(), price.ToFormattedString(), count);
    }

    private static string Format(string term, string format) => term.Length > 0 ? LocWrapper.GetTranslation(term) : format;
}
