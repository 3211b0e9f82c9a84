using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Navigation;
using Engine.Physics2D;

namespace Kestrova;

/// <summary>
/// The hub of one unit, player unit or enemy. It holds the unit's references, run-time model, stats, abilities
/// and debuffs and raises the unit's events; its sibling parts do the work. Before <see cref="CallEventPrepare"/>
/// and from death on, damage, healing, debuffs and orders to move or attack are ignored.
/// </summary>
public sealed class CharacterMaster : Component, ITakeDamage, ITakeHeal, IPrepareAtBuild
{
    public enum CharacterState { None = 0, Move = 1, Attack = 2, Dead = 3, Idle = 4 }

    // the unit's own parts subscribe when it appears and leave when it dies: room for them made with the unit,
    // so a unit built ahead makes none of it when it joins
    private const int Handlers = 8;

    private readonly HandlerList<Action> _prepareStats = new(Handlers);

    public event Action? EventPrepareStats { add => _prepareStats.Add(value); remove => _prepareStats.Remove(value); }
    // parts switch themselves off, and so leave it, while it is called
    private readonly HandlerList<Action> _prepare = new(Handlers, changedWhileCalled: true);
    public event Action? EventPrepare { add => _prepare.Add(value); remove => _prepare.Remove(value); }
    private readonly HandlerList<Action> _prepared = new(Handlers);
    public event Action? EventPrepared { add => _prepared.Add(value); remove => _prepared.Remove(value); }
    private readonly HandlerList<Action> _startMove = new(Handlers);
    public event Action? EventStartMove { add => _startMove.Add(value); remove => _startMove.Remove(value); }
    private readonly HandlerList<Action> _stopMove = new(Handlers);
    public event Action? EventStopMove { add => _stopMove.Add(value); remove => _stopMove.Remove(value); }
    private readonly HandlerList<Action> _startAttack = new(Handlers);
    public event Action? EventStartAttack { add => _startAttack.Add(value); remove => _startAttack.Remove(value); }
    private readonly HandlerList<Action> _attack = new(Handlers);
    public event Action? EventAttack { add => _attack.Add(value); remove => _attack.Remove(value); }
    private readonly HandlerList<Action> _stopAttack = new(Handlers);
    public event Action? EventStopAttack { add => _stopAttack.Add(value); remove => _stopAttack.Remove(value); }
    private readonly HandlerList<Action<int>> _damage = new(Handlers);
    public event Action<int>? EventDamage { add => _damage.Add(value); remove => _damage.Remove(value); }
    private readonly HandlerList<Action<int>> _heal = new(Handlers);
    public event Action<int>? EventHeal { add => _heal.Add(value); remove => _heal.Remove(value); }
    private readonly HandlerList<Action<bool>> _destroy = new(Handlers);
    public event Action<bool>? EventDestroy { add => _destroy.Add(value); remove => _destroy.Remove(value); }
    private readonly HandlerList<Action<string, float>> _playAnimation = new(Handlers);
    public event Action<string, float>? EventPlayAnimation { add => _playAnimation.Add(value); remove => _playAnimation.Remove(value); }
    private readonly HandlerList<Action<string, float>> _addAnimation = new(Handlers);
    public event Action<string, float>? EventAddAnimation { add => _addAnimation.Add(value); remove => _addAnimation.Remove(value); }
    private readonly HandlerList<Action> _stopAnimation = new(Handlers);
    public event Action? EventStopAnimation { add => _stopAnimation.Add(value); remove => _stopAnimation.Remove(value); }
    private readonly HandlerList<Action<string, string, float>> _playAnimationSequence = new(Handlers);
    public event Action<string, string, float>? EventPlayAnimationSequence { add => _playAnimationSequence.Add(value); remove => _playAnimationSequence.Remove(value); }
    private readonly HandlerList<Action<float>> _updateAnimationSpeed = new(Handlers);
    public event Action<float>? EventUpdateAnimationSpeed { add => _updateAnimationSpeed.Add(value); remove => _updateAnimationSpeed.Remove(value); }
    private readonly HandlerList<Action<AbilityData>> _addAbility = new(Handlers);
    public event Action<AbilityData>? EventAddAbility { add => _addAbility.Add(value); remove => _addAbility.Remove(value); }
    private readonly HandlerList<Action<DebuffData, bool>> _addDebuff = new(Handlers);
    public event Action<DebuffData, bool>? EventAddDebuff { add => _addDebuff.Add(value); remove => _addDebuff.Remove(value); }
    private readonly HandlerList<Action<string>> _removeDebuff = new(Handlers);
    public event Action<string>? EventRemoveDebuff { add => _removeDebuff.Add(value); remove => _removeDebuff.Remove(value); }
    // the brain's states subscribe on every enter and leave on every exit (each attack): a list that reuses its array
    private readonly HandlerList<Action> _statsChanged = new(Handlers);
    public event Action? EventStatsChanged { add => _statsChanged.Add(value); remove => _statsChanged.Remove(value); }
    private readonly HandlerList<Action<CharacterUpgradeName>> _statChanged = new(Handlers);
    public event Action<CharacterUpgradeName>? EventStatChanged { add => _statChanged.Add(value); remove => _statChanged.Remove(value); }
    private readonly HandlerList<Action> _areaChanged = new(Handlers);
    public event Action? EventAreaChanged { add => _areaChanged.Add(value); remove => _areaChanged.Remove(value); }
    private readonly HandlerList<Action> _enemyKilledOnAttack = new(Handlers);
    public event Action? EventEnemyKilledOnAttack { add => _enemyKilledOnAttack.Add(value); remove => _enemyKilledOnAttack.Remove(value); }
    private readonly HandlerList<Action> _cleance = new(Handlers);
    public event Action? EventCleance { add => _cleance.Add(value); remove => _cleance.Remove(value); }
    private readonly HandlerList<Action<Type>> _changeAIState = new(Handlers);
    public event Action<Type>? EventChangeAIState { add => _changeAIState.Add(value); remove => _changeAIState.Remove(value); }
    private readonly HandlerList<Action<bool>> _transformIntoEnergy = new(Handlers);
    public event Action<bool>? EventTransformIntoEnergy { add => _transformIntoEnergy.Add(value); remove => _transformIntoEnergy.Remove(value); }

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
    // records for the stats a unit gets when it is prepared (about a dozen), made with it
    public UnitStats<CharacterUpgradeName> stats { get; } = new(16);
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

    // listed when the unit is built, before its parts that tween them; Awake lists them for a unit made otherwise
    private bool _spritesFound;

    public void PrepareAtBuild() => FindModelSprites();

    protected override void Awake()
    {
        if (!_spritesFound) FindModelSprites();
    }

    /// <summary>Lists the active sprites under the model in <see cref="CharacterModel.modelSprites"/>.</summary>
    public void FindModelSprites()
    {
        _spritesFound = true;
        if (refs.model is not null) model.modelSprites = ModelSprites.Find(refs.model);
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool HasPerFrameAction(List<DebuffState> debuffs)
    {
        for (int i = 0; i < debuffs.Count; i++)
            if (debuffs[i].action is { isActivated: true } action && ActsEachFrame(action)) return true;
        return false;
    }

    // asked every frame while a debuff is carried: each action keeps the answer for its class
    internal static bool ActsEachFrame(DebuffActionBase action)
    {
        if (action.eachFrame == 0) action.eachFrame = OverridesUpdate(action.GetType()) ? (sbyte)1 : (sbyte)-1;
        return action.eachFrame > 0;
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
        _prepareStats.Invoke();
        _prepare.Invoke();
        _prepared.Invoke();
    }

    public void CallEventStartMove()
    {
        if (Guarded) return;
        _startMove.Invoke();
    }

    public void CallEventStopMove() => _stopMove.Invoke();

    public void CallEventStartAttack()
    {
        if (Guarded) return;
        _startAttack.Invoke();
    }

    /// <summary>The clip's "Attack" event; a dead unit still hears it, an unprepared one does not.</summary>
    public void CallEventAttack()
    {
        if (!isPrepared) return;
        _attack.Invoke();
    }

    public void CallEventStopAttack()
    {
        if (Guarded) return;
        _stopAttack.Invoke();
    }

    public void CallEventDamage(int value)
    {
        if (Guarded) return;
        _damage.Invoke(value);
    }

    public void TakeDamage(int value) => CallEventDamage(value);

    public void CallEventHeal(int value)
    {
        if (Guarded) return;
        _heal.Invoke(value);
    }

    public void Heal(int value) => CallEventHeal(value);

    /// <summary>Death: the unit is marked dead before the event, so its subscribers already see it dead.</summary>
    public void CallEventDestroy(bool playFeedback)
    {
        if (Guarded) return;
        isDead = true;
        _destroy.Invoke(playFeedback);
    }

    public void CallEventPlayAnimation(string animationName, float animationSpeed) => _playAnimation.Invoke(animationName, animationSpeed);

    public void CallEventAddAnimation(string animationName, float animationSpeed) => _addAnimation.Invoke(animationName, animationSpeed);

    public void CallEventStopAnimation() => _stopAnimation.Invoke();

    public void CallEventPlayAnimationSequence(string animation1Name, string animation2Name, float animationSpeed) =>
        _playAnimationSequence.Invoke(animation1Name, animation2Name, animationSpeed);

    public void CallEventUpdateAnimationSpeed(float aSpeed) => _updateAnimationSpeed.Invoke(aSpeed);

    public void CallEventAddAbility(AbilityData ability) => _addAbility.Invoke(ability);

    public void CallEventAddDebuff(DebuffData debuff, bool isNegative)
    {
        if (Guarded) return;
        // the handlers add the record the per-frame walk reads
        ResumeUpdates();
        _addDebuff.Invoke(debuff, isNegative);
    }

    public void CallEventRemoveDebuff(string debuffId) => _removeDebuff.Invoke(debuffId);

    public void CallEventStatsChanged() => _statsChanged.Invoke();

    public void CallEventStatChanged(CharacterUpgradeName statName) => _statChanged.Invoke(statName);

    public void CallEventChangeArea(UnitAreaType areaType)
    {
        if (areaType == UnitAreaType.None) Debug.LogError("Try set UnitAreaType.None");
        model.areaType = areaType;
        _areaChanged.Invoke();
    }

    public void CallEventEnemyKilledOnAttack() => _enemyKilledOnAttack.Invoke();

    public void CallEventCleance() => _cleance.Invoke();

    public void Cleance() => CallEventCleance();

    public void CallEventChangeAIState(Type state) => _changeAIState.Invoke(state);

    /// <summary>Conversion into energy: the subscribers still see the unit alive; it is dead afterwards.</summary>
    public void CallEventTransformIntoEnergy(bool forcePlaySound)
    {
        if (isDead) return;
        _transformIntoEnergy.Invoke(forcePlaySound);
        isDead = true;
    }
}
