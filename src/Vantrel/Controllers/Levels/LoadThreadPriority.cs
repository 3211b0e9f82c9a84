namespace Vantrel;

/// <summary>The engine's background-loading priority for scene operations.</summary>
public enum LoadThreadPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}
