using Engine;
using Kestrova.Tests.Battle;
using Vantrel;

namespace Kestrova.Tests.ActiveAbilities;

/// <summary>
/// A headless battle on the real content with the active-ability catalogue registered, buildings placed by
/// their cards and the ability hub's parts a test asks for, in the order given (hero parts before the activator).
/// </summary>
public abstract class ActiveAbilityFixture : BattleFixture
{
    protected ActiveAbilityFixture(int seed = 20251226) : base(seed) { }

    protected override DataAsset[] SettingsAssets() => [.. base.SettingsAssets(), Library];

    protected static ActiveAbilitiyLibrary Library => Assets.Load<ActiveAbilitiyLibrary>("ActiveAbilitiyLibrary");

    protected static LevelLibrary Levels => Setting<LevelLibrary>();

    /// <summary>The battle with its buildings, cards and energy parts, started, and the given parts on the ability hub's object.</summary>
    protected void StartBattle(int frontier, params Type[] abilityParts)
    {
        Levels.DebugUnlockLevel(frontier);
        BuildBattle(typeof(BattleBuildings), typeof(BattleCards), typeof(BattleEnergy));
        Host.BeginBatch();
        foreach (var part in abilityParts) Abilities.gameObject.AddComponent(part);
        Host.EndBatch();
        Battle.CallEventStart();
    }

    protected static CardData Card(string id) => Assets.Load<CardData>(id);

    /// <summary>Hands a card to the battle as the card pick does and lets a building card's keep arrive.</summary>
    protected void Take(string cardId)
    {
        OnLoop(() => Battle.CallEventAddCard(Card(cardId)));
        Host.RunFrames(3, Frame);
        var card = Card(cardId);
        if (card.cardType == CardType.Building)
            Assert.True(Host.RunUntil(() => Battle.model.buildings.Exists(b => b.model.data == card.buildingData), 60, Frame), cardId + " placed no building");
    }

    protected BuildingMaster BuildingOf(string heroId) => Battle.model.buildings.Single(b => b.model.data!.id == heroId);
}
