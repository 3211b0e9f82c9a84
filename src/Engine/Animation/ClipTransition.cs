namespace Engine.Animation;

/// <summary>A clip with how to start it: the cross-fade from what plays now and the playback speed.</summary>
public sealed class ClipTransition
{
    public AnimationClip? clip;
    /// <summary>Seconds of game time over which the clip fades in and the others fade out; 0 switches at once.</summary>
    public float fadeDuration;
    public float speed = 1f;

    public ClipTransition() { }

    public ClipTransition(AnimationClip clip, float fadeDuration = 0f, float speed = 1f)
    {
        this.clip = clip;
        this.fadeDuration = fadeDuration;
        this.speed = speed;
    }
}
