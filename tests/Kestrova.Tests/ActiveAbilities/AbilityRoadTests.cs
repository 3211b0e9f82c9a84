using System.Globalization;
using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.ActiveAbilities;

/// <summary>
/// A battle on the real content past the unlock level, headless, with its screens: ability cards charge a hero's
/// ability, the pop-up stops time until its card is taken, the ready button is clicked, and the ability is aimed
/// and cast with the pointer (press, drag, release as screen points); the cast has its effect and costs its price.
/// </summary>
public sealed class AbilityRoadTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 15);

    public void Dispose() => _game.Dispose();

    private static bool IsAbilityCard(CardData c) => c.cardType == CardType.Ability;

    private static readonly string[] SturdyHeroes = ["HeroWarrior", "HeroArcher", "HeroHammerer"];

    /// <summary>Takes the pick's first ability card, else a sturdy hero's building, else the first card, so points come soon.</summary>
    private void PickForPoints()
    {
        var cards = GameDriver.Screen<CardsController>();
        if (!cards.isVisible || cards.showedCards.Count == 0 || !cards.view.canSelectCard) return;
        var shown = cards.showedCards.ToList();
        var points = _game.GameManager.GetMaster<ActiveAbilityMaster>()?.model.points;
        var library = Settings.Get<CardLibrary>()!;
        int Points(CardData c) => points is not null && points.TryGetValue(library.GetBuildingIdByCard(c), out var p) ? p : 0;
        // the ability card of the hero closest to its threshold
        int index = shown.Where(IsAbilityCard).OrderByDescending(Points).Select(c => shown.IndexOf(c)).DefaultIfEmpty(-1).First();
        if (index < 0) index = shown.FindIndex(c => c.buildingData is { } b && SturdyHeroes.Contains(b.name));
        _game.PickCard(Math.Max(0, index));
    }

    /// <summary>The pointer at a world point, in the window's coordinates (origin top left).</summary>
    private void PointerAt(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        _game.Input.MousePosition = new Vector2(s.X, _game.Renderer.ScreenHeight - s.Y);
    }

    [Fact]
    public void A_charged_ability_is_announced_selected_aimed_and_cast_through_the_pointer()
    {
        _game.BootToLobby();
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(4);
        foreach (var hero in Settings.Get<BuildingLibrary>()!.buildings) hero.Unlock();
        var battle = _game.Play(4);
        var hud = GameDriver.Screen<InGameController>();
        var popUp = GameDriver.Screen<ActiveAbilityController>();
        var library = Settings.Get<ActiveAbilitiyLibrary>()!;

        for (int i = 0; i < 240f / GameDriver.Frame && !popUp.isVisible; i++)
        {
            PickForPoints();
            _game.Step();
        }
        Assert.True(popUp.isVisible, $"no ability was charged: round {battle.model.state}, wave {battle.model.wave}, buildings {string.Join(",", battle.model.buildings.Select(b => b.model.data!.id))}, points {string.Join(",", _game.GameManager.GetMaster<ActiveAbilityMaster>()?.model.points.Select(kv => kv.Key + "=" + kv.Value) ?? [])}, t {Time.time}\n" + string.Join("\n", _game.Errors));
        Assert.Equal(0f, Time.timeScale);
        var ability = popUp.view.elements[0].abilityData!;
        var button = hud.view.activeAbilityButtons.Single(b => b.abilityData == ability);
        Assert.True(button.IsReady());
        var hub = _game.GameManager.GetMaster<ActiveAbilityMaster>()!;
        string heroId = library.GetAbilityBuildingId(ability.abilityId);
        Assert.True(hub.model.points[heroId] >= library.pointsToActivate);
        Assert.Equal(hub.model.points[heroId].ToString(CultureInfo.InvariantCulture), battle.model.buildings.Single(b => b.model.data!.id == heroId).refs.pointsText!.text);
        _game.RunSeconds(0.5f);
        Assert.Equal(0f, Time.timeScale); // still waiting for the take
        _game.Click(popUp.view.elements[0].button);
        Assert.True(Time.timeScale > 0f);
        _game.RunSeconds(0.4f);

        // a card pick may have opened in the meantime: take it first, as a player would
        for (int i = 0; i < 600 && GameDriver.Screen<CardsController>().isVisible; i++)
        {
            PickForPoints();
            _game.Step();
        }
        // enough energy for the price, as a player would wait for it
        Assert.True(_game.StepUntil(() => battle.model.energy >= library.energyPrice, 20f), "the energy never reached the price");
        _game.Click(button.button);
        Assert.Same(ability, hub.model.currentAbility);
        Assert.Equal(ActiveAbilityButton.ButtonState.Activated, button.state);

        // aim at the raiders if any are on the field, else at the middle of it
        var area = hub.refs.targetArea!.bounds;
        var target = battle.model.enemyUnits.Where(e => area.Contains(new Vector3(e.transform.position.X, e.transform.position.Y, 0f)))
            .Select(e => new Vector3(e.transform.position.X, e.transform.position.Y, 0f)).DefaultIfEmpty(new Vector3(area.center.X, area.center.Y, 0f)).First();
        var start = target + new Vector3(0.4f, -0.4f, 0f);
        var targeting = hub.GetComponent<ActiveAbilityTargeting>()!;
        int energyAtCast = -1;
        var changes = new List<int>();
        Vector3? castAt = null;
        hub.EventActivateAbility += p => { castAt = p; energyAtCast = battle.model.energy; };
        battle.EventChangeEnergy += changes.Add;

        // a card pick that opens during a drag takes the ghost away, and its release casts nothing
        var cards = GameDriver.Screen<CardsController>();
        PointerAt(start);
        _game.Input.SetMouseButton(0, true);
        _game.Step();
        Assert.NotNull(targeting.ghost);
        GameDriver.OnLoop(() => cards.Show(false));
        _game.Step();
        Assert.Null(targeting.ghost);
        Assert.False(targeting.isTargeting);
        _game.Input.SetMouseButton(0, false);
        _game.Step();
        Assert.Null(castAt);
        for (int i = 0; i < 600 && cards.isVisible; i++)
        {
            PickForPoints();
            _game.Step();
        }
        _game.RunSeconds(0.5f); // the pick's hide
        Assert.True(_game.StepUntil(() => battle.model.energy >= library.energyPrice, 20f), "the energy never reached the price");
        Assert.Same(ability, hub.model.currentAbility);
        changes.Clear();
        var enemiesBefore = battle.model.enemyUnits.ToDictionary(e => e, Hp);
        int playersBefore = battle.model.playerUnits.Count;

        PointerAt(start);
        _game.Input.SetMouseButton(0, true);
        _game.Step();
        Assert.NotNull(targeting.ghost);
        PointerAt(target);
        _game.Step();
        _game.Step();
        Assert.False(targeting.ghost!.isOutOfRange);
        _game.Input.SetMouseButton(0, false);
        _game.Step();

        Assert.NotNull(castAt);
        Assert.Null(targeting.ghost);
        Assert.Equal(-library.energyPrice, Assert.Single(changes, c => c < 0));
        Assert.Equal(ActiveAbilityButton.ButtonState.Cooldown, button.state);
        Assert.Equal(energyAtCast - library.energyPrice, battle.model.energy, 1f);

        switch (ability.abilityId)
        {
            case "ArrowRain":
                _game.RunSeconds(0.4f);
                Assert.Contains(enemiesBefore, kv => kv.Key.isDead || Hp(kv.Key) < kv.Value);
                break;
            case "IronWall":
                var wall = hub.GetComponent<ActiveAbilityBerserker>()!.wall;
                Assert.NotNull(wall);
                RunGameSeconds(HeroActiveAbility.ModifiedValue(ability, energyAtCast, Settings.Get<BattleSettings>()!.energySettings.boostPrice) + 1.2f);
                Assert.True(wall!.IsDestroyed);
                break;
            case "WarCry":
            case "Sanctuary":
                Assert.Contains(battle.model.playerUnits, u => u.debuffModel.debuffs.Count > 0);
                break;
            case "RaiseDead":
                _game.RunSeconds(1.2f);
                Assert.True(battle.model.playerUnits.Count > playersBefore);
                break;
            default:
                throw new Xunit.Sdk.XunitException("unexpected first ability " + ability.abilityId);
        }
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// A selected ability aimed with a quick stroke of the real pointer: held for some frames, for one frame only,
    /// or pressed and released between two polls (a drag a tool plays in one go). Every stroke that ends inside
    /// the area casts once, where it ended; one that ends outside casts nothing, however quick.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void A_quick_stroke_casts_where_it_ends_inside_the_area_and_nothing_outside(int heldFrames, bool endsInside)
    {
        _game.BootToLobby();
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(4);
        var battle = _game.Play(4);
        _game.RunUntil(() => battle.model.state == RoundState.Battle && !GameDriver.Screen<CardsController>().isVisible, 30f);
        _game.RunSeconds(0.5f);
        var hub = _game.GameManager.GetMaster<ActiveAbilityMaster>()!;
        var library = Settings.Get<ActiveAbilitiyLibrary>()!;
        // the ability of the hero the first pick placed
        var ability = library.GetAbilityByBuildingId(battle.model.buildings[0].model.data!.id);
        battle.model.energy = 10 * library.energyPrice;
        GameDriver.OnLoop(() => hub.CallEventSelectAbility(ability));
        _game.Step();
        var casts = new List<Vector3>();
        hub.EventActivateAbility += casts.Add;

        var area = hub.refs.targetArea!.bounds;
        var start = new Vector3(area.center.X, area.center.Y, 0f);
        var end = endsInside ? start + new Vector3(0.8f, 0.6f, 0f) : new Vector3(area.center.X, area.min.Y - 1.5f, 0f);
        PointerAt(start);
        if (heldFrames == 0)
        {
            PointerAt(end); // the whole stroke between two polls: only its end is seen
            _game.Input.TapMouseButton(0);
        }
        else
        {
            _game.Input.SetMouseButton(0, true);
            _game.Step();
            for (int i = 1; i < heldFrames; i++)
            {
                PointerAt(Vector3.Lerp(start, end, i / (float)heldFrames));
                _game.Step();
            }
            PointerAt(end);
            _game.Input.SetMouseButton(0, false);
        }
        _game.RunSeconds(0.1f);

        var targeting = hub.GetComponent<ActiveAbilityTargeting>()!;
        Assert.False(targeting.isTargeting);
        Assert.Null(targeting.ghost);
        if (!endsInside)
        {
            Assert.Empty(casts);
            return;
        }
        var cast = Assert.Single(casts);
        Assert.Equal(ability.lockX ? 0f : end.X, cast.X, 0.05f);
        Assert.Equal(end.Y, cast.Y, 0.05f);
        Assert.Empty(_game.Errors);
    }

    /// <summary>Game time, not frames: a level-up pick that opens meanwhile stops the clock, so it is taken and the time runs on.</summary>
    private void RunGameSeconds(float seconds)
    {
        for (int i = 0; i < 20000 && seconds > 0f; i++)
        {
            PickForPoints();
            _game.Step();
            seconds -= GameDriver.Frame * Engine.Time.timeScale;
        }
    }

    private static int Hp(CharacterMaster unit) => (int)(unit.GetComponent<CharacterHealth>()?.healthStat?.currentValue ?? 0f);
}
