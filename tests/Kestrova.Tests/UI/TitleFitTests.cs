/*
 * Boots the whole game to the lobby and counts the laid-out lines of window titles. One test opens
 * the German resources pop-up as a player would meet it; the other writes each listed term into
 * each title band it finds, whether its window is open or not.
 */
using Engine;
using Engine.Services;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.UI;

/// <summary>Every window's title band holds its title on one line, in every language: a long title shrinks instead of wrapping.</summary>
public sealed class TitleFitTests : IDisposable
{
    /// <summary>
    /// Keys into the table of shown texts; a title whose key is missing here is not tried on the
    /// bands.
    /// </summary>
    private static readonly string[] Terms = ["Shop/NeedGems", "Settings/Title", "LevelInfo/Title", "Offer/Title", "Promo/Title"];

    private readonly GameDriver _game = new(seed: 3);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_german_resources_pop_up_has_its_title_on_one_line()
    {
        _game.BootToLobby();
        EngineServices.Get<Localization>().CurrentLanguage = "de";
        _game.Click(GameDriver.Screen<NavigationController>().GetNavigationButton(NavigationController.ShopTab));
        _game.RunSeconds(1f);
        var shop = GameDriver.Screen<StoreController>();
        shop.PrepareItemsPopUp(Settings.Get<StoreLibrary>()!.GetActiveStoreCategories().Take(1).ToList(), false).ShowPopUp();
        _game.RunSeconds(1f);
        // Lays the pop-up out now, so the line count is taken at the band's final size.
        Canvas.ForceUpdateCanvases();
        var title = shop.popUpView.titleText!.GetComponentInChildren<Text>()!;
        // Pins the German wording first, since a shorter English title could fit and prove
        // nothing.
        Assert.Equal("Nicht genug Edelsteine", title.text);
        Assert.Equal(1, title.layout.lineCount);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void Every_title_band_holds_every_window_title_on_one_line(string language)
    {
        _game.BootToLobby();
        Canvas.ForceUpdateCanvases();
        // Passing true includes inactive objects, which brings in the bands of closed windows.
        var bands = EngineObject.FindObjectsOfType<Text>(true).Where(t => t.name == "Title" && t.transform.parent?.name == "Title Panel").ToList();
        // Without this floor a renamed object would leave the loop empty and the test would pass
        // unchecked.
        Assert.True(bands.Count >= 5, $"only {bands.Count} title bands");
        var wrapped = new List<string>();
        foreach (var band in bands)
            foreach (var term in Terms)
            {
                band.text = ShownTexts.Table(language)[term];
                // Misfits are gathered instead of asserted one by one, so a single run names every
                // band and term that wraps.
                if (band.layout.lineCount != 1) wrapped.Add($"{band.transform.parent!.parent!.name}: \"{band.text}\" on {band.layout.lineCount} lines");
            }
        Assert.Empty(wrapped);
    }
}
