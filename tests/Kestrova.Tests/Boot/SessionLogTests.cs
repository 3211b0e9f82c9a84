using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Boot;

/// <summary>
/// A player's ordinary session on the real content, headless: boot, two whole battles from the play button,
/// every tab of the lobby. Its log holds no error and no sound the content asks for that is not shipped.
/// </summary>
public sealed class SessionLogTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 77, pressButtons: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_normal_session_logs_no_error_and_no_missing_clip()
    {
        _game.BootToLobby();
        for (int i = 0; i < 2; i++)
        {
            _game.RunToLobby(_game.PlayFromLobby(), 900f);
            _game.WaitForLobby();
        }
        var bar = GameDriver.Screen<NavigationController>();
        foreach (int tab in new[] { NavigationController.BaseUpgradeTab, NavigationController.HeroesTab, NavigationController.ShopTab, NavigationController.AbilitiesTab, NavigationController.LobbyTab })
        {
            if (bar.view.IsTabLocked(tab)) continue;
            _game.Click(bar.view.tabs[tab].button);
            _game.RunSeconds(1f);
            Assert.Equal(tab, bar.activeTab);
        }

        Assert.Equal(2, _game.Debriefings);
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
        var missing = _game.Messages.Where(m => m.Contains("Can't find clip", StringComparison.Ordinal)).Distinct().ToList();
        Assert.True(missing is [], string.Join("\n", missing));
    }
}
