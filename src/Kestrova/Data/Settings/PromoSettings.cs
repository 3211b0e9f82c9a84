using System.Globalization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The promo feature on the game side: task targets, the battle score formula's multipliers, the current task,
/// the scores collected towards it and the state of the code shown to the player. The last three are saved.
/// </summary>
public sealed class PromoSettings : SaveableScriptable
{
    public enum PromoCodeState
    {
        None = 0,
        Recieved = 1,
        Copied = 2,
    }

    /// <summary>The target score of each task, in task order.</summary>
    public int[] promoScores = [];
    /// <summary>Scores of a full battle before multipliers.</summary>
    public int baseLevelScores;
    public float winMultiplier = 1f;
    public float loseMultiplier = 0.25f;
    public float currentLevelMultiplier = 1f;
    public float prevLevelMultiplier = 0.5f;
    public float prevPrevLevelMultiplier = 0.25f;
    public float defaultLevelMultiplier;
    /// <summary>Nothing reads it: the debriefing doubles scores itself.</summary>
    public float rewardedAdMultiplier = 2f;

    [SaveableField("current_task")] private int _currentTask;
    [SaveableField("collected_score")] private int _collectedScores;
    [SaveableField("promo_code_state")] private PromoCodeState _promoCodeState;

    public PromoCodeState promoCodeState => _promoCodeState;

    /// <summary>A task past the last one means every task is done; scores never go below 0.</summary>
    protected override void CheckLoadedValues()
    {
        _currentTask = InRange(_currentTask, 0, promoScores.Length, 0, "current_task");
        _collectedScores = InRange(_collectedScores, 0, int.MaxValue, 0, "collected_score");
    }

    private int TaskCount => promoScores.Length;

    public bool IsTaskActive => _currentTask >= 0 && _currentTask < TaskCount && _collectedScores < promoScores[_currentTask];

    public bool IsCanCollectScores => _currentTask < TaskCount;

    public bool IsMaxStep => _currentTask >= TaskCount;

    /// <summary>Adds to the current task while it is active (a task may end above its target).</summary>
    public void AddScores(int score)
    {
        if (!IsTaskActive) return;
        _collectedScores += score;
        Save();
    }

    /// <summary>A battle's score: level multiplier × (result multiplier × (base × progress)), rounded half to even.</summary>
    public int GetLevelScoreCount(float levelProgress, bool isPlayerWin)
    {
        var library = Settings.Require<LevelLibrary>();
        float w = isPlayerWin ? winMultiplier : loseMultiplier;
        float m = library.GetLevelPromoMultiplier(-1);
        float score = m * (w * (baseLevelScores * levelProgress));
        return (int)Math.Round(score);
    }

    public float GetTaskProgress()
    {
        if (_currentTask < 0)
        {
            Debug.LogError("Current task = -1");
            return 0f;
        }
        if (_currentTask >= TaskCount) return 0f;
        return _collectedScores / (float)promoScores[_currentTask];
    }

    public bool IsTaskCompleted => GetTaskProgress() >= 1f;

    /// <summary>(collected, target) of the current task; collected above the target is lowered to it in memory only.</summary>
    public (int collected, int target) GetTaskProgressTupple()
    {
        if (_currentTask < 0)
        {
            Debug.LogError("Current task = -1");
            return (0, 0);
        }
        if (_currentTask >= TaskCount) return (0, 0);
        int target = promoScores[_currentTask];
        if (_collectedScores > target) _collectedScores = target;
        return (_collectedScores, target);
    }

    /// <summary>The task number shown to the player.</summary>
    public int GetCurrentTask() => _currentTask + 1;

    public int GetMaxTasks() => TaskCount;

    public void SetCurrentTask(int currentTask)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Set Current taks currentTask = {0}", currentTask));
        _currentTask = currentTask;
        Save();
    }

    public void ResetScores()
    {
        _collectedScores = 0;
        _promoCodeState = PromoCodeState.None;
        Save();
    }

    public void ResetTasks()
    {
        _currentTask = 0;
        Save();
    }

    public void PromoCodeRecieved()
    {
        if (_promoCodeState != PromoCodeState.None) return;
        _promoCodeState = PromoCodeState.Recieved;
        Save();
    }

    public void PromoCodeCopied()
    {
        _promoCodeState = PromoCodeState.Copied;
        Save();
    }
}
