/*
 * Keeps audio calls as records instead of making sound: LoadClip hands out a clip id, Play turns
 * that id into a Voice, and time moves only when Update is called. The collections are public so
 * that a caller can read back what happened. A finished voice stays in Voices with its stopped
 * flag set.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A backend that "plays" in memory: voices run for their clip's length of real time.</summary>
public sealed class FakeAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public int clip;
        public float volume, pitch, time, length;
        public bool loop, paused, stopped;
    }

    public readonly Dictionary<int, (string path, AudioClipInfo info)> Clips = new();
    public readonly Dictionary<int, Voice> Voices = new();
    public readonly List<int> Unloaded = new();
    public bool FailLoads;
    private int _nextClip, _nextVoice;

    public bool IsReady => true;

    public int LoadClip(string fullPath, AudioClipInfo info)
    {
        // A failed load gives 0, an id no clip gets, since the counter is raised before its first
        // use.
        if (FailLoads) return 0;
        Clips[++_nextClip] = (fullPath, info);
        return _nextClip;
    }

    public void UnloadClip(int clip)
    {
        Unloaded.Add(clip);
        foreach (var v in Voices.Values)
            if (v.clip == clip) v.stopped = true;
        Clips.Remove(clip);
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        // The clip must still be loaded, because reading its length from Clips throws for an
        // unknown id.
        Voices[++_nextVoice] = new Voice { clip = clip, volume = volume, pitch = pitch, loop = loop, length = Clips[clip].info.length };
        return _nextVoice;
    }

    public void Stop(int voice) { if (Voices.TryGetValue(voice, out var v)) v.stopped = true; }
    public void Pause(int voice) { if (Voices.TryGetValue(voice, out var v)) v.paused = true; }
    public void Resume(int voice) { if (Voices.TryGetValue(voice, out var v)) v.paused = false; }
    public void SetVolume(int voice, float volume) => Voices[voice].volume = volume;
    public void SetPitch(int voice, float pitch) => Voices[voice].pitch = pitch;
    public void SetLoop(int voice, bool loop) => Voices[voice].loop = loop;
    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && !v.stopped && !v.paused;
    public float GetTime(int voice) => Voices.TryGetValue(voice, out var v) && !v.stopped ? v.time : 0f;

    public void Update(float realDelta)
    {
        foreach (var v in Voices.Values)
        {
            if (v.stopped || v.paused) continue;
            // Pitch scales the pace: a 2 s clip at pitch 2 ends after 1 s of realDelta.
            v.time += realDelta * v.pitch;
            if (v.time < v.length) continue;
            // Subtracting the length keeps the overshoot: 2.1 s into a 2 s loop goes on from 0.1
            // s.
            if (v.loop) v.time -= v.length;
            else v.stopped = true;
        }
    }

    public Voice Last => Voices[_nextVoice];
}
