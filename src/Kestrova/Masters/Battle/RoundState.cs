namespace Kestrova;

/// <summary>The round's state; Finished is final.</summary>
public enum RoundState
{
    None = 0,
    Battle = 1,
    Pause = 2,
    Finished = 3,
}

/// <summary>The result of a battle; the value names are also the analytics texts of the result.</summary>
public enum BattleCompleteState
{
    None = 0,
    Win = 1,
    Lose = 2,
    Exit = 3,
}
