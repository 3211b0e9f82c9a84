using Engine;
using Quorvale.Inject;

namespace Vantrel.Audio;

/// <summary>
/// A scene's playlist: starts one of its tracks when the scene starts (unless one already plays) and, with
/// <see cref="loopMusic"/>, plays another whenever the current music finishes.
/// </summary>
public sealed class SceneMusic : Component
{
    public string[] musicNames = [];
    /// <summary>Fade used for the first track.</summary>
    public float mixDuration;
    public float volume = 1f;
    public bool loopMusic;
    public bool shuffleTracks;

    private string? _lastClipName;
    private readonly List<string> _candidates = new();
    // Its own source: when a track ends depends on the sound device (without one, at once), so drawing from the
    // shared generator would shift every battle's draws with it and a seeded battle would not repeat.
    private readonly System.Random _random = new();
    [Inject] private SoundManager _soundManager = null!;

    public string? lastClipName => _lastClipName;

    protected override void Awake() => QorInject.InjectMono(this);

    protected override void OnEnable()
    {
        if (loopMusic) _soundManager.OnMusicPlayCompleted += PlayNextTrackAfterComplete;
    }

    protected override void OnDisable()
    {
        if (_soundManager.IsAlive()) _soundManager.OnMusicPlayCompleted -= PlayNextTrackAfterComplete;
    }

    protected override void Start() => StartPlayMusic();

    public void StartPlayMusic()
    {
        if (!enabled) return;
        if (shuffleTracks) ShuffleTracks();
        foreach (var name in musicNames)
            if (_soundManager.IsMusicClipPlaying(name))
            {
                _lastClipName = name;
                return;
            }
        PlayNextTrack(true);
    }

    public void PlayNextTrack(bool mixMusic)
    {
        // a kept list: without a sound device a track ends at once, and the next is picked every few seconds
        var candidates = _candidates;
        candidates.Clear();
        candidates.AddRange(musicNames);
        if (candidates.Count > 1)
            for (int i = candidates.Count - 1; i >= 0; i--)
                if (candidates[i] == _lastClipName) candidates.RemoveAt(i);
        if (candidates.Count == 0)
        {
            Debug.LogWarning("SceneMusic: Next music track not found");
            return;
        }
        var pick = candidates[_random.Next(candidates.Count)];
        _lastClipName = pick;
        _soundManager.PlayMusicClip(pick, mixMusic ? mixDuration : 0f, false, volume);
    }

    public void PlayNextTrackAfterComplete() => PlayNextTrack(false);

    public void ShuffleTracks()
    {
        var copy = (string[])musicNames.Clone();
        for (int i = 0; i < copy.Length - 1; i++)
        {
            int j = _random.Next(i, copy.Length);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        musicNames = copy;
    }
}
