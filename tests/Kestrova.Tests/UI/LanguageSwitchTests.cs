using Engine.Services;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.UI;

/// <summary>
/// A change of language rewrites every text on every open screen at once: after each switch no shown text is
/// left in the language switched away from, in the lobby's tabs, the battle's head-up display, an open card pick
/// and an open debriefing.
/// </summary>
public sealed class LanguageSwitchTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 11);

    public void Dispose() => _game.Dispose();

    private readonly List<string> _found = new();

    private static Localization Loc => EngineServices.Get<Localization>();

    /// <summary>Switches to German and back, a frame after each, and names what either switch left behind.</summary>
    private void SwitchBothWays(string where)
    {
        Switch("en", "de", where);
        Switch("de", "en", where);
    }

    private void Switch(string from, string to, string where)
    {
        var before = ShownTexts.Snapshot();
        Loc.CurrentLanguage = to;
        _game.Step();
        _found.AddRange(ShownTexts.Stale(from, to).Concat(ShownTexts.Untranslated(before, to)).Select(s => $"{where} ({to}): {s}"));
    }

    [Fact]
    public void Every_lobby_tab_follows_a_switch_at_once()
    {
        _game.BootToLobby();
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(5);
        var bar = GameDriver.Screen<NavigationController>();
        bar.Hide();
        _game.RunSeconds(1f);
        bar.Show();
        _game.RunSeconds(1f);
        SwitchBothWays("the lobby tab");
        _game.Click(GameDriver.Screen<LobbyController>().view.unitsButton);
        _game.RunSeconds(0.5f);
        Assert.True(GameDriver.Screen<LevelInfoController>().isVisible);
        SwitchBothWays("the level's enemies");
        GameDriver.Screen<LevelInfoController>().Hide(true);
        foreach (int tab in new[] { NavigationController.AbilitiesTab, NavigationController.BaseUpgradeTab, NavigationController.HeroesTab, NavigationController.ShopTab })
        {
            _game.Click(bar.view.tabs[tab].button);
            _game.RunSeconds(1f);
            Assert.Equal(tab, bar.activeTab);
            SwitchBothWays("tab " + tab);
        }

        _game.Click(bar.view.tabs[NavigationController.HeroesTab].button);
        _game.RunSeconds(1f);
        var heroes = GameDriver.Screen<BuildingsController>();
        _game.Click(heroes.view.characterElements[0].button);
        _game.RunSeconds(0.5f);
        Assert.True(GameDriver.Screen<BuildingUpgradeController>().isVisible);
        SwitchBothWays("the hero card");

        // and as a player does it: in the settings window, over the hero card
        var settings = GameDriver.Screen<SettingsController>();
        settings.Show(false);
        _game.RunSeconds(0.5f);
        var before = ShownTexts.Snapshot();
        settings.view.languageDropDown!.value = settings.languages.ToList().IndexOf("de");
        _game.Step();
        before.Remove(settings.view.versionText!); // "Ver 1.0.0 (build 1)" is the same in every language
        _found.AddRange(ShownTexts.Stale("en", "de").Concat(ShownTexts.Untranslated(before, "de")).Select(s => "the settings window (de): " + s));
        Assert.True(_found is [], string.Join("\n", _found));
        Assert.DoesNotContain(_game.Messages, m => m.StartsWith("Localization: no text for term", StringComparison.Ordinal));
    }

    [Fact]
    public void The_battle_its_card_pick_and_its_debriefing_follow_a_switch_at_once()
    {
        _game.BootToLobby();
        var battle = _game.Play(0);
        var cards = GameDriver.Screen<CardsController>();
        Assert.True(_game.StepUntil(() => cards.isVisible && cards.view.canSelectCard, 20f));
        _game.RunSeconds(0.5f);
        SwitchBothWays("the first card pick");
        _game.PickCard();
        _game.RunUntil(() => GameDriver.Screen<InGameController>().view.IsVisible && !cards.isVisible, 10f);
        _game.RunSeconds(2f);
        SwitchBothWays("the battle");
        // the label announcing the last wave speaks the language of its moment
        var labels = GameDriver.Screen<FlyingLabelController>().view!;
        string Announced() => labels.PoolOf(BattleEnemies.WaveLabelKind).FirstOrDefault(l => l.gameObject.activeInHierarchy)?.labelText?.text ?? "";
        _game.RunUntil(() => Announced() == "", 10f); // the first wave's label has flown
        Loc.CurrentLanguage = "de";
        _game.RunUntil(() => Announced() != "", 200f);
        Assert.Equal("Letzte Welle", Announced());
        Loc.CurrentLanguage = "en";
        var debriefing = GameDriver.Screen<DebriefingController>();
        _game.RunUntil(() => debriefing.isVisible, 400f);
        _game.RunSeconds(4f); // every damage row is in
        SwitchBothWays("the debriefing");
        Assert.True(_found is [], string.Join("\n", _found));
        Assert.DoesNotContain(_game.Messages, m => m.StartsWith("Localization: no text for term", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every name and text of the content that a screen shows (heroes and their bonuses, units, cards and their
    /// abilities, base upgrades, seasons) is in both tables, under its English wording, and both tables hold the same terms.
    /// </summary>
    [Fact]
    public void Every_content_text_a_screen_shows_has_both_languages()
    {
        _game.Boot();
        var shown = new List<string>();
        foreach (var hero in Settings.Get<BuildingLibrary>()!.buildings)
        {
            shown.Add(hero.title);
            shown.AddRange(hero.buffs.Select(b => b.description));
        }
        foreach (var unit in Settings.Get<CharacterLibrary>()!.characters) shown.AddRange([unit.title, unit.description]);
        foreach (var card in Settings.Get<CardLibrary>()!.GetAllCards())
        {
            shown.Add(card.cardTitle);
            foreach (var ability in card.abilities) shown.AddRange([ability.title, ability.description]);
        }
        foreach (var upgrade in Settings.Get<BaseStatsData>()!.upgradeDatas)
            shown.AddRange(upgrade.GetDisplayStats().Select(s => s.label));
        var levels = Settings.Get<LevelLibrary>()!;
        shown.AddRange(Enum.GetValues<LevelLibrary.Season>().Where(s => s != LevelLibrary.Season.None).Select(levels.GetSeasonName));

        var en = ShownTexts.Table("en");
        var de = ShownTexts.Table("de");
        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), de.Keys.Order(StringComparer.Ordinal));
        var missing = shown.Where(t => !string.IsNullOrEmpty(t)).Distinct().Where(t => !en.ContainsKey(t) || !de.ContainsKey(t)).ToList();
        Assert.True(missing is [], "no German (or English) text for:\n" + string.Join("\n", missing));
    }
}
