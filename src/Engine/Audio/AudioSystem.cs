/*
 * Turns play requests from sources into backend voices and keeps their gain current. A source asks
 * for a gain and a voice, then registers itself through Track; each LateUpdate the backend
 * advances first, then every tracked source is refreshed against one listener position and dropped
 * once it holds no voice. Clips are loaded on first play, and their handle and owning backend are
 * stored on the clip itself.
 */
using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The audio of one host: starts voices on the host's backend, passes source changes on once a frame
/// (after LateUpdate) and frees a clip's samples when the clip is destroyed.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly EngineHost _host;
    /// <summary>
    /// Holds no source twice; order carries no meaning, because removal moves the last entry into
    /// the gap.
    /// </summary>
    private readonly List<AudioSource> _active = new();
    private readonly List<AudioListener> _listeners = new();

    public AudioSystem()
    {
        _host = EngineHost.RequireCurrent();
        _host.ObjectDestroyed += OnObjectDestroyed;
    }

    public static AudioSystem Get() => EngineHost.RequireCurrent().GetSystem<AudioSystem>();

    public IAudioBackend Backend => _host.Audio;

    /// <summary>Sources that currently hold a voice.</summary>
    public int ActiveSourceCount => _active.Count;

    /// <summary>A clip from this host's content folder (see <see cref="AudioClip.Load(string, string)"/>).</summary>
    public AudioClip LoadClip(string nameOrPath) => AudioClip.Load(_host.ContentRoot, nameOrPath);

    public bool RunsIn(FramePhase phase) => phase == FramePhase.LateUpdate;

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.LateUpdate) return;
        Backend.Update(_host.Clock.unscaledDeltaTime);
        var listener = ListenerPosition();
        // Walks backwards because RemoveAt fills the gap with the last entry, which has already
        // been refreshed by then; going forwards would skip it for a frame.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (s.IsDestroyed) { RemoveAt(i); continue; }
            try { s.Refresh(this, listener); }
            catch (Exception e) { Debug.LogException(e); }
            if (!s.HasVoices) RemoveAt(i);
        }
    }

    private void RemoveAt(int i)
    {
        int last = _active.Count - 1;
        _active[i] = _active[last];
        _active.RemoveAt(last);
    }

    internal void Track(AudioSource s)
    {
        // Play calls this even when StartVoice returned 0, so a source without a voice is turned
        // away here.
        if (s.HasVoices && !_active.Contains(s)) _active.Add(s);
    }

    internal void Untrack(AudioSource s)
    {
        int i = _active.IndexOf(s);
        if (i >= 0) RemoveAt(i);
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    private Vector3? ListenerPosition()
    {
        // The listener enabled earliest wins; the next takes over when it is disabled.
        if (_listeners.Count > 0) return _listeners[0].transform.position;
        var cam = _host.FindSystem<RenderWorld>()?.MainCamera;
        return cam is null ? null : cam.transform.position;
    }

    /// <summary>Starts a voice, loading the clip on this backend first; 0 when nothing started.</summary>
    internal int StartVoice(AudioClip clip, float gain, float pitch, bool loop)
    {
        var b = Backend;
        if (!b.IsReady) return 0;
        // A handle means something only to the backend that issued it, so a different backend
        // forces a new load.
        if (!ReferenceEquals(clip._backend, b))
        {
            clip._backend = b;
            clip._handle = b.LoadClip(clip.fullPath, clip.Info);
            if (clip._handle == 0)
            {
                // -1 marks a failed load, so later plays on this backend stay silent without
                // retrying or warning again.
                clip._handle = -1;
                Debug.LogWarning($"audio: clip {clip.path} could not be loaded; it stays silent");
            }
        }
        return clip._handle > 0 ? b.Play(clip._handle, gain, pitch, loop) : 0;
    }

    internal float GainOf(AudioSource s, float scale) => GainOf(s, scale, s.spatialBlend > 0f ? ListenerPosition() : null);

    internal float GainOf(AudioSource s, float scale, Vector3? listener)
    {
        if (s.mute) return 0f;
        float gain = s.volume * scale;
        if (s.outputAudioMixerGroup is { } group) gain *= group.EffectiveGain;
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        // Blends between full gain and the attenuated one: attenuation 0.25 at blend 0.5 gives 1 +
        // (0.25 - 1) * 0.5 = 0.625. With no listener position, distance is ignored.
        if (blend > 0f && listener is { } at)
            gain *= 1f + (Attenuation(s, Vector3.Distance(s.transform.position, at)) - 1f) * blend;
        return gain;
    }

    /// <summary>Distance attenuation: full inside minDistance; linear to silence at maxDistance, or minDistance / distance.</summary>
    public static float Attenuation(AudioSource s, float distance)
    {
        // The floor keeps the division below away from zero, and max is never less than min.
        float min = MathF.Max(0.0001f, s.minDistance), max = MathF.Max(min, s.maxDistance);
        if (distance <= min) return 1f;
        if (s.rolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        // Distance is capped at max, so the gain levels off instead of reaching zero: 1 / 500 =
        // 0.002 with the default distances.
        return min / MathF.Min(distance, max);
    }

    private void OnObjectDestroyed(EngineObject obj)
    {
        if (obj is not AudioClip clip || clip._handle <= 0 || clip._backend is null) return;
        try { clip._backend.UnloadClip(clip._handle); }
        catch (Exception e) { Debug.LogException(e); }
        clip._handle = 0;
        clip._backend = null;
    }
}
