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
    private CancellationTokenSource? _tokenSource;
    private bool _isSelecting;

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
        _tokenSource?.Cancel();
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>Frees the wait's token source (the component's end).</summary>
    public void Dispose()
    {
        _tokenSource?.Dispose();
        _tokenSource = null;
    }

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

    public void ForceShowCardsSelect(List<string> cardIds) => ShowCardSelectView(cardIds).Forget();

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
        ShowCardSelectView(null).Forget();
    }

    public void UpdateUI(bool instant)
    {
        var model = _battleMaster.model;
        int span = model.maxExperience - model.prevExperienceLevel;
        float fill = span == 0 ? 1f : (model.experience - model.prevExperienceLevel) / (float)span;
        _inGameController?.SetExperience(fill, instant);
    }

    private async Task ShowCardSelectView(List<string>? savedCards)
    {
        var model = _battleMaster.model;
        if (model.wave >= (model.data?.waves.Length ?? 0) && AnyEnemyAlive()) return;
        if (await AwaitEx.Delay(cardWindowShowDelay, this)) return;
        if (model.state == RoundState.Pause)
        {
            _tokenSource?.Dispose();
            _tokenSource = new CancellationTokenSource();
            var token = _tokenSource.Token;
            try
            {
                while (model.state == RoundState.Pause) await EngineTask.NextFrame(token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (await AwaitEx.Delay(cardWindowShowDelay, this)) return;
        }
        // a level-up in the battle's last moments: the pick would stop game time under the finish, which then never came
        if (model.state == RoundState.Finished) return;
        _soundManager.PlayAudioClip(showCardsSoundName, 0.7f, false);
        _cardsController.SetOnShown(TimeScaleWrapper.StopTime).SetOnSelected(CardSelectHandler);
        if (savedCards is not null) _cardsController.Show(savedCards);
        else _cardsController.Show(false);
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
