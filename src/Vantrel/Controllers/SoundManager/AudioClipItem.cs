using System.Text.Json.Serialization;
using Engine;
using Engine.Audio;

namespace Vantrel.Audio;

/// <summary>One named clip of an audio library, with its run-time load state.</summary>
[Serializable]
public sealed class AudioClipItem
{
    /// <summary>The lookup name, compared exactly.</summary>
    public string audioClipName = "";
    public AudioClipLifeTime lifeTime = AudioClipLifeTime.DestroyOnSceneChange;
    public AssetReference? audioClipReference;

    /// <summary>Run time: the loaded clip, or null.</summary>
    [JsonIgnore] public AudioClip? audioClip;
    /// <summary>Run time: the last load started for this item.</summary>
    [JsonIgnore] public AssetHandle<AudioClip>? loadHandle;

    // callers waiting for a load that is running, so one load serves them all
    [JsonIgnore] internal List<Action<AudioClip?>>? pending;
}
