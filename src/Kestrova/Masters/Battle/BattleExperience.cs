using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Turns kills into card picks: every enemy killed in battle adds its experience; reaching the next card level
/// opens the card pick after a short delay, with game time stopped while it shows. It also opens the first pick
/// of a new battle, whose choice starts the battle, and reopens a pick a battle snapshot had open.
/// </summary>
public sealed class BattleExperience : BattlePart, IDisposable
{
    /// <summary>Seconds of game time between a level-up and the pick.</summary>
    public float cardWindowShowDelay = 1f;
    public string showCardsSoundName = "draw_card_01";

    [Inject] private SoundManager _soundManager = null!;
    private CardsController _cardsController = null!;
    private InGameController? _inGameController;
    private bool _isSelecting;

    // Picks on their way, on pooled timers: the cards a snapshot had shown (none for a level-up) and the pause
    // wait the pick sits in. Each pick that finds the round paused waits on a wait of its own number; disabling
    // the part cuts the latest one short (CutShort), the one it holds.
    // made with room for a few: the first level-up, in the frame of the kill that brings it, grows nothing
    private readonly List<(List<string>? cards, int pauseWait)> _picks = new(4);
    private readonly Stack<int> _freePicks = new(4);
    private int _pauseWaits;
    private bool _holdsPauseWait;
    private const int CutShort = -1;
    private readonly Action<int> _afterDelayCall;
    private readonly Action<int> _pollPauseCall;
    private readonly Action<int> _openCall;

    public BattleExperience()
    {
        _afterDelayCall = AfterDelay;
        _pollPauseCall = PollPause;
        _openCall = Open;
        _cardSelectCall = CardSelectHandler;
        _stopTimeCall = TimeScaleWrapper.StopTime;
    }

    private readonly Action<CardData[]> _cardSelectCall;
    private readonly Action _stopTimeCall;

    /// <summary>A pick is pending or on screen.</summary>
    public bool isSelecting => _isSelecting;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        _cardsController = Screens.Require<CardsController>(this);
        _inGameController = Menu.Get<InGameController>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventPrepare += PrepareHandler;
        _battleMaster.EventEnemyKilled += EnemyKilledHandler;
        _battleMaster.EventShowFirstDraw += ShowFirstDraw;
        _battleMaster.EventForceShowCardsSelect += ForceShowCardsSelect;
        _battleMaster.EventTryShowCardsSelect += TryShowCardsSelect;
        _battleMaster.EventStart += StartHandler;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventPrepare -= PrepareHandler;
        _battleMaster.EventEnemyKilled -= EnemyKilledHandler;
        _battleMaster.EventShowFirstDraw -= ShowFirstDraw;
        _battleMaster.EventForceShowCardsSelect -= ForceShowCardsSelect;
        _battleMaster.EventTryShowCardsSelect -= TryShowCardsSelect;
        _battleMaster.EventStart -= StartHandler;
        if (!_holdsPauseWait) return;
        for (int i = 0; i < _picks.Count; i++)
            if (_picks[i].pauseWait == _pauseWaits) _picks[i] = (_picks[i].cards, CutShort);
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>Lets go of the latest pause wait (the component's end): disabling the part no longer cuts it short.</summary>
    public void Dispose() => _holdsPauseWait = false;

    public void PrepareHandler()
    {
        _cardsController.ResetCards();
        var model = _battleMaster.model;
        model.prevExperienceLevel = 0;
        model.maxExperience = Level.GetLevelMaxExperience(model.experienceLevel + 1);
        UpdateUI(true);
    }

    public void StartHandler() => UpdateUI(true);

    public void EnemyKilledHandler(CharacterMaster enemy) => AddExperience(enemy.model.data?.rewardExperience ?? 0);

    public void TryShowCardsSelect() => AddExperience(0);

    public void ForceShowCardsSelect(List<string> cardIds) => ShowCardSelectView(cardIds);

    public void AddExperience(int value)
    {
        var model = _battleMaster.model;
        model.experience += value;
        if (model.experience < model.maxExperience || model.isShowCardsSelectDisabled)
        {
            UpdateUI(false);
            return;
        }
        if (_isSelecting) return;
        _isSelecting = true;
        _inGameController?.SetExperience(1f, false);
        model.experienceLevel++;
        model.prevExperienceLevel = model.maxExperience;
        model.maxExperience = Level.GetLevelMaxExperience(model.experienceLevel + 1);
        ShowCardSelectView(null);
    }

    public void UpdateUI(bool instant)
    {
        var model = _battleMaster.model;
        int span = model.maxExperience - model.prevExperienceLevel;
        float fill = span == 0 ? 1f : (model.experience - model.prevExperienceLevel) / (float)span;
        _inGameController?.SetExperience(fill, instant);
    }

    /// <summary>
    /// Opens the pick after the delay in game time; a round paused by then is waited out frame by frame, then the
    /// delay runs once more. Nothing opens once the battle finished.
    /// </summary>
    private void ShowCardSelectView(List<string>? savedCards)
    {
        var model = _battleMaster.model;
        if (model.wave >= (model.data?.waves.Length ?? 0) && AnyEnemyAlive()) return;
        int pick;
        if (_freePicks.Count > 0) _picks[pick = _freePicks.Pop()] = (savedCards, 0);
        else
        {
            pick = _picks.Count;
            _picks.Add((savedCards, 0));
        }
        // bound to the part: gone by then, the pick never opens
        EngineTask.After(cardWindowShowDelay, this, false, _afterDelayCall, pick);
    }

    private void AfterDelay(int pick)
    {
        if (_battleMaster.model.state != RoundState.Pause)
        {
            Open(pick);
            return;
        }
        _picks[pick] = (_picks[pick].cards, ++_pauseWaits);
        _holdsPauseWait = true;
        EngineTask.AfterFrames(1, _pollPauseCall, pick);
    }

    private void PollPause(int pick)
    {
        if (_picks[pick].pauseWait == CutShort)
        {
            Free(pick);
            return;
        }
        if (_battleMaster.model.state == RoundState.Pause) EngineTask.AfterFrames(1, _pollPauseCall, pick);
        else EngineTask.After(cardWindowShowDelay, this, false, _openCall, pick);
    }

    private void Open(int pick)
    {
        var savedCards = _picks[pick].cards;
        Free(pick);
        // a level-up in the battle's last moments: the pick would stop game time under the finish, which then never came
        if (_battleMaster.model.state == RoundState.Finished) return;
        _soundManager.PlayAudioClip(showCardsSoundName, 0.7f, false);
        _cardsController.SetOnShown(_stopTimeCall).SetOnSelected(_cardSelectCall);
        if (savedCards is not null) _cardsController.Show(savedCards);
        else _cardsController.Show(false);
    }

    private void Free(int pick)
    {
        _picks[pick] = default;
        _freePicks.Push(pick);
    }

    private void CardSelectHandler(CardData[] cards)
    {
        TimeScaleWrapper.ResumeTime();
        _battleMaster.CallEventAddCard(cards);
        _isSelecting = false;
        AddExperience(0);
    }

    public void ShowFirstDraw()
    {
        if (_battleMaster.model.wave != -1) return;
        _cardsController.SetOnSelected(FirstCardSelectHandler);
        _cardsController.Show(false);
    }

    private void FirstCardSelectHandler(CardData[] cards)
    {
        _battleMaster.CallEventAddCard(cards);
        _battleMaster.CallEventStart();
    }

    private bool AnyEnemyAlive()
    {
        foreach (var e in _battleMaster.model.enemyUnits)
            if (!e.isDead) return true;
        return false;
    }

    private LevelData Level => _battleMaster.model.data ?? throw new NullReferenceException("BattleExperience: the battle has no level data");
}
