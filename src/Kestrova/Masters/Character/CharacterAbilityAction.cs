using System.Runtime.CompilerServices;
using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>
/// Runs a unit's Action abilities: a private copy of each per-frame event action, updated every frame; the
/// shared event actions when the unit kills an enemy or is killed; and a private copy of each stat checker,
/// polled every frame, which announces the stats of its ability when the condition may have changed.
/// </summary>
public sealed class CharacterAbilityAction : CharacterPart
{
    [Inject] private BattleMaster _battleMaster = null!;

    // by id for lookups and in order of arrival for the per-frame walk (a list walk allocates nothing); room for a
    // unit's few made with it, so that the abilities it gets when it joins fit
    private readonly Dictionary<string, ExecOnEventActionData> _updateActions = new(4, StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, ExecOnEventActionData>> _updateOrder = new(4);
    private readonly Dictionary<AbilityData, CheckerActionData> _checkersActions = new(4);
    private readonly List<KeyValuePair<AbilityData, CheckerActionData>> _checkerOrder = new(4);

    /// <summary>The unit's per-frame action copies by ability id.</summary>
    public IReadOnlyDictionary<string, ExecOnEventActionData> updateActions => _updateActions;

    /// <summary>The unit's checker copies by ability.</summary>
    public IReadOnlyDictionary<AbilityData, CheckerActionData> checkersActions => _checkersActions;

    protected override void Awake()
    {
        base.Awake();
        QorInject.Inject(this);
    }

    private readonly Action _execEnemyKilledActionCall;
    private readonly Action<bool> _execUnitDestroyActionCall;
    private readonly Action<AbilityData> _addAbilityHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterAbilityAction()
    {
        _execEnemyKilledActionCall = ExecEnemyKilledAction;
        _execUnitDestroyActionCall = ExecUnitDestroyAction;
        _addAbilityHandlerCall = AddAbilityHandler;
    }

    protected override void OnEnable()
    {
        _characterMaster.EventEnemyKilledOnAttack += _execEnemyKilledActionCall;
        _characterMaster.EventDestroy += _execUnitDestroyActionCall;
        _characterMaster.EventAddAbility += _addAbilityHandlerCall;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventEnemyKilledOnAttack -= _execEnemyKilledActionCall;
        _characterMaster.EventDestroy -= _execUnitDestroyActionCall;
        _characterMaster.EventAddAbility -= _addAbilityHandlerCall;
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        // most units have no per-frame action and no checker: the pass leaves them out until one arrives
        if (_updateOrder.Count == 0 && _checkerOrder.Count == 0)
        {
            SkipUpdates();
            return;
        }
        for (int i = 0; i < _updateOrder.Count; i++) _updateOrder[i].Value.Update();
        ExecCheckers();
    }

    public void ExecEnemyKilledAction() => ExecuteActions(AbilityData.ActionEventName.EnemyKilled);

    /// <summary>Only a kill counts (health at zero, the meteor), not leaving through the destroy area.</summary>
    public void ExecUnitDestroyAction(bool playFeedback)
    {
        if (playFeedback) ExecuteActions(AbilityData.ActionEventName.UnitKilled);
    }

    public void AddAbilityHandler(AbilityData ability)
    {
        AddUpdateAbility(ability);
        AddCheckers(ability);
    }

    /// <summary>Runs the shared action asset of every ability with that event, in list order.</summary>
    public void ExecuteActions(AbilityData.ActionEventName eventName)
    {
        var repository = _characterMaster.abilitiesRepository;
        var actions = repository.RentByType(AbiltyType.Action);
        foreach (var ability in actions)
        {
            if (!RunsOn(ability, eventName) || ability.abilityAction.action is not ExecOnEventActionData action) continue;
            action.SetBattleMaster(_battleMaster).SetCharacterMaster(_characterMaster).Execute(ability);
        }
        repository.Return(actions);
    }

    private static bool RunsOn(AbilityData ability, AbilityData.ActionEventName eventName) =>
        ability.abilityAction is { actionType: AbilityData.AbilityActionType.ExecOnEvent } act && act.eventName == eventName;

    /// <summary>The held Action abilities that run on that event (a fresh array, taken once).</summary>
    public AbilityData[] GetActionAbilities(AbilityData.ActionEventName eventName) =>
        Array.FindAll(_characterMaster.abilitiesRepository.GetAbilitiesByType(AbiltyType.Action),
            a => RunsOn(a, eventName));

    /// <summary>The action an ability runs on a unit's own copy every frame, or null for other abilities.</summary>
    public static ExecOnEventActionData? UpdateActionOf(AbilityData ability)
    {
        var act = ability.abilityAction;
        if (ability.abiltyType != AbiltyType.Action || act is null || act.actionType != AbilityData.AbilityActionType.ExecOnEvent || act.eventName != AbilityData.ActionEventName.Update) return null;
        return act.action as ExecOnEventActionData ?? throw new NullReferenceException("Action is null in Ability " + ability.abilityId);
    }

    /// <summary>The checker a conditional stat ability polls on a unit's own copy, or null for other abilities.</summary>
    public static CheckerActionData? CheckerOf(AbilityData ability)
    {
        var act = ability.abilityAction;
        if (ability.abiltyType != AbiltyType.Action || act is null || act.actionType != AbilityData.AbilityActionType.ModifyStat || !act.useStateChecker) return null;
        return act.checkerAction;
    }

    /// <summary>A per-frame action ability gets its own copy, executed once now and updated every frame.</summary>
    public void AddUpdateAbility(AbilityData ability)
    {
        RemoveDisabledAbilities(ability);
        if (ability.abiltyType != AbiltyType.Action || ability.abilityAction is not { actionType: AbilityData.AbilityActionType.ExecOnEvent, eventName: AbilityData.ActionEventName.Update }) return;
        // one copy per id: a second grant of the same ability keeps the running copy and its timers
        if (_updateActions.ContainsKey(ability.abilityId)) return;
        var template = UpdateActionOf(ability)!;
        // the copy made for the unit while the battle loaded, when it was built ahead
        var copy = _battleMaster?.model.actionCopies.Take(template) ?? template.Copy();
        copy.SetBattleMaster(_battleMaster).SetCharacterMaster(_characterMaster).Execute(ability);
        _updateActions.Add(ability.abilityId, copy);
        _updateOrder.Add(new KeyValuePair<string, ExecOnEventActionData>(ability.abilityId, copy));
        ResumeUpdates();
    }

    /// <summary>A conditional stat ability with a checker gets its own copy of the checker.</summary>
    public void AddCheckers(AbilityData ability)
    {
        RemoveDisabledAbilities(ability);
        if (CheckerOf(ability) is not { } template) return;
        // one copy per ability asset: a second grant keeps the copy that already counts
        if (_checkersActions.ContainsKey(ability)) return;
        var copy = _battleMaster?.model.actionCopies.Take(template) ?? template.Copy() ?? throw new NullReferenceException("Action is null in Ability " + ability.abilityId);
        _checkersActions.Add(ability, copy);
        _checkerOrder.Add(new KeyValuePair<AbilityData, CheckerActionData>(ability, copy));
        ResumeUpdates();
    }

    /// <summary>Drops the per-frame copies and checkers of the abilities the new one disables.</summary>
    public void RemoveDisabledAbilities(AbilityData ability)
    {
        foreach (var disabled in ability.disabledAbilities)
        {
            if (disabled is null || !_updateActions.Remove(disabled.abilityId)) continue;
            _updateOrder.RemoveAll(p => p.Key == disabled.abilityId);
        }
        foreach (var disabled in ability.disabledAbilities)
        {
            if (disabled is null) continue;
            for (int i = _checkerOrder.Count - 1; i >= 0; i--)
            {
                var key = _checkerOrder[i].Key;
                if (key.abilityId != disabled.abilityId) continue;
                _checkersActions.Remove(key);
                _checkerOrder.RemoveAt(i);
            }
        }
    }

    /// <summary>Polls every checker copy; one that reports a change announces each stat its ability changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ExecCheckers()
    {
        for (int i = 0; i < _checkerOrder.Count; i++)
        {
            var (ability, checker) = _checkerOrder[i];
            checker.SetBattleMaster(_battleMaster).SetCharacterMaster(_characterMaster);
            if (!checker.IsStatsChanged()) continue;
            foreach (var change in ability.abilityAction.statModValues)
                if (change is not null) _characterMaster.CallEventStatChanged(change.statName);
        }
    }
}
