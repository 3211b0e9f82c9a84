using System.Numerics;

namespace Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays a clip: one main voice (<see cref="Play"/>) plus any number of one-shots. Volume, pitch, loop and
/// mute may change while it plays; the audio system passes them on each frame. With no sound device
/// nothing plays and <see cref="isPlaying"/> stays false. A disabled or destroyed source falls silent.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioSystem? _system;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public AudioMixerGroup? outputAudioMixerGroup;
    /// <summary>0 = most important, 256 = least; kept for callers, every voice is mixed.</summary>
    public int priority = 128;
    /// <summary>0 = heard the same everywhere (2D), 1 = attenuated by distance to the listener (3D).</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback-rate factor, 0.01..3.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f);
    }

    // main voice
    internal int _voice;
    internal bool _paused;
    internal bool _ended;
    internal AudioClip? _voiceClip;
    internal float _appliedGain = -1f, _appliedPitch = -1f;
    internal bool _appliedLoop;
    // one-shots
    internal readonly List<OneShot> _oneShots = new(4);
    internal struct OneShot { public int voice; public float scale; public float appliedGain; }

    private AudioSystem System => _system ??= AudioSystem.Get();
    private IAudioBackend Backend => System.Backend;

    /// <summary>True while the main voice or a one-shot is sounding (false while paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (_paused) return false;
            var b = Backend;
            if (_voice != 0 && b.IsPlaying(_voice)) return true;
            for (int i = 0; i < _oneShots.Count; i++)
                if (b.IsPlaying(_oneShots[i].voice)) return true;
            return false;
        }
    }

    /// <summary>Play position of the main voice in seconds; the clip's length once it has played to its end, 0 when stopped.</summary>
    public float time
    {
        get
        {
            if (_voice != 0) return Backend.GetTime(_voice);
            return _ended && _voiceClip is not null ? _voiceClip.length : 0f;
        }
    }

    /// <summary>Starts <see cref="clip"/> from its beginning, replacing the main voice.</summary>
    public void Play()
    {
        StopMain();
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ({gameObject.name})");
            return;
        }
        var c = clip;
        if (c is null || c.IsDestroyed) return;
        var sys = System;
        float gain = sys.GainOf(this, 1f);
        _voice = sys.StartVoice(c, gain, _pitch, loop);
        _voiceClip = c;
        _appliedGain = gain;
        _appliedPitch = _pitch;
        _appliedLoop = loop;
        sys.Track(this);
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ({gameObject.name})");
            return;
        }
        if (oneShot.IsDestroyed) return;
        var sys = System;
        volumeScale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        float gain = sys.GainOf(this, volumeScale);
        int v = sys.StartVoice(oneShot, gain, _pitch, false);
        if (v == 0) return;
        _oneShots.Add(new OneShot { voice = v, scale = volumeScale, appliedGain = gain });
        sys.Track(this);
    }

    public void Stop()
    {
        StopMain();
        var b = Backend;
        for (int i = 0; i < _oneShots.Count; i++) b.Stop(_oneShots[i].voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        var b = Backend;
        if (_voice != 0) b.Pause(_voice);
        for (int i = 0; i < _oneShots.Count; i++) b.Pause(_oneShots[i].voice);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        var b = Backend;
        if (_voice != 0) b.Resume(_voice);
        for (int i = 0; i < _oneShots.Count; i++) b.Resume(_oneShots[i].voice);
    }

    private void StopMain()
    {
        if (_voice != 0) Backend.Stop(_voice);
        _voice = 0;
        _paused = false;
        _ended = false;
        _voiceClip = null;
    }

    /// <summary>Passes changed settings to the voices and drops the ones that ended; run once a frame.</summary>
    internal void Refresh(AudioSystem sys, Vector3? listener)
    {
        var b = sys.Backend;
        if (_voice != 0)
        {
            if (!_paused && !b.IsPlaying(_voice))
            {
                _voice = 0;
                _ended = true;
            }
            else
            {
                float gain = sys.GainOf(this, 1f, listener);
                if (gain != _appliedGain) { b.SetVolume(_voice, gain); _appliedGain = gain; }
                if (_pitch != _appliedPitch) { b.SetPitch(_voice, _pitch); _appliedPitch = _pitch; }
                if (loop != _appliedLoop) { b.SetLoop(_voice, loop); _appliedLoop = loop; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            if (!_paused && !b.IsPlaying(s.voice)) { _oneShots.RemoveAt(i); continue; }
            float gain = sys.GainOf(this, s.scale, listener);
            if (gain != s.appliedGain)
            {
                b.SetVolume(s.voice, gain);
                s.appliedGain = gain;
                _oneShots[i] = s;
            }
        }
    }

    internal bool HasVoices => _voice != 0 || _oneShots.Count > 0;

    protected override void OnDisable()
    {
        Stop();
        System.Untrack(this);
    }
}
