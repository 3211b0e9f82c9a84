/*
 * Keeps raylib sounds and streams behind integer handles. LoadClip gives a clip handle, Play
 * builds a voice from it, and the control methods look that voice up, doing nothing once it is
 * gone. Update has to run regularly: it feeds the streams, advances the clock of loaded sounds,
 * restarts loops and removes voices that ended. Handles start at 1, so 0 means the load or play
 * failed. The dictionaries have no lock, so calls must not overlap across threads.
 */
using Engine.Audio;
using RL = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;

namespace Engine.Raylib;

/// <summary>
/// Plays clips through raylib on an opened <see cref="RaylibAudioDevice"/>. Short clips are loaded whole and
/// each voice plays an alias of the shared samples; long clips (music) are streamed, one stream per voice.
/// Without a ready device nothing loads, nothing plays and nothing reports playing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this many seconds are streamed instead of loaded whole.</summary>
    public const float StreamAbove = 10f;

    /// <summary>
    /// A streamed clip leaves sound unset and keeps only its path, which every Play opens again.
    /// </summary>
    private sealed class ClipEntry
    {
        public string path = "";
        public bool stream;
        public float length;
        public RlSound sound;
    }

    /// <summary>
    /// The stream flag, copied from the clip, decides which of alias and music is filled; every
    /// raylib call on a voice must branch on it.
    /// </summary>
    private sealed class Voice
    {
        public int clip;
        public bool stream;
        public RlSound alias;
        public RlMusic music;
        public bool paused, loop;
        public float time, pitch = 1f, length;
    }

    private readonly RaylibAudioDevice _device;
    private readonly Dictionary<int, ClipEntry> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch list shared by UnloadClip and Update: ids are gathered here first and stopped after
    /// the loop, so _voices is not changed while it is enumerated.
    /// </summary>
    private readonly List<int> _ended = new();
    /// <summary>
    /// Counters only go up, so a handle kept after its voice or clip is gone finds nothing rather
    /// than a newer one.
    /// </summary>
    private int _nextClip, _nextVoice;
    private bool _disposed;

    public RaylibAudioBackend(RaylibAudioDevice device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    public bool IsReady => !_disposed && _device.IsAudioReady;

    public int VoiceCount => _voices.Count;

    public int LoadClip(string fullPath, AudioClipInfo info)
    {
        if (!IsReady) return 0;
        if (!File.Exists(fullPath))
        {
            Debug.LogWarning($"audio: {fullPath} does not exist");
            return 0;
        }
        // The length comes from the caller's info, not from the file; exactly 10 seconds still
        // loads whole.
        var entry = new ClipEntry { path = fullPath, stream = info.length > StreamAbove, length = info.length };
        if (!entry.stream)
        {
            entry.sound = RL.LoadSound(fullPath);
            if (!RL.IsSoundValid(entry.sound))
            {
                Debug.LogWarning($"audio: raylib could not load {fullPath}");
                return 0;
            }
        }
        int id = ++_nextClip;
        _clips.Add(id, entry);
        return id;
    }

    public void UnloadClip(int clip)
    {
        if (!_clips.Remove(clip, out var entry)) return;
        _ended.Clear();
        // Voices go before the sound is unloaded, because their aliases play from its samples.
        foreach (var (id, v) in _voices)
            if (v.clip == clip) _ended.Add(id);
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
        if (!entry.stream && IsReady) RL.UnloadSound(entry.sound);
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (!IsReady || !_clips.TryGetValue(clip, out var entry)) return 0;
        var v = new Voice { clip = clip, stream = entry.stream, loop = loop, pitch = pitch, length = entry.length };
        if (entry.stream)
        {
            v.music = RL.LoadMusicStream(entry.path);
            if (!RL.IsMusicValid(v.music))
            {
                Debug.LogWarning($"audio: raylib could not stream {entry.path}");
                return 0;
            }
            v.music.Looping = loop;
            RL.SetMusicVolume(v.music, volume);
            RL.SetMusicPitch(v.music, pitch);
            RL.PlayMusicStream(v.music);
        }
        else
        {
            // One alias per voice lets the same clip overlap itself, each with its own volume and
            // pitch.
            v.alias = RL.LoadSoundAlias(entry.sound);
            RL.SetSoundVolume(v.alias, volume);
            RL.SetSoundPitch(v.alias, pitch);
            RL.PlaySound(v.alias);
        }
        int id = ++_nextVoice;
        _voices.Add(id, v);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private void Release(Voice v)
    {
        // Native calls need the device still open, so this backend has to be disposed before the
        // device is.
        if (!IsReady) return;
        if (v.stream)
        {
            RL.StopMusicStream(v.music);
            RL.UnloadMusicStream(v.music);
        }
        else
        {
            RL.StopSound(v.alias);
            RL.UnloadSoundAlias(v.alias);
        }
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused) return;
        // Update skips voices by this flag; without it a paused sound would look finished and be
        // removed or restarted.
        v.paused = true;
        if (v.stream) RL.PauseMusicStream(v.music); else RL.PauseSound(v.alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.paused = false;
        if (v.stream) RL.ResumeMusicStream(v.music); else RL.ResumeSound(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.stream) RL.SetMusicVolume(v.music, volume); else RL.SetSoundVolume(v.alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Stored as well as sent to raylib, because Update scales the voice's clock by it.
        v.pitch = pitch;
        if (v.stream) RL.SetMusicPitch(v.music, pitch); else RL.SetSoundPitch(v.alias, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.loop = loop;
        // Only streams carry a loop flag in raylib; a loaded sound loops because Update reads
        // v.loop and plays it again.
        if (v.stream) v.music.Looping = loop;
    }

    /// <summary>
    /// A voice that has run out still counts as playing until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.paused;

    public float GetTime(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return 0f;
        return v.stream ? RL.GetMusicTimePlayed(v.music) : v.time;
    }

    public void Update(float realDelta)
    {
        if (!IsReady || _voices.Count == 0) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.paused) continue;
            if (v.stream)
            {
                RL.UpdateMusicStream(v.music);
                if (!RL.IsMusicStreamPlaying(v.music)) _ended.Add(id);
                continue;
            }
            if (RL.IsSoundPlaying(v.alias))
            {
                // Clock for loaded sounds, in clip seconds: a 0.02 s step at pitch 2 adds 0.04,
                // capped at the clip length.
                v.time = MathF.Min(v.length, v.time + realDelta * v.pitch);
                continue;
            }
            if (v.loop)
            {
                v.time = 0f;
                RL.PlaySound(v.alias);
            }
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        if (IsReady)
            foreach (var c in _clips.Values)
                if (!c.stream) RL.UnloadSound(c.sound);
        _clips.Clear();
        // Set last: IsReady turns false with it, and Release and the unloading above would then
        // skip their raylib calls.
        _disposed = true;
    }
}
