using System.Numerics;
using Engine;
using Quorvale.Cameras;
using Quorvale.Inject;
using Vantrel.Audio;

namespace Vantrel;

/// <summary>Plays feedback recipes: a pooled effect, a sound, a vibration and a camera shake, each when chosen and switched on.</summary>
public sealed class FeedbackController : Component
{
    [Inject] private AsyncPooler _asyncPooler = null!;
    [Inject] private SoundManager _soundManager = null!;
    private bool _isInitialized;

    protected override void Start() => Initialize();

    /// <summary>Fills the injected services once; later calls do nothing.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        QorInject.InjectMono(this);
        _isInitialized = true;
    }

    public void PlayAllFeedbacks(Feedback feedback, Vector3 spawnPosition) => PlayFeedbacks(feedback, FeedbackTypes.All, spawnPosition);

    public void PlayFeedbacks(Feedback feedback, FeedbackTypes feedbackTypes, Vector3 spawnPosition)
    {
        ArgumentNullException.ThrowIfNull(feedback);
        if (Chosen(feedbackTypes, FeedbackTypes.Particle) && feedback.useParticle && !string.IsNullOrEmpty(feedback.effectName))
            _asyncPooler.Spawn(feedback.effectName, spawnPosition + feedback.offset);
        PlayRest(feedback, feedbackTypes);
    }

    /// <summary>The same, with the effect placed under <paramref name="container"/> at the local offset.</summary>
    public void PlayFeedbacks(Feedback feedback, FeedbackTypes feedbackTypes, Transform container)
    {
        ArgumentNullException.ThrowIfNull(feedback);
        if (Chosen(feedbackTypes, FeedbackTypes.Particle) && feedback.useParticle && !string.IsNullOrEmpty(feedback.effectName))
            _asyncPooler.Spawn(feedback.effectName, container, feedback.offset);
        PlayRest(feedback, feedbackTypes);
    }

    public ValueTask<FeedbackToken> PlayAllFeedbacksAsync(Feedback feedback, Vector3 spawnPosition) =>
        PlayFeedbacksAsync(feedback, FeedbackTypes.All, spawnPosition);

    /// <summary>Waits for the effect to exist, then starts the sound, the vibration and the shake.</summary>
    public async ValueTask<FeedbackToken> PlayFeedbacksAsync(Feedback feedback, FeedbackTypes feedbackTypes, Vector3 spawnPosition)
    {
        ArgumentNullException.ThrowIfNull(feedback);
        var token = new FeedbackToken();
        if (Chosen(feedbackTypes, FeedbackTypes.Particle) && feedback.useParticle && !string.IsNullOrEmpty(feedback.effectName))
        {
            var spawned = await _asyncPooler.SpawnAsync(feedback.effectName, spawnPosition + feedback.offset);
            if (spawned is not null) token.particle = spawned.gameObject.GetComponent<ParticleSystem>();
        }
        token.audioId = PlayRest(feedback, feedbackTypes);
        return token;
    }

    /// <summary>Plays the recipe's sound with <paramref name="volumeProportion"/> instead of its own share.</summary>
    public void PlaySoundFeedbacks(Feedback feedback, float volumeProportion)
    {
        if (feedback.useSound) _soundManager.PlayAudioClip(feedback.soundName ?? "", volumeProportion, false);
    }

    /// <summary>Sound, vibration and shake; returns the sound's id (0 when none was asked for).</summary>
    private int PlayRest(Feedback feedback, FeedbackTypes types)
    {
        int audioId = 0;
        if (Chosen(types, FeedbackTypes.Sound) && feedback.useSound)
            audioId = _soundManager.PlayAudioClip(feedback.soundName ?? "", feedback.volumeProportion, false);
        if (Chosen(types, FeedbackTypes.Haptic) && feedback.useHaptic) SimpleHaptic.Vibrate(feedback.vibrateType);
        if (Chosen(types, FeedbackTypes.Shake) && feedback.shakeCamera)
        {
            var shake = QorCameraShake.Current;
            if (shake is not null) shake.Shake(feedback.shakePresetName);
            else Debug.LogWarning("FeedbackController: no camera shake is enabled; the shake " + feedback.shakePresetName + " was skipped");
        }
        return audioId;
    }

    private static bool Chosen(FeedbackTypes types, FeedbackTypes part) => (types & part) != 0;
}
