#if DEBUG
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Debug;

/// <summary>The debug test panel in a running battle: its key, its requests answered by the battle, the unit info.</summary>
public sealed class TestPanelTests : IDisposable
{
    private readonly GameDriver _game = new();

    public void Dispose() => _game.Dispose();

    private void Press(KeyCode key)
    {
        _game.Input.SetKey(key, true);
        _game.Step();
        _game.Input.SetKey(key, false);
        _game.Step();
    }

    [Fact]
    public void In_a_battle_the_panel_spawns_draws_applies_and_destroys_and_shows_a_units_stats()
    {
        _game.BootToLobby();
        var battle = _game.Play(0);
        _game.RunUntil(() => battle.model.buildings.Count == 1 && battle.model.playerUnits.Count > 0 && battle.model.enemyUnits.Count > 0, 60f);
        var panel = GameDriver.Screen<TestController>();
        var view = panel.view;
        Assert.False(panel.isVisible);
        var comp = EngineObject.FindObjectOfType<BattleTestPanel>();
        Assert.True(comp is not null && comp.panel is not null && comp.isActiveAndEnabled, $"comp {comp} panel {comp?.panel}");
        Press(BattleTestPanel.ToggleKey);
        Assert.True(panel.isVisible, string.Join("\n", _game.Errors));

        // a unit at slot 0, none for a slot outside 0..4
        int units = battle.model.playerUnits.Count;
        view.buildings.slotIndexInputField!.text = "0";
        GameDriver.OnLoop(() => view.SpawnPlayerUnitClick());
        _game.RunSeconds(1f);
        Assert.True(battle.model.playerUnits.Count > units, "no unit came out of the building on slot 0");
        var requested = new List<int>();
        panel.EventSpawnPlayerUnit += requested.Add;
        foreach (var text in new[] { "5", "-1", "x" })
        {
            view.buildings.slotIndexInputField.text = text;
            view.SpawnPlayerUnitClick();
        }
        Assert.Empty(requested);

        // a second hero by its place in the catalogue, then one of its cards
        var heroes = Settings.Get<BuildingLibrary>()!.buildings;
        view.buildings.buildingDropdown!.value = 1;
        GameDriver.OnLoop(() => view.SpawnBuildingClick());
        _game.RunUntil(() => battle.model.buildings.Count == 2, 5f);
        Assert.Equal(heroes[1].id, battle.model.buildings[1].model.data!.id);
        Assert.NotNull(view.cardPack);
        view.buildings.cardsDropdown!.value = 0;
        GameDriver.OnLoop(() => view.AddCardClick());
        _game.RunSeconds(0.5f);
        Assert.Contains(battle.model.buildings[1].model.cards, c => c.id == view.cardPack!.cards[0].id);

        // an enemy of the list, then every enemy and every player unit gone
        Assert.NotEmpty(view.testData.enemiesListForSpawn);
        var before = battle.model.enemyUnits.ToList();
        GameDriver.OnLoop(() => view.SpawnEnemyClick());
        _game.RunSeconds(0.1f);
        var spawned = Assert.Single(battle.model.enemyUnits, u => !before.Contains(u));
        Assert.Equal(view.testData.enemiesListForSpawn[0].characterId, spawned.model.data!.characterId);
        panel.SetUnit(spawned);
        _game.RunSeconds(0.05f);
        Assert.Equal(spawned.stats.stats.Count, view.statElements.Count);
        Assert.Equal(view.testData.enemiesListForSpawn[0].characterId, view.unitInfo.unitNameText!.text);
        GameDriver.OnLoop(() => view.enemies.destroyAllButton!.onClick.Invoke());
        GameDriver.OnLoop(() => view.units.destroyAllButton!.onClick.Invoke());
        _game.RunSeconds(0.1f);
        Assert.Empty(battle.model.enemyUnits);
        Assert.Empty(battle.model.playerUnits);
        Assert.Equal(TestView.NoUnitText, view.unitInfo.unitNameText.text);

        // a card pick on request, its card joins the battle
        GameDriver.OnLoop(() => view.buildings.drawNewCardButton!.onClick.Invoke());
        _game.RunSeconds(0.5f);
        var cards = GameDriver.Screen<CardsController>();
        Assert.True(cards.isVisible);
        Assert.True(_game.PickCard());
        _game.RunSeconds(1f);
        Assert.False(cards.isVisible);
        Assert.False(TimeScaleWrapper.isPaused);

        TimeScaleWrapper.StopTime();
        Press(BattleTestPanel.ToggleKey);
        Assert.False(panel.isVisible);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
    }
}
#endif
