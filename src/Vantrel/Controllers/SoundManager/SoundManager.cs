using System.Collections;
using System.Globalization;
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

    private SoundSources _sources = null!;
    private Routine? _nextMusicRoutine;
    private Routine? _fadeMusicRoutine;
    private Action? _musicDuckEnded;
    private readonly List<AudioSourceData> _scratch = new();
    private readonly List<MusicWatch> _musicWatches = new();
    private readonly WaitForSeconds _checkInterval = new(WAIT_FINISHED_CHECK_INTERVAL);

    /// <summary>Raised when a watched music has finished.</summary>
    public event Action? OnMusicPlayCompleted;

    /// <summary>The playbacks, in registration order.</summary>
    public IEnumerable<AudioSourceData> Playbacks => _sources.playbacks.Values;

    // ---------- set-up ----------

    protected override void Awake()
    {
        if (dontDestroyOnLoad && transform.parent is null) DontDestroyOnLoad(gameObject);
        _sources = new SoundSources(transform);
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
            foreach (var data in _sources.playbacks.Values)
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
        int id = _sources.Register(isMusic: false, volumeProportion);
        // a clip already loaded plays at once, as the library would answer, without a callback
        if (TryGetLoaded(library, clipName, out var loaded)) PlayRegistered(id, loaded, clipName, looped, volumeProportion, fadeMusic);
        else LoadAndPlay(library, id, clipName, looped, volumeProportion, fadeMusic);
        return id;
    }

    /// <summary>
    /// Loads a sound now, unless it is loaded, so that its first play starts at once, as its later plays do, and makes
    /// nothing: for the sounds a fight plays for the first time late in it (the card pick's, the win's battle cry).
    /// It is then released by its lifetime rule as if it had been asked for to play.
    /// </summary>
    public void LoadAhead(string clipName)
    {
        if (string.IsNullOrEmpty(clipName)) return;
        foreach (var lib in audioLibraries)
            if (lib is not null && lib.ContainSoundName(clipName))
            {
                if (!TryGetLoaded(lib, clipName, out _)) lib.GetSoundClip(clipName, s_loadedAhead);
                return;
            }
    }

    private static readonly Action<AudioClip?> s_loadedAhead = static _ => { };

    private void LoadAndPlay(AudioLibrary library, int id, string clipName, bool looped, float volumeProportion, bool fadeMusic) =>
        library.GetSoundClip(clipName, clip => PlayRegistered(id, clip, clipName, looped, volumeProportion, fadeMusic));

    private void PlayRegistered(int id, AudioClip? clip, string clipName, bool looped, float volumeProportion, bool fadeMusic)
    {
        if (!_sources.playbacks.ContainsKey(id)) return;
        if (PlayAudioClip(clip, looped, volumeProportion, fadeMusic, id) != -1 && _sources.playbacks.TryGetValue(id, out var data))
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
        int id = _sources.Register(isMusic: false, volumeProportion);
        library.GetSoundClip(clipReference, clip =>
        {
            if (!_sources.playbacks.ContainsKey(id)) return;
            if (PlayAudioClip(clip, looped, volumeProportion, fadeMusic, id, position, maxDistance) != -1 && _sources.playbacks.TryGetValue(id, out var data))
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
        volumeProportion = SoundFades.Clamp01(volumeProportion);
        _sources.SweepEnded(audioLibraries);
        if (fadeMusic && clip is not null && clip.length > fadeMusicDuration)
        {
            _fadeMusicRoutine?.Stop();
            _fadeMusicRoutine = this.StartRoutine(SoundFades.DuckMusic(this, clip.length, _musicDuckEnded ??= () => _fadeMusicRoutine = null));
        }
        var source = CreateSource(isMusic: false, clip, looped, position, maxDistance);
        AudioSourceData data;
        if (aAudioCodeIndex == -1)
        {
            int id = _sources.Register(isMusic: false, volumeProportion);
            data = _sources.playbacks[id];
        }
        else if (!_sources.playbacks.TryGetValue(aAudioCodeIndex, out data!))
        {
            _sources.Destroy(source);
            return -1;
        }
        data.source = source;
        source.volume = soundEnabled ? volumeProportion * soundVolume : 0f;
        source.Play();
        return data.audioId;
    }

    public void StopPlayingClip(int audioId, float fadeDuration = 0f)
    {
        if (!_sources.playbacks.TryGetValue(audioId, out var data))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "StopPlayingClip audioId {0} not found", audioId));
            return;
        }
        Stop(data, fadeDuration);
    }

    /// <summary>Stops every playback whose source plays a clip of that name.</summary>
    public void StopPlayingClip(string clipName, float fadeDuration = 0f)
    {
        _scratch.Clear();
        foreach (var data in _sources.playbacks.Values)
            if (data.source.IsAlive() && data.source!.clip is { } c && c.name == clipName) _scratch.Add(data);
        StopScratch(fadeDuration);
    }

    /// <summary>Stops every playback whose source plays that clip.</summary>
    public void StopPlayingClip(AudioClip clip, float fadeDuration = 0f)
    {
        _scratch.Clear();
        foreach (var data in _sources.playbacks.Values)
            if (data.source.IsAlive() && ReferenceEquals(data.source!.clip, clip)) _scratch.Add(data);
        StopScratch(fadeDuration);
    }

    public void StopPlayAllSounds(float fadeDuration = 0f)
    {
        _scratch.Clear();
        foreach (var data in _sources.playbacks.Values)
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
        _sources.playbacks.Remove(data.audioId);
        var source = data.source;
        if (source is null) return; // still loading: the load's answer will find the id gone
        if (fadeDuration <= 0f)
        {
            _sources.Destroy(source);
            return;
        }
        this.StartRoutine(SoundFades.FadeOutAndDestroy(source, fadeDuration, _sources));
    }

    public void PausePlayingClip(int audioClipId)
    {
        if (!_sources.playbacks.TryGetValue(audioClipId, out var data) || !data.source.IsAlive()) return;
        data.source!.Pause();
        data.onPause = true;
    }

    public void ResumeClipIfInPause(int audioClipId)
    {
        if (!_sources.playbacks.TryGetValue(audioClipId, out var data) || !data.source.IsAlive()) return;
        data.source!.UnPause();
        data.onPause = false;
    }

    public bool IsAudioClipPlaying(int audioId) =>
        _sources.playbacks.TryGetValue(audioId, out var data) && data.source.IsAlive() && data.source!.isPlaying;

    public bool IsAudioClipPlaying(AudioClip clip)
    {
        foreach (var data in _sources.playbacks.Values)
            if (data.source.IsAlive() && ReferenceEquals(data.source!.clip, clip) && data.source.isPlaying) return true;
        return false;
    }

    public AudioSource? AudioSourceByID(int audioId)
    {
        if (_sources.playbacks.TryGetValue(audioId, out var data)) return data.source;
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Cant' from audio data with id {0}", audioId));
        return null;
    }

    /// <summary>The record of a playback while it is registered; a sound's record is reused once the sound has ended.</summary>
    public AudioSourceData? GetSourceData(int audioId) => _sources.playbacks.TryGetValue(audioId, out var data) ? data : null;

    // ---------- music ----------

    /// <summary>Music by name with a sequential fade; returns the id the music will get.</summary>
    public int PlayMusicClip(string clipName, float fadeDuration = 0f, bool loop = true, float volumeProportion = 1f)
    {
        // a loaded clip starts at once, as the library would answer, without a callback: a playlist changes track often
        if (FindMusicLibrary(clipName) is { } library && TryGetLoaded(library, clipName, out var loaded))
        {
            int expected = _sources.lastId + 1;
            NameNewest(PlayMusicClip(loaded, fadeDuration, loop, volumeProportion), clipName);
            return expected;
        }
        return PlayMusicClipLoading(clipName, fadeDuration, loop, volumeProportion);
    }

    private int PlayMusicClipLoading(string clipName, float fadeDuration, bool loop, float volumeProportion) =>
        PlayMusicByName(clipName, clip => PlayMusicClip(clip, fadeDuration, loop, volumeProportion));

    /// <summary>Stops the current music (fading it out over the duration), then fades the clip in over the same time.</summary>
    public int PlayMusicClip(AudioClip? clip, float fadeDuration = 0f, bool loop = true, float volumeProportion = 1f)
    {
        volumeProportion = SoundFades.Clamp01(volumeProportion);
        StopTimedRoutines();
        if (fadeDuration < 0f || float.IsNaN(fadeDuration)) fadeDuration = 0f;
        bool hadMusic = StopPlayMusic(fadeDuration);
        _sources.SweepEnded(audioLibraries);
        var source = CreateSource(isMusic: true, clip, loop, null, 0f);
        int id = _sources.Register(isMusic: true, volumeProportion);
        _sources.playbacks[id].source = source;
        float target = musicEnabled ? volumeProportion * musicVolume : 0f;
        if (fadeDuration == 0f)
        {
            source.volume = target;
            source.Play();
            WatchMusic(source);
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
        volumeProportion = SoundFades.Clamp01(volumeProportion);
        StopTimedRoutines();
        if (mixDuration < 0f || float.IsNaN(mixDuration)) mixDuration = 0f;
        StopPlayMusic(mixDuration);
        _sources.SweepEnded(audioLibraries);
        var source = CreateSource(isMusic: true, clip, loop, null, 0f);
        int id = _sources.Register(isMusic: true, volumeProportion);
        _sources.playbacks[id].source = source;
        float target = musicEnabled ? volumeProportion * musicVolume : 0f;
        source.volume = mixDuration == 0f ? target : 0f;
        source.Play();
        if (mixDuration > 0f) this.StartRoutine(SoundFades.Fade(_sources, source, mixDuration, target, null));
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
            _sources.playbacks.Remove(current.audioId);
            _sources.Destroy(current.source);
            _sources.Release(current);
            return true;
        }
        FadeOutMusic(current, fadeDuration);
        return true;
    }

    // the music keeps its entry while it fades out (in a method of its own: the closure is made only for a fade)
    private void FadeOutMusic(AudioSourceData current, float fadeDuration)
    {
        var source = current.source!;
        current.fadingOut = true;
        this.StartRoutine(SoundFades.Fade(_sources, source, fadeDuration, 0f, () =>
        {
            if (_sources.playbacks.TryGetValue(current.audioId, out var d) && ReferenceEquals(d, current)) _sources.playbacks.Remove(current.audioId);
            _sources.Destroy(source);
        }));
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
        _sources.playbacks.TryGetValue(audioClipId, out var data) && data.source.IsAlive() && data.source!.isPlaying;

    public bool IsMusicClipPlaying(AudioClip audioClip)
    {
        foreach (var data in _sources.playbacks.Values)
            if (data.source.IsAlive() && ReferenceEquals(data.source!.clip, audioClip) && data.source.isPlaying) return true;
        return false;
    }

    public bool IsMusicClipPlaying(string audioClipName)
    {
        foreach (var data in _sources.playbacks.Values)
            if (data.source.IsAlive() && data.audioClipName == audioClipName && data.source!.isPlaying) return true;
        return false;
    }

    /// <summary>The current music: the first music entry in registration order, or null.</summary>
    public AudioSourceData? GetPrevMusic()
    {
        foreach (var data in _sources.playbacks.Values)
            if (data.isMusic) return data;
        return null;
    }

    private AudioLibrary? FindMusicLibrary(string clipName)
    {
        if (!string.IsNullOrEmpty(clipName))
            foreach (var lib in audioLibraries)
                if (lib is not null && lib.ContainMusic(clipName)) return lib;
        return null;
    }

    private int PlayMusicByName(string clipName, Func<AudioClip?, int> play, bool nameResult = true)
    {
        var library = FindMusicLibrary(clipName);
        if (library is null)
        {
            Debug.LogWarning("Can't find clip " + clipName + " in audio libraries");
            return -1;
        }
        // read before asking: a loaded clip answers inside the call and registers at once
        int expected = _sources.lastId + 1;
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
            return _sources.lastId;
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
        if (_sources.playbacks.TryGetValue(id, out var data)) data.audioClipName = clipName;
        return id;
    }

    private void OnActiveSceneChanged(Scene from, Scene to)
    {
        if (IsDestroyed) return;
        var playing = new List<string>();
        foreach (var data in _sources.playbacks.Values)
            if (data.isMusic && data.audioClipName is not null && data.source.IsAlive() && data.source!.isPlaying) playing.Add(data.audioClipName);
        foreach (var lib in audioLibraries) lib?.DestroyPoolItemsExceptList(AudioClipLifeTime.DestroyOnSceneChange, playing);
    }

    /// <summary>A new source on the sound manager's hosts, with the mixer group of its kind.</summary>
    private AudioSource CreateSource(bool isMusic, AudioClip? clip, bool loop, Vector3? position, float maxDistance) =>
        _sources.Create(isMusic, clip, loop, position, maxDistance, isMusic ? musicMixerGroup : soundMixerGroup);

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
        if (!_sources.IsLive(source)) yield break;
        source.Play();
        WatchMusic(source);
        yield return SoundFades.Fade(_sources, source, fadeDuration, target, null);
    }

    private IEnumerator WaitForPlayFinished(AudioSource? source, float tillEnd, Action? callback)
    {
        var interval = new WaitForSeconds(WAIT_FINISHED_CHECK_INTERVAL);
        while (IsStillPlaying(source, tillEnd)) yield return interval;
        OnMusicPlayCompleted?.Invoke();
        callback?.Invoke();
    }

    private bool IsStillPlaying(AudioSource? source, float tillEnd) =>
        _sources.IsLive(source) && source!.clip is { } clip && clip.length - source.time > tillEnd;

    /// <summary>Raises <see cref="OnMusicPlayCompleted"/> once the music has played to its end, as <see cref="WaitForPlayFinished"/> does, from a kept watch.</summary>
    private void WatchMusic(AudioSource source)
    {
        MusicWatch? watch = null;
        foreach (var w in _musicWatches)
            if (w.IsFree) { watch = w; break; }
        if (watch is null) _musicWatches.Add(watch = new MusicWatch(this));
        watch.Start(source);
    }

    protected override void LateUpdate() => _sources.EndRetiringFrame();

    /// <summary>
    /// The step-wise body of a music's watch, kept with its routine and started again for the next music (a playlist
    /// without a sound device changes track every second): the steps of <see cref="WaitForPlayFinished"/> with no callback.
    /// </summary>
    private sealed class MusicWatch(SoundManager manager) : IEnumerator
    {
        private AudioSource? _source;
        private Routine? _routine;
        private bool _calling;
        private bool _waiting;

        public bool IsFree => !_calling && _routine is not { IsRunning: true };

        public object? Current => _waiting ? manager._checkInterval : null;

        public void Start(AudioSource source)
        {
            _source = source;
            _waiting = false;
            _routine = manager.StartRoutine(this, _routine);
        }

        public bool MoveNext()
        {
            if (manager.IsStillPlaying(_source, 0f))
            {
                _waiting = true;
                return true;
            }
            _waiting = false;
            // the event may start the next music, and with it this watch again
            _calling = true;
            try { manager.OnMusicPlayCompleted?.Invoke(); }
            finally { _calling = false; }
            return false;
        }

        public void Reset() => _waiting = false;
    }

    /// <summary>Holds the listener of the game's audio; no behaviour of its own.</summary>
    public sealed class AudioPresenter : Component
    {
        public AudioListener? audioListener;
    }
}
