using System.Numerics;
using Engine;
using Engine.Audio;

namespace Vantrel.Audio;

/// <summary>
/// The sound manager's playbacks by id and the audio sources they play through: sounds on one shared host,
/// positional sounds on objects of their own below it, music on a host of its own. A finished sound leaves its
/// source and its record for the next sound. A music's source is retired instead of destroyed: it counts as gone
/// from the next frame on, as a destroyed one would (<see cref="IsLive"/>), and the next music plays through it.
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
    // records of playbacks that ended, for the next ones (every hit plays one); a music fading out keeps its own
    private readonly Stack<AudioSourceData> _freeRecords = new();
    // music sources let go, with the frame they were let go in: a destroy would have taken them at that frame's end
    private readonly List<(AudioSource source, int frame)> _retired = new();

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
        var data = _freeRecords.Count > 0 ? _freeRecords.Pop() : new AudioSourceData();
        data.audioId = id;
        data.isMusic = isMusic;
        data.requestedVolume = requestedVolume;
        data.audioClipName = null;
        data.source = null;
        data.onPause = false;
        data.fadingOut = false;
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
            if (!(isMusic ? TakeRetired(out source) : TakeFree(_freeSounds, out source)))
                source = (isMusic ? _musics : _sounds).AddComponent<AudioSource>();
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
            source = Refresh(candidate);
            return true;
        }
        source = null!;
        return false;
    }

    /// <summary>A kept source with a new source's settings.</summary>
    private static AudioSource Refresh(AudioSource source)
    {
        source.volume = 1f;
        source.pitch = 1f;
        source.mute = false;
        source.priority = 128;
        source.maxDistance = 500f;
        source.rolloffMode = AudioRolloffMode.Logarithmic;
        source.enabled = true;
        return source;
    }

    /// <summary>
    /// A retired music source gone by now, reset as <see cref="TakeFree"/> does; false when there is none. Only a music
    /// start takes one, after stopping every routine of the manager: nothing watches a retired source then.
    /// </summary>
    private bool TakeRetired(out AudioSource source)
    {
        int frame = Time.frameCount;
        for (int i = 0; i < _retired.Count; i++)
        {
            var (candidate, retiredIn) = _retired[i];
            if (retiredIn >= frame) continue;
            _retired.RemoveAt(i--);
            if (!candidate.IsAlive()) continue;
            candidate.Stop();
            source = Refresh(candidate);
            return true;
        }
        source = null!;
        return false;
    }

    /// <summary>
    /// Alive, and not a music source retired before this frame: what a routine holding a source asks where it would
    /// have asked whether the source was destroyed.
    /// </summary>
    public bool IsLive(AudioSource? source)
    {
        if (!source.IsAlive()) return false;
        int frame = Time.frameCount;
        foreach (var (retired, retiredIn) in _retired)
            if (ReferenceEquals(retired, source)) return retiredIn >= frame;
        return true;
    }

    /// <summary>Silences the music sources retired in this frame, as their destruction at its end would have.</summary>
    public void EndRetiringFrame()
    {
        int frame = Time.frameCount;
        foreach (var (retired, retiredIn) in _retired)
            if (retiredIn == frame && retired.IsAlive()) retired.Stop();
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
            Release(data);
        }
        _scratch.Clear();
        foreach (var lib in audioLibraries) lib?.DestroyPoolItemsInList(AudioClipLifeTime.DestroyAfterPlay, _names);
    }

    /// <summary>
    /// Stops a source and destroys it: only the component on the sounds' host, the whole object for a positional sound;
    /// a music's source is retired for the next music.
    /// </summary>
    public void Destroy(AudioSource? source)
    {
        if (!IsLive(source)) return;
        source!.Stop();
        var go = source.gameObject;
        if (ReferenceEquals(go, _musics))
        {
            foreach (var (retired, _) in _retired)
                if (ReferenceEquals(retired, source)) return;
            _retired.Add((source, Time.frameCount));
        }
        else if (ReferenceEquals(go, _sounds)) EngineObject.Destroy(source);
        else EngineObject.Destroy(go);
    }

    /// <summary>A playback's record, dropped from the registry, for the next playback (unless a fade-out still holds it).</summary>
    public void Release(AudioSourceData data)
    {
        if (!data.fadingOut) _freeRecords.Push(data);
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
