using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The hub of one battle: the scene references, the round model, the battle events and the unit queries
/// weapons, projectiles, abilities and debuffs use. Nothing in it runs per frame. At its first frame it
/// prepares the selected level; the one timed routine it runs hands picked cards over one by one.
/// </summary>
public sealed class BattleMaster : Component
{
    public const float CardAddInterval = 0.5f;

    public event Action? EventPrepare;
    public event Action? EventLoadGame;
    public event Action? EventShowFirstDraw;
    public event Action<List<string>>? EventForceShowCardsSelect;
    public event Action? EventTryShowCardsSelect;
    public event Action? EventStart;
    public event Action? EventPause;
    private readonly HandlerList<Action<BattleCompleteState>> _finish = new();
    public event Action<BattleCompleteState>? EventFinish { add => _finish.Add(value); remove => _finish.Remove(value); }

    /// <summary>Makes room in the events every unit hears for <paramref name="units"/> more of them, while the battle loads.</summary>
    public void ReserveUnitHandlers(int units) => _finish.EnsureCapacity(_finish.Count + units);
    public event Action? EventNextWave;
    public event Action<CardData>? EventAddCard;
    public event Action<string, int, float, string[]>? EventLoadBuilding;
    public event Action<CharacterMaster>? EventEnemyKilled;
    public event Action<int>? EventDamagePlayerBase;
    public event Action<int>? EventChangeEnergy;
    public event Action? EventActivateMeteorRain;
    public event Action<CharacterMaster, int>? EventUnitDamage;
    public event Action<bool>? EventActivateAutoBattle;
    public event Action? EventWaveFinished;
    public event Action? EventStateChanged;
    public event Action<float>? EventAddShieldToBase;

    public readonly RoundRefs refs = new();
    public readonly RoundModel model = new();

    [Inject] private GameManagerMaster _gameManager = null!;

    private readonly UnitQueries _queries = new();
    private readonly List<CharacterMaster> _near = new(32);
    private readonly List<CardData> _cardsOnTheWay = new();
    private BattleCompleteState _finishResult;

    /// <summary>The editor references of the battle scene.</summary>
    public sealed class RoundRefs
    {
        public BoxCollider2D? destroyArea;
        public BoxCollider2D? targetingArea;
        /// <summary>Player units without a target walk to a random point inside it.</summary>
        public BoxCollider2D? waitArea;
        public BoxCollider2D? enemySpawnAreaContainer;
        public BoxCollider2D[] enemySpawnAreas = [];
        /// <summary>The city fence: what enemies without a target attack.</summary>
        public PlayerBaseFence? cityFence;
        public SpriteRenderer[] fenceShieldRenderers = [];
        public SpriteRenderer[] fenceRenderers = [];
        /// <summary>The city slots in order; bound from the season background when the battle is prepared.</summary>
        public CityBuildingSlot[] buildingSlots = [];
        public Transform? enemyUnitsContainer;
        public Transform? playerUnitsContainer;
        public Transform? debugSpawnEnemy;
    }

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _gameManager.AddMaster(this);
    }

    protected override void Start() => DebugStartLevel();

    protected override void OnDestroy()
    {
        if (_gameManager.IsAlive()) _gameManager.RemoveMaster(this);
    }

    /// <summary>Prepares the level the catalogue has selected, unless the round was prepared before its first frame (a tool or a test).</summary>
    public void DebugStartLevel()
    {
        if (model.data is not null) return;
        var levels = Settings.Get<LevelLibrary>();
        if (levels is null)
        {
            // a hub made outside the game's scenes (a tool, a unit test) has no catalogue: nothing to prepare
            Debug.LogWarning("BattleMaster: no LevelLibrary is registered in Settings, so no level is prepared.");
            return;
        }
        CallEventPrepare(levels.GetCurrentLevel());
    }

    // ---------- raisers ----------

    public void CallEventPrepare(LevelData level)
    {
        model.data = level;
        model.wave = -1;
        EventPrepare?.Invoke();
    }

    public void CallEventLoadGame() => EventLoadGame?.Invoke();

    public void CallEventShowFirstDraw() => EventShowFirstDraw?.Invoke();

    public void CallEventForceShowCardsSelect(List<string> cardIds) => EventForceShowCardsSelect?.Invoke(cardIds);

    public void CallEventTryShowCardsSelect() => EventTryShowCardsSelect?.Invoke();

    /// <summary>The round becomes Battle, the start is raised (the first wave begins), then the start is reported.</summary>
    public void CallEventStart()
    {
        CallEventChangeState(RoundState.Battle);
        EventStart?.Invoke();
        SendStartAnalytics();
    }

    public void CallEventPause() => EventPause?.Invoke();

    /// <summary>
    /// Ends the battle with its result. A battle has one result: once finished, a later result (a projectile in
    /// flight killing the last enemy after the base fell, say) changes nothing, reports nothing and rewards nothing.
    /// </summary>
    public void CallEventFinish(BattleCompleteState result)
    {
        if (model.state == RoundState.Finished)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "CallEventFinish: the battle already ended as {0}; {1} is ignored.", _finishResult, result));
            return;
        }
        _finishResult = result;
        CallEventChangeState(RoundState.Finished);
        _finish.Invoke(result);
    }

    public void CallEventNextWave() => EventNextWave?.Invoke();

    /// <summary>Hands the picked cards over one by one, after real-time waits of 0, 0.5, 1.0 … s, so they keep arriving while game time is stopped.</summary>
    public void CallEventAddCard(CardData[] cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (cards.Length == 0) return;
        _cardsOnTheWay.AddRange(cards);
        // a delivery of its own per call (picks may overlap), kept for the next: the pick hands cards over several times a battle
        var delivery = _freeDeliveries.Count > 0 ? _freeDeliveries.Pop() : new CardDelivery();
        delivery.cards.AddRange(cards);
        int slot = _deliveries.IndexOf(null);
        if (slot < 0)
        {
            slot = _deliveries.Count;
            _deliveries.Add(delivery);
        }
        else _deliveries[slot] = delivery;
        // even the first card comes no earlier than the next frame
        EngineTask.AfterFrames(1, this, _deliverNext ??= DeliverNext, slot);
    }

    /// <summary>Picked cards handed over and not yet raised, in the order they will arrive.</summary>
    public IReadOnlyList<CardData> cardsOnTheWay => _cardsOnTheWay;

    public void CallEventAddCard(CardData card) => EventAddCard?.Invoke(card);

    public void AddCard(CardData card) => EventAddCard?.Invoke(card);

    public void CallEventLoadBuilding(string buildingId, int slotIndex, float timer, string[] cardIds) =>
        EventLoadBuilding?.Invoke(buildingId, slotIndex, timer, cardIds);

    public void CallEventActivateMeteorRain() => EventActivateMeteorRain?.Invoke();

    public void CallEventActivateAutoBattle(bool on) => EventActivateAutoBattle?.Invoke(on);

    public void CallEventAddShieldToBase(float seconds) => EventAddShieldToBase?.Invoke(seconds);

    /// <summary>Counts a kill only while the round is in Battle.</summary>
    public void CallEventEnemyKilled(CharacterMaster enemy)
    {
        if (model.state != RoundState.Battle) return;
        EventEnemyKilled?.Invoke(enemy);
    }

    public void CallEventDamagePlayerBase(int damage) => EventDamagePlayerBase?.Invoke(damage);

    public void CallEventChangeEnergy(int change) => EventChangeEnergy?.Invoke(change);

    public void CallEventUnitDamage(CharacterMaster dealer, int damage) => EventUnitDamage?.Invoke(dealer, damage);

    public void CallEventWaveFinished()
    {
        CallEventChangeState(RoundState.Pause);
        EventWaveFinished?.Invoke();
    }

    /// <summary>Finished is final: later changes are ignored.</summary>
    public void CallEventChangeState(RoundState state)
    {
        if (model.state == RoundState.Finished) return;
        model.state = state;
        EventStateChanged?.Invoke();
    }

    /// <summary>Cards handed over in one call, raised one at a time.</summary>
    private sealed class CardDelivery
    {
        public readonly List<CardData> cards = new(CardLibrary.DRAW_CARD_COUNT);
        public int next;
        public float delay;
    }

    private readonly List<CardDelivery?> _deliveries = new();
    private readonly Stack<CardDelivery> _freeDeliveries = new();
    private Action<int>? _deliverNext;

    /// <summary>Raises the next card of the delivery in <paramref name="slot"/>, then waits the next, longer real-time interval for the one after.</summary>
    private void DeliverNext(int slot)
    {
        var delivery = _deliveries[slot]!;
        var card = delivery.cards[delivery.next++];
        bool more = false;
        try
        {
            _cardsOnTheWay.Remove(card);
            EventAddCard?.Invoke(card);
            delivery.delay += CardAddInterval;
            more = delivery.next < delivery.cards.Count;
            if (more) EngineTask.After(delivery.delay, this, true, _deliverNext!, slot);
        }
        finally
        {
            // a failing listener ends the delivery, as it ended the awaited one: the cards after it stay on the way
            if (!more)
            {
                delivery.cards.Clear();
                delivery.next = 0;
                delivery.delay = 0f;
                _deliveries[slot] = null;
                _freeDeliveries.Push(delivery);
            }
        }
    }

    private void SendStartAnalytics()
    {
        var levels = Settings.Get<LevelLibrary>();
        var displayLevel = (levels?.displaylevel ?? 0).ToString(CultureInfo.InvariantCulture);
        StatsWrapper.Track(TrackId.LevelStarted, new[] { ("level", displayLevel) });
        var baseStats = Settings.Get<BaseStatsData>();
        if (baseStats is null) return;
        foreach (var upgrade in baseStats.upgradeDatas)
        {
            if (upgrade is null) continue;
            StatsWrapper.Track(TrackId.UpgradeBase, new[]
            {
                ("upgrade_type", upgrade.name),
                ("upgrade_level", upgrade.level.ToString(CultureInfo.InvariantCulture)),
                ("game_level", displayLevel),
            });
        }
    }

    // ---------- unit queries ----------

    /// <summary>The first placed building whose hero produces that unit kind, or none.</summary>
    public BuildingMaster? GetBuildingByUnitId(string unitId)
    {
        foreach (var b in model.buildings)
            if (b.model.data?.characterData?.characterId == unitId) return b;
        return null;
    }

    /// <summary>The enemies for a player unit, the player units for an enemy (the live list).</summary>
    public UnitList GetOppositeUnits(bool isPlayer) => model.GetOppositeUnits(isPlayer);

    /// <summary>The living opposite units within the radius (2D, inclusive), in list order.</summary>
    public ITakeDamage[] GetNearTargets(Vector3 position, float radius, bool isPlayer)
    {
        CollectNearUnits(model.GetOppositeUnits(isPlayer), position, radius, _near);
        var result = new ITakeDamage[_near.Count];
        for (int i = 0; i < result.Length; i++) result[i] = _near[i];
        _near.Clear();
        return result;
    }

    /// <summary>The living units of the asker's own side within the radius, in list order.</summary>
    public ITakeHeal[] GetNearAllies(Vector3 position, float radius, bool isPlayer)
    {
        CollectNearUnits(model.GetAllyUnits(isPlayer), position, radius, _near);
        var result = new ITakeHeal[_near.Count];
        for (int i = 0; i < result.Length; i++) result[i] = _near[i];
        _near.Clear();
        return result;
    }

    public CharacterMaster[] GetNearAlliesMasters(Vector3 position, float radius, bool isPlayer)
    {
        CollectNearUnits(model.GetAllyUnits(isPlayer), position, radius, _near);
        var result = _near.ToArray();
        _near.Clear();
        return result;
    }

    /// <summary>
    /// The living units within the radius, chosen by the kind relative to the asker's side: None gives none,
    /// Allies the asker's side, Enemies the other side, Both the player units and then the enemies.
    /// </summary>
    public ITakeDamage[] GetNearUnits(DebuffZone.DebuffTarget kind, Vector3 position, float radius, bool isPlayer)
    {
        var result = RentNearUnits(kind, position, radius, isPlayer);
        var units = result.ToArray();
        ReturnNearUnits(result);
        return units;
    }

    private readonly Stack<List<ITakeDamage>> _spareNearLists = new();

    /// <summary>
    /// What <see cref="GetNearUnits"/> gives, in a list lent from the hub's spares, so a pulse that reaches its
    /// neighbours every second allocates nothing; a handler reached meanwhile gets a list of its own. Hand it back with
    /// <see cref="ReturnNearUnits"/> once walked.
    /// </summary>
    public List<ITakeDamage> RentNearUnits(DebuffZone.DebuffTarget kind, Vector3 position, float radius, bool isPlayer)
    {
        var result = _spareNearLists.Count > 0 ? _spareNearLists.Pop() : new List<ITakeDamage>();
        switch (kind)
        {
            case DebuffZone.DebuffTarget.Allies: AddNear(model.GetAllyUnits(isPlayer)); break;
            case DebuffZone.DebuffTarget.Enemies: AddNear(model.GetOppositeUnits(isPlayer)); break;
            case DebuffZone.DebuffTarget.Both:
                AddNear(model.playerUnits);
                AddNear(model.enemyUnits);
                break;
        }
        return result;

        void AddNear(UnitList list)
        {
            CollectNearUnits(list, position, radius, _near);
            foreach (var u in _near) result.Add(u);
            _near.Clear();
        }
    }

    /// <summary>
    /// Makes the lists <see cref="RentNearUnits"/> lends (two at once: a pulse reaching a handler that asks again) with
    /// room for <paramref name="units"/> units, so that a pulse over a crowd grows nothing.
    /// </summary>
    public void ReserveNearLists(int units)
    {
        while (_spareNearLists.Count < 2) _spareNearLists.Push(new List<ITakeDamage>(units));
        foreach (var list in _spareNearLists) list.EnsureCapacity(units);
        _near.EnsureCapacity(units);
    }

    public void ReturnNearUnits(List<ITakeDamage> units)
    {
        units.Clear();
        _spareNearLists.Push(units);
    }

    /// <summary>The living units of a list within the radius of the point (2D, inclusive), in list order, into <paramref name="results"/>; allocates nothing.</summary>
    public void CollectNearUnits(UnitList list, Vector3 position, float radius, List<CharacterMaster> results) =>
        _queries.CollectNear(list, new Vector2(position.X, position.Y), radius, results);

    /// <summary>How many living units of a list that the filter accepts lie within the radius of the point (2D, inclusive); allocates nothing.</summary>
    public int CountNearUnits<TFilter>(UnitList list, Vector3 position, float radius, ref TFilter filter) where TFilter : struct, IUnitFilter =>
        _queries.CountNear(list, new Vector2(position.X, position.Y), radius, ref filter);

    /// <summary>The nearest unit of a list that the filter accepts (2D distance; the earlier one on equal distances).</summary>
    public CharacterMaster? FindNearestUnit<TFilter>(UnitList list, Vector3 from, ref TFilter filter, float likelyWithin = 0f) where TFilter : struct, IUnitFilter =>
        _queries.FindNearest(list, new Vector2(from.X, from.Y), ref filter, likelyWithin);
}
