namespace Engine.Tweening;

/// <summary>How a looping tween repeats. The numbers are stored in data.</summary>
public enum LoopType
{
    /// <summary>Each run starts over from the start value.</summary>
    Restart = 0,
    /// <summary>Runs go back and forth; an even number of runs ends at the start value.</summary>
    Yoyo = 1,
    /// <summary>Each run continues from where the last one ended (a sequence treats it as Restart).</summary>
    Incremental = 2,
}
