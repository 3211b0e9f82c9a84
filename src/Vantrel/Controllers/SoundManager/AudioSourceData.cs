using Engine.Audio;

namespace Vantrel.Audio;

/// <summary>One playback the sound manager started.</summary>
public sealed class AudioSourceData
{
    public int audioId;
    /// <summary>The name it was asked for; null for a playback started from a clip object.</summary>
    public string? audioClipName;
    /// <summary>Null while the clip is still loading.</summary>
    public AudioSource? source;
    public bool isMusic;
    /// <summary>The caller's volume proportion (clamped to 0..1 for music).</summary>
    public float requestedVolume;
    /// <summary>Paused by a caller; a paused playback is never swept.</summary>
    public bool onPause;
    // a music fading out: its fade's end looks it up, so it is never handed to another playback
    internal bool fadingOut;
}
