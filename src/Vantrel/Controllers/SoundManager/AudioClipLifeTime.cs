namespace Vantrel.Audio;

/// <summary>When a loaded clip is released.</summary>
public enum AudioClipLifeTime
{
    /// <summary>When the active scene changes, unless it is a playing music.</summary>
    DestroyOnSceneChange = 0,
    /// <summary>When a playback of it ends.</summary>
    DestroyAfterPlay = 1,
    DontDestroy = 2,
}
