using System.Text.Json.Serialization;
using Engine;
using Engine.Audio;

namespace Vantrel.Audio;

/// <summary>
/// Names the game's sound and music clips. Clips load on first request, stay in the library's pool and are
/// released by their lifetime rule.
/// </summary>
public sealed class AudioLibrary : DataAsset
{
    public AudioClipItem[] sounds = [];
    public AudioClipItem[] music = [];

    [JsonIgnore] private readonly List<AudioClipItem> _audioPool = new();
    // reused by every release: one runs whenever a sound ends
    [JsonIgnore] private List<AudioClipItem>? _releaseScratch;

    /// <summary>The loaded items, in load order.</summary>
    public IReadOnlyList<AudioClipItem> audioPool => _audioPool;

    public bool ContainSoundName(string soundName) => Find(sounds, soundName) is not null;

    public bool ContainSoundReference(AssetReference? clipReference) =>
        clipReference is not null && Find(sounds, clipReference) is not null;

    public bool ContainMusic(string musicName) => Find(music, musicName) is not null;

    public void GetSoundClip(string soundName, Action<AudioClip?> callback) => GetAudioClip(soundName, sounds, callback);

    public void GetSoundClip(AssetReference? clipReference, Action<AudioClip?> callback) => GetAudioClip(clipReference, sounds, callback);

    public void GetMusicClip(string musicName, Action<AudioClip?> callback) => GetAudioClip(musicName, music, callback);

    /// <summary>Delivers the clip of that name: at once when it is loaded (or unknown), else when its load completes.</summary>
    public void GetAudioClip(string clipName, AudioClipItem[] array, Action<AudioClip?> onComplete)
    {
        foreach (var pooled in _audioPool)
            if (pooled.audioClipName == clipName)
            {
                onComplete(pooled.audioClip);
                return;
            }
        var item = Find(array, clipName);
        if (item is null || item.audioClipReference is null)
        {
            onComplete(null);
            return;
        }
        Load(item, onComplete);
    }

    /// <summary>The same by the reference's asset id.</summary>
    public void GetAudioClip(AssetReference? clipReference, AudioClipItem[] array, Action<AudioClip?> onComplete)
    {
        if (clipReference is null)
        {
            onComplete(null);
            return;
        }
        foreach (var pooled in _audioPool)
            if (pooled.audioClipReference is { } r && r.AssetGUID == clipReference.AssetGUID)
            {
                onComplete(pooled.audioClip);
                return;
            }
        var item = Find(array, clipReference);
        if (item is null)
        {
            onComplete(null);
            return;
        }
        Load(item, onComplete);
    }

    /// <summary>Releases the loaded items of that lifetime whose names are in the list.</summary>
    public void DestroyPoolItemsInList(AudioClipLifeTime lifeTime, IReadOnlyCollection<string>? clipNames = null) =>
        Release(lifeTime, clipNames, inList: true);

    /// <summary>Releases the loaded items of that lifetime whose names are not in the list.</summary>
    public void DestroyPoolItemsExceptList(AudioClipLifeTime lifeTime, IReadOnlyCollection<string>? clipNames = null) =>
        Release(lifeTime, clipNames, inList: false);

    private void Release(AudioClipLifeTime lifeTime, IReadOnlyCollection<string>? clipNames, bool inList)
    {
        if (_audioPool.Count == 0) return;
        // taken while in use, so a release that starts another one gets a list of its own
        var snapshot = _releaseScratch ?? new List<AudioClipItem>();
        _releaseScratch = null;
        foreach (var item in _audioPool)
        {
            if (item.lifeTime != lifeTime) continue;
            bool listed = clipNames is not null && clipNames.Contains(item.audioClipName);
            if (listed == inList) snapshot.Add(item);
        }
        foreach (var item in snapshot)
        {
            item.audioClip = null;
            _audioPool.Remove(item);
            var handle = item.loadHandle;
            item.loadHandle = null;
            if (handle is not null && handle.IsValid()) AssetAddresses.Release(handle);
        }
        snapshot.Clear();
        _releaseScratch = snapshot;
    }

    private void Load(AudioClipItem item, Action<AudioClip?> onComplete)
    {
        // a load of this item is running: wait for it instead of starting a second one
        if (item.pending is not null)
        {
            item.pending.Add(onComplete);
            return;
        }
        item.pending = new List<Action<AudioClip?>> { onComplete };
        var handle = AssetAddresses.LoadAssetAsync<AudioClip>(item.audioClipReference!.address);
        item.loadHandle = handle;
        handle.Completed += _ =>
        {
            item.audioClip = handle.Result;
            _audioPool.Add(item);
            var waiting = item.pending;
            item.pending = null;
            foreach (var callback in waiting!)
            {
                try { callback(item.audioClip); }
                catch (Exception e) { Debug.LogException(e); }
            }
        };
    }

    private static AudioClipItem? Find(AudioClipItem[] array, string name)
    {
        foreach (var item in array)
            if (item is not null && item.audioClipName == name) return item;
        return null;
    }

    private static AudioClipItem? Find(AudioClipItem[] array, AssetReference reference)
    {
        foreach (var item in array)
            if (item?.audioClipReference is { } r && r.AssetGUID == reference.AssetGUID) return item;
        return null;
    }
}
