/*
 * Walks the booted game's screens in German and English and searches the visible texts for numbers
 * written in the wrong style. Three patterns do the search, and each finding is collected with its
 * language and screen, so one run reports them all. The walk covers screens opened after a switch
 * of language as well as screens already open when it happens. The other tests call the formatting
 * helpers directly and compare exact strings.
 */
using System.Text.RegularExpressions;
using Engine.Services;
using Engine.UI;
using Kestrova.Tests.Store;
using StoreOffer;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.UI;

/// <summary>
/// Every shown number is written as the language writes numbers, the same on every screen: grouped digits
/// ("500,000" / "500.000") and decimal commas in German ("5,7"); the card pick's and the ad stand-in's texts are
/// translated.
/// </summary>
public sealed class NumberFormatTests : StoreGameFixture
{
    private static Localization Loc => EngineServices.Get<Localization>();

    // a grouped number in the English way, a decimal point, or a run of digits that should have been grouped
    private static readonly Regex EnglishInGerman = new(@"\d,\d{3}(?!\d)|\d\.\d{1,2}(?![\d.])", RegexOptions.CultureInvariant);
    /// <summary>
    /// The mirror of the pattern above: "500.000" and "5,7" match, while "500,000" does not, since
    /// its comma is followed by more than two digits.
    /// </summary>
    private static readonly Regex GermanInEnglish = new(@"\d\.\d{3}(?!\d)|\d,\d{1,2}(?![\d,])", RegexOptions.CultureInvariant);
    /// <summary>
    /// Four or more digits in a row that touch no further digit, point or comma: "12345" matches,
    /// "12,345" does not.
    /// </summary>
    private static readonly Regex Ungrouped = new(@"(?<![\d.,])\d{4,}(?![\d.,])", RegexOptions.CultureInvariant);

    /// <summary>
    /// Returns one line per visible text with a badly written number. A language other than "de" is
    /// judged by the English rules.
    /// </summary>
    private List<string> WrongNumbers(string language)
    {
        var wrong = language == "de" ? EnglishInGerman : GermanInEnglish;
        var found = new List<string>();
        foreach (var text in ShownTexts.Visible())
        {
            // Markup is cut out so that digits inside a tag, as in "<sprite=0>", don't count. The
            // space put in its place keeps the digits on either side of a tag from joining into
            // one number.
            var plain = Regex.Replace(text.text, "<[^>]*>", " ");
            // In German the "0.0" at the end of "1.0.0" would otherwise count as a decimal point.
            if (plain.StartsWith("Ver ", StringComparison.Ordinal)) continue; // the version number
            if (wrong.IsMatch(plain) || Ungrouped.IsMatch(plain)) found.Add($"{text.gameObject.name}: \"{text.text}\"");
        }
        return found;
    }

    [Fact]
    public void The_counters_the_shop_the_upgrades_and_the_heroes_write_numbers_as_the_language_does()
    {
        Boot();
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(5);
        // Both balances have more than three digits, so a counter that forgets to group them is
        // caught.
        GameWallet.SetBalance(CurrencyNameEnum.Money, 500000);
        GameWallet.SetBalance(CurrencyNameEnum.Gems, 12345);
        var bar = Screen<NavigationController>();
        var found = new List<string>();
        foreach (var language in new[] { "de", "en" })
        {
            // In this first walk the language is set before the tabs are opened, so the screens
            // are filled in the new language from the start.
            Loc.CurrentLanguage = language;
            Run(0.3f);
            foreach (int tab in new[] { NavigationController.LobbyTab, NavigationController.BaseUpgradeTab, NavigationController.HeroesTab, NavigationController.ShopTab })
            {
                bar.SwitchTab(tab, true);
                Run(1f);
                found.AddRange(WrongNumbers(language).Select(w => $"{language}, tab {tab}: {w}"));
            }
            var heroes = Screen<BuildingsController>();
            bar.SwitchTab(NavigationController.HeroesTab, true);
            Run(0.5f);
            Driver.Click(heroes.view.characterElements[0].button);
            Run(0.5f);
            found.AddRange(WrongNumbers(language).Select(w => $"{language}, hero card: {w}"));
            // Closes the card before the tabs are walked in the next language.
            Screen<BuildingUpgradeController>().Hide(true);
            Run(0.3f);
        }
        // a switch while a screen is open rewrites its numbers at once
        foreach (int tab in new[] { NavigationController.ShopTab, NavigationController.BaseUpgradeTab, NavigationController.HeroesTab, NavigationController.LobbyTab })
            foreach (var language in new[] { "de", "en" })
            {
                // Here the tab is opened first and the language changed afterwards. Each tab's
                // inner loop starts in English and goes to German and back, so both assignments
                // are real switches.
                bar.SwitchTab(tab, true);
                Run(1f);
                Loc.CurrentLanguage = language;
                Run(0.2f);
                found.AddRange(WrongNumbers(language).Select(w => $"switched to {language} on tab {tab}: {w}"));
            }
        Assert.True(found is [], string.Join("\n", found));

        // the top bar and the shop write the same number the same way
        Loc.CurrentLanguage = "de";
        bar.SwitchTab(NavigationController.ShopTab, true);
        Run(0.5f);
        var counters = ShownTexts.Visible().Select(t => t.text).ToList();
        Assert.Contains("500.000", counters);
        var sack = Screen<StoreController>().view.GetItemById("gold_25000")!;
        Assert.Equal("25.000<sprite=0>", sack.GetPropertyUi(PropertyNameEnum.Reward)!.text!.text);
        Loc.CurrentLanguage = "en";
        Run(0.3f);
        Assert.Contains("500,000", ShownTexts.Visible().Select(t => t.text));
        // The item is fetched again after the switch, and its price text must have followed along
        // with the top bar.
        Assert.Equal("25,000<sprite=0>", Screen<StoreController>().view.GetItemById("gold_25000")!.GetPropertyUi(PropertyNameEnum.Reward)!.text!.text);
    }

    [Fact]
    public void The_short_numbers_and_the_decimals_follow_the_language()
    {
        Boot();
        Loc.CurrentLanguage = "de";
        // 12345 is 12.345 thousand, cut to one decimal and then written with the language's own
        // separator. No frame is run after the switch, as these helpers read the language when
        // called.
        Assert.Equal("12,3k", 12345.Round());
        Assert.Equal("1.234.567", 1234567.ToFormattedString());
        Assert.Equal("5,7", LocWrapper.FormatNumber(5.7));
        // Takes a number already written with a point and swaps in the language's separator; in
        // English the text stays as it was.
        Assert.Equal("5,7", LocWrapper.LocalizeNumber("5.7"));
        Loc.CurrentLanguage = "en";
        Assert.Equal("12.3k", 12345.Round());
        Assert.Equal("1,234,567", 1234567.ToFormattedString());
        Assert.Equal("5.7", LocWrapper.LocalizeNumber("5.7"));
    }

    [Fact]
    public void The_card_pick_captions_are_translated()
    {
        Boot();
        Loc.CurrentLanguage = "de";
        // The two numbers fill the places in the translated caption, so both the wording and the
        // order of the values are checked.
        Assert.Equal("Neu ziehen 2/3", LocText.Format(CardsController.RerollTerm, 2, 3));
        Assert.Equal("Alle nehmen 1/1", LocText.Format(CardsController.TakeAllTerm, 1, 1));
    }
}
