using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tasks;

namespace Vantrel.Audio;

/// <summary>
/// Plays every sound and piece of music by clip name from its audio libraries: one audio source per
/// playback, kept under an id until it ends, fades, cross-fades, music queued after the current one, and
/// a duck of the music while a long sound plays. Owns the four saved audio settings and drives the
/// mixer's "SoundVolume" and "MusicVolume" from them. Every timed step runs on game time.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MUSIC_VOLUME_EXPOSED_NAME = "MusicVolume";
    public const string SOUND_VOLUME_EXPOSED_NAME = "SoundVolume";
    public const float WAIT_FINISHED_CHECK_INTERVAL = 1f;
    public const float MIN_VOLUME = 0.0001f;
    // a position closer to the origin than this counts as no position
    private const float NoPositionSqr = 9.99999944e-11f;

    public AudioMixer? audioMixer;
    public AudioMixerGroup? soundMixerGroup;
    public AudioMixerGroup? musicMixerGroup;
    /// <summary>Length of each ramp of the music duck; a sound must be longer than this to duck the music.</summary>
    public float fadeMusicDuration = 0.3f;
    public float fadedVolumeRatio = 0.5f;
    public List<AudioLibrary> audioLibraries = new();
    public bool dontDestroyOnLoad;

    private readonly SavableValue<bool> _soundEnabled = new("SoundManager.soundEnabled", true);
    private readonly SavableValue<bool> _musicEnabled = new("SoundManager.musicEnabled", true);
    private readonly SavableValue<float> _soundVolume = new("SoundManager.soundVolume", 1f);
    private readonly SavableValue<float> _musicVolume = new("SoundManager.musicVolume", 0.85f);

    private readonly OrderedDictionary<int, AudioSourceData> _sourceMedia = new();
    private int _audioCodeIndex;
    private Routine? _nextMusicRoutine;
    private Routine? _fadeMusicRoutine;
    private GameObject _sounds = null!;
    private GameObject _musics = null!;
    private readonly List<AudioSourceData> _scratch = new();
    private readonly List<string> _names = new();
    // finished sound sources kept for the next sounds: on the shared host, and positional ones on their own objects
    private readonly List<AudioSource> _freeSounds = new();
    private readonly List<AudioSource> _freePositional = new();
    // records of sounds that ended by themselves, for the next sounds (every hit plays one); music records are
    // never reused, as a fade-out keeps its own
    private readonly Stack<AudioSourceData> _freeRecords = new();

    /// <summary>Raised when a watched music has finished.</summary>
    public event Action? OnMusicPlayCompleted;

    /// <summary>The playbacks, in registration order.</summary>
    public IEnumerable<AudioSourceData> Playbacks => _sourceMedia.Values;

    // ---------- set-up ----------

    protected override void Awake()
    {
        if (dontDestroyOnLoad && transform.parent is null) DontDestroyOnLoad(gameObject);
        _sounds = new GameObject("Sounds");
        _sounds.transform.SetParent(transform, false);
        _musics = new GameObject("Musics");
        _musics.transform.SetParent(transform, false);
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
        this.StartRoutine(SetupMixer());
    }

    protected override void OnDestroy() => SceneManager.activeSceneChanged -= OnActiveSceneChanged;

    private IEnumerator SetupMixer()
    {
        yield return new WaitForEndOfFrame();
        SetMixer(SOUND_VOLUME_EXPOSED_NAME, soundEnabled ? soundVolume : MIN_VOLUME);
        SetMixer(MUSIC_VOLUME_EXPOSED_NAME, musicEnabled ? musicVolume : MIN_VOLUME);
    }

    // ---------- settings ----------

    public bool soundEnabled
    {
        get => _soundEnabled.value;
        set
        {
            if (value == _soundEnabled.value) return;
            SetMixer(SOUND_VOLUME_EXPOSED_NAME, value ? soundVolume : MIN_VOLUME);
            _soundEnabled.value = value;
        }
    }

    public bool musicEnabled
    {
        get => _musicEnabled.value;
        set
        {
            if (value == _musicEnabled.value) return;
            foreach (var data in _sourceMedia.Values)
                if (data.isMusic && data.source.IsAlive()) data.source!.volume = value ? data.requestedVolume * musicVolume : 0f;
            SetMixer(MUSIC_VOLUME_EXPOSED_NAME, value ? musicVolume : MIN_VOLUME);
            _musicEnabled.value = value;
        }
    }

    public float soundVolume
    {
        get => _soundVolume.value;
        set
        {
            _soundVolume.value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_soundVolume.value < MIN_VOLUME) _soundVolume.value = MIN_VOLUME;
            if (soundEnabled) SetMixer(SOUND_VOLUME_EXPOSED_NAME, _soundVolume.value);
        }
    }

    public float musicVolume
    {
        get => _musicVolume.value;
        set
        {
            _musicVolume.value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_musicVolume.value < MIN_VOLUME) _musicVolume.value = MIN_VOLUME;
            if (musicEnabled) SetMixer(MUSIC_VOLUME_EXPOSED_NAME, _musicVolume.value);
        }
    }

    /// <summary>20·log10(volume) decibels, never below -80.</summary>
    public static float ToDecibels(float volume) => AudioMixer.LinearToDecibels(volume);

    private void SetMixer(string parameter, float volume) => audioMixer?.SetFloat(parameter, ToDecibels(volume));

    // ---------- sounds ----------

    /// <summary>A one-shot sound by name; the game's way to play a sound. Returns its id, or -1 when nothing started.</summary>
    public int PlayAudioClip(string clipName, float volumeProportion = 1f, bool fadeMusic = false) =>
        PlayAudioClip(clipName, false, volumeProportion, fadeMusic);

    public int PlayAudioClipLoop(string clipName, float volumeProportion = 1f, bool fadeMusic = false) =>
        PlayAudioClip(clipName, true, volumeProportion, fadeMusic);

    public int PlayAudioClip(string clipName, bool looped, float volumeProportion = 1f, bool fadeMusic = false)
    {
        if (string.IsNullOrEmpty(clipName)) return -1;
        AudioLibrary? library = null;
        foreach (var lib in audioLibraries)
            if (lib is not null && lib.ContainSoundName(clipName)) { library = lib; break; }
        if (library is null)
        {
            Debug.LogWarning("Can't find clip " + clipName + " in audio libraries");
            return -1;
        }
        int id = Register(isMusic: false, volumeProportion);
        // a clip already loaded plays at once, as the library would answer, without a callback
        if (TryGetLoaded(library, clipName, out var loaded)) PlayRegistered(id, loaded, clipName, looped, volumeProportion, fadeMusic);
        else LoadAndPlay(library, id, clipName, looped, volumeProportion, fadeMusic);
        return id;
    }

    private void LoadAndPlay(AudioLibrary library, int id, string clipName, bool looped, float volumeProportion, bool fadeMusic) =>
        library.GetSoundClip(clipName, clip => PlayRegistered(id, clip, clipName, looped, volumeProportion, fadeMusic));

    private void PlayRegistered(int id, AudioClip? clip, string clipName, bool looped, float volumeProportion, bool fadeMusic)
    {
        if (!_sourceMedia.ContainsKey(id)) return;
        if (PlayAudioClip(clip, looped, volumeProportion, fadeMusic, id) != -1 && _sourceMedia.TryGetValue(id, out var data))
            data.audioClipName = clipName;
    }

    private static bool TryGetLoaded(AudioLibrary library, string clipName, out AudioClip? clip)
    {
        var pool = library.audioPool;
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].audioClipName == clipName)
            {
                clip = pool[i].audioClip;
                return true;
            }
        clip = null;
        return false;
    }

    public int PlayAudioClip(AssetReference? clipReference, float volumeProportion = 1f, bool fadeMusic = false) =>
        PlayAudioClip(clipReference, false, volumeProportion, fadeMusic, null, 10f);

    public int PlayAudioClip(AssetReference? clipReference, Vector3 position, float maxDistance = 10f) =>
        PlayAudioClip(clipReference, false, 1f, false, position, maxDistance);

    public int PlayAudioClipLoop(AssetReference? clipReference, float volumeProportion = 1f, bool fadeMusic = false) =>
        PlayAudioClip(clipReference, true, volumeProportion, fadeMusic, null, 10f);

    public int PlayAudioClipLoop(AssetReference? clipReference, Vector3 position, float maxDistance = 10f) =>
        PlayAudioClip(clipReference, true, 1f, false, position, maxDistance);

    public int PlayAudioClip(AssetReference? clipReference, bool looped, float volumeProportion, bool fadeMusic, Vector3? position, float maxDistance)
    {
        if (clipReference is null || string.IsNullOrEmpty(clipReference.AssetGUID)) return -1;
        AudioLibrary? library = null;
        foreach (var lib in audioLibraries)
            if (lib is not null && lib.ContainSoundReference(clipReference)) { library = lib; break; }
        if (library is null)
        {
            Debug.LogWarning("Can't find clip " + clipReference.SubObjectName + " in audio libraries");
            return -1;
        }
        int id = Register(isMusic: false, volumeProportion);
        library.GetSoundClip(clipReference, clip =>
        {
            if (!_sourceMedia.ContainsKey(id)) return;
            if (PlayAudioClip(clip, looped, volumeProportion, fadeMusic, id, position, maxDistance) != -1 && _sourceMedia.TryGetValue(id, out var data))
                data.audioClipName = clip?.name;
        });
        return id;
    }

    /// <summary>
    /// Plays a loaded clip as a sound. With <paramref name="aAudioCodeIndex"/> -1 it registers a new playback;
    /// otherwise it attaches to that registered one (-1 when it is gone).
    /// </summary>
    public int PlayAudioClip(AudioClip? clip, bool looped = false, float volumeProportion = 1f, bool fadeMusic = false,
        int aAudioCodeIndex = -1, Vector3? position = null, float maxDistance = 10f)
    {
        volumeProportion = Clamp01(volumeProportion);
        SweepEnded();
        if (fadeMusic && clip is not null && clip.length > fadeMusicDuration)
        {
            _fadeMusicRoutine?.Stop();
            _fadeMusicRoutine = this.StartRoutine(FadeMusicOnSeconds(clip.length));
        }
        var source = CreateSource(isMusic: false, clip, looped, position, maxDistance);
        AudioSourceData data;
        if (aAudioCodeIndex == -1)
        {
            int id = Register(isMusic: false, volumeProportion);
            data = _sourceMedia[id];
        }
        else if (!_sourceMedia.TryGetValue(aAudioCodeIndex, out data!))
        {
            SmartDestroy(source);
            return -1;
        }
        data.source = source;
        source.volume = soundEnabled ? volumeProportion * soundVolume : 0f;
        source.Play();
        return data.audioId;
    }

    public void StopPlayingClip(int audioId, float fadeDuration = 0f)
    {
        if (!_sourceMedia.TryGetValue(audioId, out var data))
        {
            Debug.LogWarning(string.Format("StopPlayingClip audioId {0} not found", audioId));
            return;
        }
        Stop(data, fadeDuration);
    }

    /// <summary>Stops every playback whose source plays a clip of that name.</summary>
    public void StopPlayingClip(string clipName, float fadeDuration = 0f)
    {
        _scratch.Clear();
        foreach (var data in _sourceMedia.Values)
            if (data.source.IsAlive() && data.source!.clip is { } c && c.name == clipName) _scratch.Add(data);
        StopScratch(fadeDuration);
    }

    /// <summary>Stops every playback whose source plays that clip.</summary>
    public void StopPlayingClip(AudioClip clip, float fadeDuration = 0f)
    {
        _scratch.Clear();
        foreach (var data in _sourceMedia.Values)
            if (data.source.IsAlive() && ReferenceEquals(data.source!.clip, clip)) _scratch.Add(data);
        StopScratch(fadeDuration);
    }

    public void StopPlayAllSounds(float fadeDuration = 0f)
    {
        _scratch.Clear();
        foreach (var data in _sourceMedia.Values)
            if (!data.isMusic) _scratch.Add(data);
        foreach (var data in _scratch.ToArray()) StopPlayingClip(data.audioId, fadeDuration);
        _scratch.Clear();
    }

    private void StopScratch(float fadeDuration)
    {
        var snapshot = _scratch.ToArray();
        _scratch.Clear();
        foreach (var data in snapshot) Stop(data, fadeDuration);
    }

    private void Stop(AudioSourceData data, float fadeDuration)
    {
        _sourceMedia.Remove(data.audioId);
        var source = data.source;
        if (source is null) return; // still loading: the load's answer will find the id gone
        if (fadeDuration <= 0f)
        {
            SmartDestroy(source);
            return;
        }
        this.StartRoutine(FadeOutAndDestroy(source, fadeDuration));
    }

    public void PausePlayingClip(int audioClipId)
    {
        if (!_sourceMedia.TryGetValue(audioClipId, out var data) || !data.source.IsAlive()) return;
        data.source!.Pause();
        data.onPause = true;
    }

    public void ResumeClipIfInPause(int audioClipId)
    {
        if (!_sourceMedia.TryGetValue(audioClipId, out var data) || !data.source.IsAlive()) return;
        data.source!.UnPause();
        data.onPause = false;
    }

    public bool IsAudioClipPlaying(int audioId) =>
        _sourceMedia.TryGetValue(audioId, out var data) && data.source.IsAlive() && data.source!.isPlaying;

    public bool IsAudioClipPlaying(AudioClip clip)
    {
        foreach (var data in _sourceMedia.Values)
            if (data.source.IsAlive() && ReferenceEquals(data.source!.clip, clip) && data.source.isPlaying) return true;
        return false;
    }

    public AudioSource? AudioSourceByID(int audioId)
    {
        if (_sourceMedia.TryGetValue(audioId, out var data)) return data.source;
        Debug.LogWarning(string.Format("Cant' from audio data with id {0}", audioId));
        return null;
    }

    /// <summary>The record of a playback while it is registered; a sound's record is reused once the sound has ended.</summary>
    public AudioSourceData? GetSourceData(int audioId) => _sourceMedia.TryGetValue(audioId, out var data) ? data : null;

    // ---------- music ----------

    /// <summary>Music by name with a sequential fade; returns the id the music will get.</summary>
    public int PlayMusicClip(string clipName, float fadeDuration = 0f, bool loop = true, float volumeProportion = 1f) =>
        PlayMusicByName(clipName, clip => PlayMusicClip(clip, fadeDuration, loop, volumeProportion));

    /// <summary>Stops the current music (fading it out over the duration), then fades the clip in over the same time.</summary>
    public int PlayMusicClip(AudioClip? clip, float fadeDuration = 0f, bool loop = true, float volumeProportion = 1f)
    {
        volumeProportion = Clamp01(volumeProportion);
        StopTimedRoutines();
        if (fadeDuration < 0f || float.IsNaN(fadeDuration)) fadeDuration = 0f;
        bool hadMusic = StopPlayMusic(fadeDuration);
        SweepEnded();
        var source = CreateSource(isMusic: true, clip, loop, null, 0f);
        int id = Register(isMusic: true, volumeProportion);
        _sourceMedia[id].source = source;
        float target = musicEnabled ? volumeProportion * musicVolume : 0f;
        if (fadeDuration == 0f)
        {
            source.volume = target;
            source.Play();
            this.StartRoutine(WaitForPlayFinished(source, 0f, null));
        }
        else
        {
            source.volume = 0f;
            this.StartRoutine(DelayedFadeIn(source, hadMusic ? fadeDuration : 0f, fadeDuration, target));
        }
        return id;
    }

    /// <summary>Music by name, cross-faded with the current one.</summary>
    public int PlayMusicClipWithMix(string clipName, float mixDuration = 0f, bool loop = true, float volumeProportion = 1f) =>
        PlayMusicByName(clipName, clip => PlayMusicClipWithMix(clip, mixDuration, loop, volumeProportion));

    /// <summary>Starts the clip at once while the current music fades out over the same time.</summary>
    public int PlayMusicClipWithMix(AudioClip? clip, float mixDuration = 0f, bool loop = true, float volumeProportion = 1f)
    {
        volumeProportion = Clamp01(volumeProportion);
        StopTimedRoutines();
        if (mixDuration < 0f || float.IsNaN(mixDuration)) mixDuration = 0f;
        StopPlayMusic(mixDuration);
        SweepEnded();
        var source = CreateSource(isMusic: true, clip, loop, null, 0f);
        int id = Register(isMusic: true, volumeProportion);
        _sourceMedia[id].source = source;
        float target = musicEnabled ? volumeProportion * musicVolume : 0f;
        source.volume = mixDuration == 0f ? target : 0f;
        source.Play();
        if (mixDuration > 0f) this.StartRoutine(DoFade(source, mixDuration, target, null));
        return id;
    }

    public int PlayMusicClipAfterCurrent(string clipName, float fadeDuration = 0f, bool loop = true, float volumeProportion = 1f) =>
        PlayMusicByName(clipName, clip => PlayAfterCurrent(clip, fadeDuration, () => NameNewest(PlayMusicClip(clip, fadeDuration, loop, volumeProportion), clipName)), nameResult: false);

    public void PlayMusicClipAfterCurrent(AudioClip? clip, float fadeDuration = 0f, bool loop = false, float volumeProportion = 1f) =>
        PlayAfterCurrent(clip, fadeDuration, () => PlayMusicClip(clip, fadeDuration, loop, volumeProportion));

    public int PlayMusicClipAfterCurrentWithMix(string clipName, float fadeDuration = 0f, bool loop = true, float volumeProportion = 1f) =>
        PlayMusicByName(clipName, clip => PlayAfterCurrent(clip, fadeDuration, () => NameNewest(PlayMusicClipWithMix(clip, fadeDuration, loop, volumeProportion), clipName)), nameResult: false);

    public void PlayMusicClipAfterCurrentWithMix(AudioClip? clip, float mixDuration = 0f, bool loop = false, float volumeProportion = 1f) =>
        PlayAfterCurrent(clip, mixDuration, () => PlayMusicClipWithMix(clip, mixDuration, loop, volumeProportion));

    /// <summary>Stops the current music, fading it out first; false when no music is registered.</summary>
    public bool StopPlayMusic(float fadeDuration)
    {
        var current = GetPrevMusic();
        if (current is null) return false;
        if (fadeDuration <= 0f || current.source is null || !current.source.IsAlive())
        {
            _sourceMedia.Remove(current.audioId);
            SmartDestroy(current.source);
            return true;
        }
        // the music keeps its entry while it fades out
        var source = current.source;
        this.StartRoutine(DoFade(source, fadeDuration, 0f, () =>
        {
            if (_sourceMedia.TryGetValue(current.audioId, out var d) && ReferenceEquals(d, current)) _sourceMedia.Remove(current.audioId);
            SmartDestroy(source);
        }));
        return true;
    }

    public void PauseMusic(bool value)
    {
        var current = GetPrevMusic();
        if (current?.source is not { } source || !source.IsAlive()) return;
        if (value) source.Pause();
        else source.UnPause();
        current.onPause = value;
    }

    public bool IsMusicClipPlaying(int audioClipId) =>
        _sourceMedia.TryGetValue(audioClipId, out var data) && data.source.IsAlive() && data.source!.isPlaying;

    public bool IsMusicClipPlaying(AudioClip audioClip)
    {
        foreach (var data in _sourceMedia.Values)
            if (data.source.IsAlive() && ReferenceEquals(data.source!.clip, audioClip) && data.source.isPlaying) return true;
        return false;
    }

    public bool IsMusicClipPlaying(string audioClipName)
    {
        foreach (var data in _sourceMedia.Values)
            if (data.source.IsAlive() && data.audioClipName == audioClipName && data.source!.isPlaying) return true;
        return false;
    }

    /// <summary>The current music: the first music entry in registration order, or null.</summary>
    public AudioSourceData? GetPrevMusic()
    {
        foreach (var data in _sourceMedia.Values)
            if (data.isMusic) return data;
        return null;
    }

    private int PlayMusicByName(string clipName, Func<AudioClip?, int> play, bool nameResult = true)
    {
        AudioLibrary? library = null;
        if (!string.IsNullOrEmpty(clipName))
            foreach (var lib in audioLibraries)
                if (lib is not null && lib.ContainMusic(clipName)) { library = lib; break; }
        if (library is null)
        {
            Debug.LogWarning("Can't find clip " + clipName + " in audio libraries");
            return -1;
        }
        // read before asking: a loaded clip answers inside the call and registers at once
        int expected = _audioCodeIndex + 1;
        library.GetMusicClip(clipName, clip =>
        {
            int id = play(clip);
            if (nameResult) NameNewest(id, clipName);
        });
        return expected;
    }

    private int PlayAfterCurrent(AudioClip? clip, float margin, Action start)
    {
        var current = GetPrevMusic();
        if (current is null)
        {
            start();
            return _audioCodeIndex;
        }
        _nextMusicRoutine?.Stop();
        _nextMusicRoutine = this.StartRoutine(WaitForPlayFinished(current.source, margin, () =>
        {
            _nextMusicRoutine = null;
            start();
        }));
        return -1;
    }

    private int NameNewest(int id, string clipName)
    {
        if (_sourceMedia.TryGetValue(id, out var data)) data.audioClipName = clipName;
        return id;
    }

    // ---------- registry and sources ----------

    private int Register(bool isMusic, float requestedVolume)
    {
        int id = ++_audioCodeIndex;
        var data = !isMusic && _freeRecords.Count > 0 ? _freeRecords.Pop() : new AudioSourceData();
        data.audioId = id;
        data.isMusic = isMusic;
        data.requestedVolume = requestedVolume;
        data.audioClipName = null;
        data.source = null;
        data.onPause = false;
        _sourceMedia[id] = data;
        return id;
    }

    private AudioSource CreateSource(bool isMusic, AudioClip? clip, bool loop, Vector3? position, float maxDistance)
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
        source.outputAudioMixerGroup = isMusic ? musicMixerGroup : soundMixerGroup;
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
    private void SweepEnded()
    {
        _scratch.Clear();
        foreach (var data in _sourceMedia.Values)
            if (!data.onPause && data.source is not null && !(data.source.IsAlive() && data.source.isPlaying)) _scratch.Add(data);
        if (_scratch.Count == 0) return;
        _names.Clear();
        foreach (var data in _scratch)
        {
            _sourceMedia.Remove(data.audioId);
            Recycle(data.source);
            if (data.audioClipName is not null) _names.Add(data.audioClipName);
            if (!data.isMusic) _freeRecords.Push(data);
        }
        _scratch.Clear();
        foreach (var lib in audioLibraries) lib?.DestroyPoolItemsInList(AudioClipLifeTime.DestroyAfterPlay, _names);
    }

    private void OnActiveSceneChanged(Scene from, Scene to)
    {
        if (IsDestroyed) return;
        var playing = new List<string>();
        foreach (var data in _sourceMedia.Values)
            if (data.isMusic && data.audioClipName is not null && data.source.IsAlive() && data.source!.isPlaying) playing.Add(data.audioClipName);
        foreach (var lib in audioLibraries) lib?.DestroyPoolItemsExceptList(AudioClipLifeTime.DestroyOnSceneChange, playing);
    }

    /// <summary>Stops a source and destroys it: only the component on the shared hosts, the whole object for a positional sound.</summary>
    private void SmartDestroy(AudioSource? source)
    {
        if (!source.IsAlive()) return;
        source!.Stop();
        var go = source.gameObject;
        if (ReferenceEquals(go, _sounds) || ReferenceEquals(go, _musics)) Destroy(source);
        else Destroy(go);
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
            SmartDestroy(source);
            return;
        }
        source.Stop();
        source.clip = null;
        free.Add(source);
    }

    private void StopTimedRoutines()
    {
        this.StopAllRoutines();
        _nextMusicRoutine = null;
        _fadeMusicRoutine = null;
    }

    // ---------- timed routines (game time) ----------

    private IEnumerator DelayedFadeIn(AudioSource source, float wait, float fadeDuration, float target)
    {
        // even without a wait the music starts on a later frame
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null;
        if (!source.IsAlive()) yield break;
        source.Play();
        this.StartRoutine(WaitForPlayFinished(source, 0f, null));
        yield return DoFade(source, fadeDuration, target, null);
    }

    private IEnumerator FadeOutAndDestroy(AudioSource source, float duration)
    {
        try
        {
            yield return DoFade(source, duration, 0f, null);
        }
        finally
        {
            // also when a music start stops every routine: a sound that left the registry must not go on sounding
            SmartDestroy(source);
        }
    }

    private IEnumerator DoFade(AudioSource? source, float duration, float targetVolume, Action? callback)
    {
        if (source.IsAlive())
        {
            float start = source!.volume;
            float elapsed = 0f;
            while (elapsed < duration)
            {
                elapsed += Time.deltaTime;
                if (!source.IsAlive()) break;
                source.volume = start + Clamp01(elapsed / duration) * (targetVolume - start);
                yield return null;
            }
        }
        callback?.Invoke();
    }

    private IEnumerator WaitForPlayFinished(AudioSource? source, float tillEnd, Action? callback)
    {
        var interval = new WaitForSeconds(WAIT_FINISHED_CHECK_INTERVAL);
        while (source.IsAlive() && source!.clip is { } clip && clip.length - source.time > tillEnd)
            yield return interval;
        OnMusicPlayCompleted?.Invoke();
        callback?.Invoke();
    }

    private IEnumerator FadeMusicOnSeconds(float duration)
    {
        float stored = 0f;
        audioMixer?.GetFloat(MUSIC_VOLUME_EXPOSED_NAME, out stored);
        float faded = ToDecibels(musicVolume * fadedVolumeRatio);
        float origin = ToDecibels(musicVolume);
        float timer = 0f;
        while (timer < fadeMusicDuration)
        {
            timer += Time.deltaTime;
            audioMixer?.SetFloat(MUSIC_VOLUME_EXPOSED_NAME, stored + Clamp01(timer / fadeMusicDuration) * (faded - stored));
            yield return null;
        }
        yield return new WaitForSeconds(duration);
        timer = 0f;
        while (timer < fadeMusicDuration)
        {
            timer += Time.deltaTime;
            audioMixer?.SetFloat(MUSIC_VOLUME_EXPOSED_NAME, faded + Clamp01(timer / fadeMusicDuration) * (origin - faded));
            yield return null;
        }
        _fadeMusicRoutine = null;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Holds the listener of the game's audio; no behaviour of its own.</summary>
    public sealed class AudioPresenter : Component
    {
        public AudioListener? audioListener;
    }
}
