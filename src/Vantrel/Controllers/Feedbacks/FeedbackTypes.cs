namespace Vantrel;

/// <summary>Which parts of a feedback recipe play.</summary>
[Flags]
public enum FeedbackTypes
{
    None = 0,
    Particle = 1,
    Sound = 2,
    Haptic = 4,
    Shake = 8,
    All = 15,
    AllWithoutParticle = 14,
    AllWithoutSound = 13,
}
