using Engine;

namespace Vantrel;

/// <summary>What an awaited feedback started: the effect's particle system and the sound's playback id (a value: hits play feedbacks all the time).</summary>
public struct FeedbackToken
{
    /// <summary>The particle system on the root of the spawned effect, or null.</summary>
    public ParticleSystem? particle;
    /// <summary>The sound manager's id; -1 when it started nothing, 0 when no sound was asked for.</summary>
    public int audioId;
}
