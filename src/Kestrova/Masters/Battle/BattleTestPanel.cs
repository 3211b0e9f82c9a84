#if DEBUG
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Debug builds only: the battle's answers to the test panel. <see cref="ToggleKey"/> shows and hides the panel;
/// while it is shown a click on the field picks the nearest unit for its info view (or, with enemy spawning by
/// click on, spawns the chosen enemy there), and the unit overlay follows the panel's switches.
/// </summary>
public sealed class BattleTestPanel : BattlePart
{
    public const KeyCode ToggleKey = KeyCode.F2;
    public const float PickRadius = 0.8f;

    private TestController? _panel;
    private CardLibrary? _cardLibrary;
    private BuildingLibrary? _buildingLibrary;
    private readonly List<CharacterMaster> _scratch = new();

    public TestController? panel => _panel;

    protected override void Awake()
    {
        base.Awake();
        _panel = Menu.Get<TestController>();
        _cardLibrary = Settings.Get<CardLibrary>();
        _buildingLibrary = Settings.Get<BuildingLibrary>();
    }

    protected override void OnEnable()
    {
        if (_panel is not { } p) return;
        p.EventSpawnPlayerUnit += SpawnPlayerUnit;
        p.EventDrawNewCards += DrawNewCards;
        p.EventSpawnBuilding += SpawnBuilding;
        p.EventAddCard += AddCard;
        p.EventDestroyAllPlayerUnit += DestroyAllPlayerUnits;
        p.EventSpawnEnemyUnit += SpawnEnemy;
        p.EventDestroyAllEnemyUnit += DestroyAllEnemies;
    }

    protected override void OnDisable()
    {
        if (_panel is not { } p) return;
        p.EventSpawnPlayerUnit -= SpawnPlayerUnit;
        p.EventDrawNewCards -= DrawNewCards;
        p.EventSpawnBuilding -= SpawnBuilding;
        p.EventAddCard -= AddCard;
        p.EventDestroyAllPlayerUnit -= DestroyAllPlayerUnits;
        p.EventSpawnEnemyUnit -= SpawnEnemy;
        p.EventDestroyAllEnemyUnit -= DestroyAllEnemies;
        if (p.isVisible) p.Hide(true);
    }

    protected override void Update()
    {
        if (_panel is not { } p) return;
        if (Input.GetKeyDown(ToggleKey))
        {
            if (p.isVisible) p.Hide(false);
            else p.Show(false);
        }
        if (!p.isVisible) return;
        ShowOverlays(_battleMaster.model.playerUnits, p);
        ShowOverlays(_battleMaster.model.enemyUnits, p);
        if (!Input.GetMouseButtonDown(0) || EventSystem.IsPointerOverUI() || Camera.main is not { } camera) return;
        var world = camera.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0f));
        var at = new Vector3(world.X, world.Y, 0f);
        if (NearestUnit(at) is { } unit) p.SetUnit(unit);
        else if (p.testData.enemies.spawnByClick && SelectedEnemy(p) is { } enemy) SpawnEnemyAt(enemy, new Vector2(at.X, at.Y)).Forget();
    }

    public CharacterMaster? NearestUnit(Vector3 at)
    {
        CharacterMaster? best = null;
        float bestDistance = PickRadius * PickRadius;
        foreach (var list in new[] { _battleMaster.model.playerUnits, _battleMaster.model.enemyUnits })
            for (int i = 0; i < list.Count; i++)
            {
                var u = list[i];
                if (!u.IsAlive() || u.isDead) continue;
                float d = Vector3.DistanceSquared(u.transform.position, at);
                if (d < bestDistance) { bestDistance = d; best = u; }
            }
        return best;
    }

    private static void ShowOverlays(UnitList units, TestController panel)
    {
        for (int i = 0; i < units.Count; i++)
            if (units[i].GetComponent<CharacterDebug>() is { enabled: false } overlay) overlay.Show(panel);
    }

    private static CharacterData? SelectedEnemy(TestController panel)
    {
        var list = panel.testData.enemiesListForSpawn;
        int i = panel.view.enemies.enemiesDropdown?.value ?? 0;
        return i >= 0 && i < list.Length ? list[i] : null;
    }

    // ---------- the panel's requests ----------

    /// <summary>The building on that slot trains a batch of its units at once; an empty slot does nothing.</summary>
    public void SpawnPlayerUnit(int slotIndex)
    {
        var slots = _battleMaster.refs.buildingSlots;
        if (slotIndex < 0 || slotIndex >= slots.Length || slots[slotIndex] is not { } slot) return;
        BuildingMaster? onSlot = null;
        float best = float.MaxValue;
        foreach (var b in _battleMaster.model.buildings)
        {
            float d = Vector3.DistanceSquared(b.transform.position, slot.transform.position);
            if (d < best) { best = d; onSlot = b; }
        }
        if (onSlot is null || best > 0.25f)
        {
            Debug.LogWarning($"BattleTestPanel: no building on slot {slotIndex}");
            return;
        }
        onSlot.GetComponent<BuildingSpawn>()?.SpawnUnitByTimer();
    }

    /// <summary>A card pick now, outside the experience bar; its cards join the battle as picked ones do.</summary>
    public void DrawNewCards()
    {
        if (Menu.Get<CardsController>() is not { } cards || cards.isVisible) return;
        cards.SetOnShown(TimeScaleWrapper.StopTime).SetOnSelected(picked =>
        {
            TimeScaleWrapper.ResumeTime();
            _battleMaster.CallEventAddCard(picked);
        });
        cards.Show(false);
    }

    /// <summary>The building card of the hero at that place of the catalogue joins the battle.</summary>
    public void SpawnBuilding(int heroIndex)
    {
        var heroes = _buildingLibrary?.buildings ?? [];
        if (heroIndex < 0 || heroIndex >= heroes.Length || _cardLibrary is null) return;
        var hero = heroes[heroIndex];
        foreach (var card in _cardLibrary.GetAllCards())
            if (card.cardType == CardType.Building && card.buildingData?.id == hero.id)
            {
                _battleMaster.CallEventAddCard(card);
                return;
            }
        Debug.LogError("BattleTestPanel: no building card for " + hero.id);
    }

    public void AddCard(string cardId)
    {
        if (_cardLibrary is null) return;
        _battleMaster.CallEventAddCard(_cardLibrary.GetCard(cardId));
    }

    public void DestroyAllPlayerUnits() => DestroyAll(_battleMaster.model.playerUnits);

    public void DestroyAllEnemies() => DestroyAll(_battleMaster.model.enemyUnits);

    private void DestroyAll(UnitList units)
    {
        _scratch.Clear();
        for (int i = 0; i < units.Count; i++) _scratch.Add(units[i]);
        foreach (var u in _scratch)
            if (u.IsAlive() && !u.isDead) u.CallEventDestroy(false);
        _scratch.Clear();
    }

    public void SpawnEnemy(CharacterData enemy)
    {
        var point = _battleMaster.refs.debugSpawnEnemy;
        var at = point is not null && point.position.LengthSquared() > 1e-6f
            ? new Vector2(point.position.X, point.position.Y)
            : RandomSpawnPoint();
        SpawnEnemyAt(enemy, at).Forget();
    }

    private Vector2 RandomSpawnPoint()
    {
        var areas = _battleMaster.refs.enemySpawnAreas;
        if (areas.Length == 0) throw new InvalidOperationException("BattleTestPanel: the battle scene has no enemy spawn area");
        return areas[Rng.Range(0, areas.Length)].GetRandomPointInBounds();
    }

    /// <summary>An enemy outside the waves' budget: it fights and counts as any other, but no wave waits for it to spawn.</summary>
    public async Task SpawnEnemyAt(CharacterData enemy, Vector2 at)
    {
        var go = await enemy.reference!.InstantiateAsync(_battleMaster.refs.enemyUnitsContainer);
        if (IsDestroyed)
        {
            Destroy(go);
            return;
        }
        go.transform.position = new Vector3(at.X, at.Y, 0f);
        var unit = go.RequireUnit();
        unit.CallEventPrepare(enemy, null, true);
        _battleMaster.model.enemyUnits.Add(unit);
    }
}
#endif
