namespace Engine.Audio;

/// <summary>
/// The sound output. Clips and voices are small integer handles; 0 means "none" and every call with 0
/// does nothing. Volumes are linear gains (0..1), pitch a playback-rate factor. Engine.Raylib plays for
/// real; <see cref="NullAudioBackend"/> stands in when there is no sound device.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened: nothing plays and nothing reports playing.</summary>
    bool IsReady { get; }

    /// <summary>Loads an audio file (WAV or OGG); long clips may be streamed. Returns 0 when it cannot be loaded.</summary>
    int LoadClip(string fullPath, AudioClipInfo info);

    /// <summary>Frees a loaded clip, stopping every voice that plays it first.</summary>
    void UnloadClip(int clip);

    /// <summary>Starts a voice of a loaded clip from its beginning; returns 0 when nothing started.</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice is audible or about to be (not paused, not ended, not stopped).</summary>
    bool IsPlaying(int voice);

    /// <summary>Play position of the voice in seconds of the clip (kept while paused; 0 for an unknown voice).</summary>
    float GetTime(int voice);

    /// <summary>Once per frame with the frame's real duration: refills streams, restarts loops, drops ended voices.</summary>
    void Update(float realDelta);
}

/// <summary>What the engine read from a clip file's header.</summary>
public readonly record struct AudioClipInfo(int frequency, int channels, int samples, float length);

/// <summary>No sound device: every play is skipped and nothing reports playing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _clips;

    public bool IsReady => false;
    /// <summary>Hands out a handle so a clip counts as loaded; nothing is read.</summary>
    public int LoadClip(string fullPath, AudioClipInfo info) => ++_clips;
    public void UnloadClip(int clip) { }
    public int Play(int clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public bool IsPlaying(int voice) => false;
    public float GetTime(int voice) => 0f;
    public void Update(float realDelta) { }
}
