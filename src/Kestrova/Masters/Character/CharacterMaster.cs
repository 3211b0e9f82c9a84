using System.Collections.Concurrent;
using Engine;
using Engine.Navigation;
using Engine.Physics2D;

namespace Kestrova;

/// <summary>
/// The hub of one unit, player unit or enemy. It holds the unit's references, run-time model, stats, abilities
/// and debuffs and raises the unit's events; its sibling parts do the work. Before <see cref="CallEventPrepare"/>
/// and from death on, damage, healing, debuffs and orders to move or attack are ignored.
/// </summary>
public sealed class CharacterMaster : Component, ITakeDamage, ITakeHeal
{
    public enum CharacterState { None = 0, Move = 1, Attack = 2, Dead = 3, Idle = 4 }

    public event Action? EventPrepareStats;
    public event Action? EventPrepare;
    public event Action? EventPrepared;
    public event Action? EventStartMove;
    public event Action? EventStopMove;
    public event Action? EventStartAttack;
    public event Action? EventAttack;
    public event Action? EventStopAttack;
    public event Action<int>? EventDamage;
    public event Action<int>? EventHeal;
    public event Action<bool>? EventDestroy;
    public event Action<string, float>? EventPlayAnimation;
    public event Action<string, float>? EventAddAnimation;
    public event Action? EventStopAnimation;
    public event Action<string, string, float>? EventPlayAnimationSequence;
    public event Action<float>? EventUpdateAnimationSpeed;
    public event Action<AbilityData>? EventAddAbility;
    public event Action<DebuffData, bool>? EventAddDebuff;
    public event Action<string>? EventRemoveDebuff;
    // the brain's states subscribe on every enter and leave on every exit (each attack): a list that reuses its array
    private readonly HandlerList<Action> _statsChanged = new();
    public event Action? EventStatsChanged { add => _statsChanged.Add(value); remove => _statsChanged.Remove(value); }
    public event Action<CharacterUpgradeName>? EventStatChanged;
    public event Action? EventAreaChanged;
    public event Action? EventEnemyKilledOnAttack;
    public event Action? EventCleance;
    public event Action<Type>? EventChangeAIState;
    public event Action<bool>? EventTransformIntoEnergy;

    /// <summary>The lowest float: a clip request with it keeps the clip's own speed.</summary>
    public const float KeepClipSpeed = float.MinValue;

    private bool _destroyByKeyPress;

    /// <summary>Arms the debug kill key (debug builds only).</summary>
    public bool destroyByKeyPress
    {
        get => _destroyByKeyPress;
        set
        {
            _destroyByKeyPress = value;
            // the key is read in Update: a unit without debuffs skips it otherwise
            if (value) ResumeUpdates();
        }
    }

    public readonly CharacterRefs refs = new();
    public readonly CharacterModel model = new();
    public DebuffModel debuffModel { get; } = new();

    // the debuff list itself, so the per-frame walk reaches it in one step
    private readonly List<DebuffState> _debuffs;

    public CharacterMaster() => _debuffs = debuffModel.debuffs;
    public DebuffRepository debuffRepository { get; } = new();
    public UnitStats<CharacterUpgradeName> stats { get; } = new();
    public AbilityRepository abilitiesRepository { get; } = new();

    public bool canBeAttacked { get; private set; }
    public bool isPrepared { get; private set; }
    public bool isDead { get; private set; }

    public bool isPlayer => Data.isPlayer;
    public bool isEnemy => !Data.isPlayer;
    public Transform? attackTarget => refs.attackTarget;

    private CharacterData Data => model.data ?? throw new NullReferenceException($"data is null on character {gameObject.name}");

    // kept by the round's unit lists: which list holds the unit, where, and whether the grid can find it
    internal UnitList? _roundList;
    internal int _roundIndex = -1;
    internal bool _unindexed;

    /// <summary>The editor references of a unit.</summary>
    public sealed class CharacterRefs
    {
        public Collider2D? collider;
        public WeaponMaster? weapon;
        public NavMeshAgent2D? navigationAgent;
        /// <summary>The sprite model child: flashes, fades, flips and the energy flight act on it.</summary>
        public Transform? model;
        /// <summary>The aiming point chain lightning strikes and the debug overlay circles.</summary>
        public Transform? attackTarget;
        public Transform? battleTextPosition;
    }

    /// <summary>The run-time record of a unit.</summary>
    public sealed class CharacterModel
    {
        public CharacterData? data;
        public BuildingData? buildingData;
        public UnitAreaType areaType;
        public ITakeDamage? target;
        public bool fadeOnSpawn;
        public SpriteRenderer[] modelSprites = [];
        public string activeAnimationName = "";
        public float activeAnimationClipLength;
        public Color modelColor = Color.white;

        /// <summary>Stores the area without raising anything.</summary>
        public void SetAreaType(UnitAreaType aAreaType) => areaType = aAreaType;
    }

    protected override void Awake()
    {
        if (refs.model is not null) model.modelSprites = ModelSprites.Find(refs.model);
    }

    protected override void Update()
    {
#if DEBUG
        if (_destroyByKeyPress && Input.GetKeyDown(KeyCode.D)) CallEventDestroy(false);
#endif
        var debuffs = _debuffs;
        if (!HasPerFrameAction(debuffs))
        {
            // most units carry no debuff with per-frame work: the pass leaves them out until a debuff arrives or
            // an action starts
#if DEBUG
            if (_destroyByKeyPress) return;
#endif
            SkipUpdates();
            return;
        }
        // walked live: a debuff action must not add or remove debuffs of its own unit
        for (int i = 0; i < debuffs.Count; i++)
        {
            var action = debuffs[i].action;
            if (action is not null && action.isActivated) action.Update();
        }
    }

    /// <summary>Puts the debuff walk back into the frame: an action of one of the unit's debuffs has started.</summary>
    internal void DebuffActionStarted() => ResumeUpdates();

    private static bool HasPerFrameAction(List<DebuffState> debuffs)
    {
        for (int i = 0; i < debuffs.Count; i++)
            if (debuffs[i].action is { isActivated: true } action && OverridesUpdate(action.GetType())) return true;
        return false;
    }

    private static readonly ConcurrentDictionary<Type, bool> s_actsEachFrame = new();

    // an action type without its own Update does nothing per frame
    private static bool OverridesUpdate(Type type) =>
        s_actsEachFrame.GetOrAdd(type, static t => t.GetMethod(nameof(DebuffActionBase.Update), Type.EmptyTypes)!.DeclaringType != typeof(DebuffActionBase));

    private bool Guarded => isDead || !isPrepared;

    /// <summary>Prepares the unit: stats first, then the other parts, then the brain.</summary>
    public void CallEventPrepare(CharacterData charactedData, BuildingData? buildingData, bool fadeOnSpawn)
    {
        ArgumentNullException.ThrowIfNull(charactedData);
        canBeAttacked = true;
        isPrepared = true;
        model.data = charactedData;
        model.buildingData = buildingData;
        model.fadeOnSpawn = fadeOnSpawn;
        stats.Init(this);
        EventPrepareStats?.Invoke();
        EventPrepare?.Invoke();
        EventPrepared?.Invoke();
    }

    public void CallEventStartMove()
    {
        if (Guarded) return;
        EventStartMove?.Invoke();
    }

    public void CallEventStopMove() => EventStopMove?.Invoke();

    public void CallEventStartAttack()
    {
        if (Guarded) return;
        EventStartAttack?.Invoke();
    }

    /// <summary>The clip's "Attack" event; a dead unit still hears it, an unprepared one does not.</summary>
    public void CallEventAttack()
    {
        if (!isPrepared) return;
        EventAttack?.Invoke();
    }

    public void CallEventStopAttack()
    {
        if (Guarded) return;
        EventStopAttack?.Invoke();
    }

    public void CallEventDamage(int value)
    {
        if (Guarded) return;
        EventDamage?.Invoke(value);
    }

    public void TakeDamage(int value) => CallEventDamage(value);

    public void CallEventHeal(int value)
    {
        if (Guarded) return;
        EventHeal?.Invoke(value);
    }

    public void Heal(int value) => CallEventHeal(value);

    /// <summary>Death: the unit is marked dead before the event, so its subscribers already see it dead.</summary>
    public void CallEventDestroy(bool playFeedback)
    {
        if (Guarded) return;
        isDead = true;
        EventDestroy?.Invoke(playFeedback);
    }

    public void CallEventPlayAnimation(string animationName, float animationSpeed) => EventPlayAnimation?.Invoke(animationName, animationSpeed);

    public void CallEventAddAnimation(string animationName, float animationSpeed) => EventAddAnimation?.Invoke(animationName, animationSpeed);

    public void CallEventStopAnimation() => EventStopAnimation?.Invoke();

    public void CallEventPlayAnimationSequence(string animation1Name, string animation2Name, float animationSpeed) =>
        EventPlayAnimationSequence?.Invoke(animation1Name, animation2Name, animationSpeed);

    public void CallEventUpdateAnimationSpeed(float aSpeed) => EventUpdateAnimationSpeed?.Invoke(aSpeed);

    public void CallEventAddAbility(AbilityData ability) => EventAddAbility?.Invoke(ability);

    public void CallEventAddDebuff(DebuffData debuff, bool isNegative)
    {
        if (Guarded) return;
        // the handlers add the record the per-frame walk reads
        ResumeUpdates();
        EventAddDebuff?.Invoke(debuff, isNegative);
    }

    public void CallEventRemoveDebuff(string debuffId) => EventRemoveDebuff?.Invoke(debuffId);

    public void CallEventStatsChanged() => _statsChanged.Invoke();

    public void CallEventStatChanged(CharacterUpgradeName statName) => EventStatChanged?.Invoke(statName);

    public void CallEventChangeArea(UnitAreaType areaType)
    {
        if (areaType == UnitAreaType.None) Debug.LogError("Try set UnitAreaType.None");
        model.areaType = areaType;
        EventAreaChanged?.Invoke();
    }

    public void CallEventEnemyKilledOnAttack() => EventEnemyKilledOnAttack?.Invoke();

    public void CallEventCleance() => EventCleance?.Invoke();

    public void Cleance() => CallEventCleance();

    public void CallEventChangeAIState(Type state) => EventChangeAIState?.Invoke(state);

    /// <summary>Conversion into energy: the subscribers still see the unit alive; it is dead afterwards.</summary>
    public void CallEventTransformIntoEnergy(bool forcePlaySound)
    {
        if (isDead) return;
        EventTransformIntoEnergy?.Invoke(forcePlaySound);
        isDead = true;
    }
}
