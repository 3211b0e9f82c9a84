namespace Vantrel;

/// <summary>A state machine that a quiet state can wake before the time it said it would be quiet until.</summary>
internal interface IWakeableRunner
{
    void Wake();
}
