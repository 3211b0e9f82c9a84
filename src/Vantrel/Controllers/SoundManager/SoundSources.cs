using System.Numerics;
using Engine;
using Engine.Audio;

namespace Vantrel.Audio;

/// <summary>
/// The sound manager's playbacks by id and the audio sources they play through: sounds on one shared host,
/// positional sounds on objects of their own below it, music on a host of its own. A finished sound leaves its
/// source and its record for the next sound; a music's source is destroyed.
/// </summary>
internal sealed class SoundSources
{
    // a position closer to the origin than this counts as no position
    private const float NoPositionSqr = 9.99999944e-11f;

    /// <summary>The playbacks, in registration order.</summary>
    public readonly OrderedDictionary<int, AudioSourceData> playbacks = new();
    /// <summary>The id given last; ids count up from 1.</summary>
    public int lastId;

    private readonly GameObject _sounds;
    private readonly GameObject _musics;
    private readonly List<AudioSourceData> _scratch = new();
    private readonly List<string> _names = new();
    // finished sound sources kept for the next sounds: on the shared host, and positional ones on their own objects
    private readonly List<AudioSource> _freeSounds = new();
    private readonly List<AudioSource> _freePositional = new();
    // records of sounds that ended by themselves, for the next sounds (every hit plays one); music records are
    // never reused, as a fade-out keeps its own
    private readonly Stack<AudioSourceData> _freeRecords = new();

    public SoundSources(Transform owner)
    {
        _sounds = new GameObject("Sounds");
        _sounds.transform.SetParent(owner, false);
        _musics = new GameObject("Musics");
        _musics.transform.SetParent(owner, false);
    }

    /// <summary>A new playback under the next id, with no source yet.</summary>
    public int Register(bool isMusic, float requestedVolume)
    {
        int id = ++lastId;
        var data = !isMusic && _freeRecords.Count > 0 ? _freeRecords.Pop() : new AudioSourceData();
        data.audioId = id;
        data.isMusic = isMusic;
        data.requestedVolume = requestedVolume;
        data.audioClipName = null;
        data.source = null;
        data.onPause = false;
        playbacks[id] = data;
        return id;
    }

    /// <summary>A source for a new playback: a kept one of its kind when one is free.</summary>
    public AudioSource Create(bool isMusic, AudioClip? clip, bool loop, Vector3? position, float maxDistance, AudioMixerGroup? group)
    {
        AudioSource source;
        if (!isMusic && position is { } p && p.LengthSquared() >= NoPositionSqr)
        {
            if (!TakeFree(_freePositional, out source))
            {
                var host = new GameObject("");
                host.transform.SetParent(_sounds.transform, false);
                source = host.AddComponent<AudioSource>();
            }
            source.transform.position = p;
            source.minDistance = 3f;
            source.maxDistance = maxDistance;
            source.spatialBlend = 1f;
            source.rolloffMode = AudioRolloffMode.Linear;
        }
        else
        {
            if (isMusic || !TakeFree(_freeSounds, out source)) source = (isMusic ? _musics : _sounds).AddComponent<AudioSource>();
            source.minDistance = 0.06f;
            source.spatialBlend = 0f;
        }
        source.outputAudioMixerGroup = group;
        source.clip = clip;
        source.loop = loop;
        if (isMusic) source.priority = 0;
        return source;
    }

    /// <summary>The last free source still alive, reset to a new source's settings; false when there is none.</summary>
    private static bool TakeFree(List<AudioSource> free, out AudioSource source)
    {
        while (free.Count > 0)
        {
            var candidate = free[^1];
            free.RemoveAt(free.Count - 1);
            if (!candidate.IsAlive()) continue;
            candidate.volume = 1f;
            candidate.pitch = 1f;
            candidate.mute = false;
            candidate.priority = 128;
            candidate.maxDistance = 500f;
            candidate.rolloffMode = AudioRolloffMode.Logarithmic;
            candidate.enabled = true;
            source = candidate;
            return true;
        }
        source = null!;
        return false;
    }

    /// <summary>Drops every playback that ended (not paused, has a source that is not playing) and releases their clips.</summary>
    public void SweepEnded(List<AudioLibrary> audioLibraries)
    {
        _scratch.Clear();
        foreach (var data in playbacks.Values)
            if (!data.onPause && data.source is not null && !(data.source.IsAlive() && data.source.isPlaying)) _scratch.Add(data);
        if (_scratch.Count == 0) return;
        _names.Clear();
        foreach (var data in _scratch)
        {
            playbacks.Remove(data.audioId);
            Recycle(data.source);
            if (data.audioClipName is not null) _names.Add(data.audioClipName);
            if (!data.isMusic) _freeRecords.Push(data);
        }
        _scratch.Clear();
        foreach (var lib in audioLibraries) lib?.DestroyPoolItemsInList(AudioClipLifeTime.DestroyAfterPlay, _names);
    }

    /// <summary>Stops a source and destroys it: only the component on the shared hosts, the whole object for a positional sound.</summary>
    public void Destroy(AudioSource? source)
    {
        if (!source.IsAlive()) return;
        source!.Stop();
        var go = source.gameObject;
        if (ReferenceEquals(go, _sounds) || ReferenceEquals(go, _musics)) EngineObject.Destroy(source);
        else EngineObject.Destroy(go);
    }

    /// <summary>
    /// Lets the source of a playback that ended by itself go: a sound's source is kept for a later sound, a
    /// music's is destroyed (what watches it ends when it is gone).
    /// </summary>
    private void Recycle(AudioSource? source)
    {
        if (!source.IsAlive()) return;
        var go = source!.gameObject;
        List<AudioSource>? free = null;
        if (ReferenceEquals(go, _sounds)) free = _freeSounds;
        else if (go.transform.parent is { } parent && ReferenceEquals(parent.gameObject, _sounds)) free = _freePositional;
        if (free is null || free.Contains(source))
        {
            Destroy(source);
            return;
        }
        source.Stop();
        source.clip = null;
        free.Add(source);
    }
}
