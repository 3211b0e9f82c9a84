/*
 * Checks that a feedback recipe plays the right mix of pooled particle effect, sound, vibration
 * and camera shake. The constructor builds the services around FeedbackController, fills an effect
 * pool and saves vibration as on, so every part is able to play before a test begins. Tests start
 * from the recipe made by Everything, narrow it through a FeedbackTypes mask or its own switches,
 * and then read the result from the pooler, the sound manager, Haptics and the shake component.
 * Calls into the controller go through OnLoop or Await, and most tests run a frame before looking
 * at the outcome.
 */
using System.Numerics;
using Engine;
using Quorvale.Cameras;
using Vantrel.Audio;

namespace Vantrel.Tests.AppCore;

public class FeedbackControllerTests : AppCoreFixture
{
    private readonly AsyncPooler _pooler;
    private readonly SoundManager _sound;
    private readonly FeedbackController _feedback;
    private readonly QorCameraShake _shake;
    private int _effects;

    public FeedbackControllerTests()
    {
        Host.Templates.Register("Effects/Hit", () =>
        {
            _effects++;
            var go = new GameObject("Hit");
            // Not looping, so the effect has an end; the last test relies on it returning to the
            // pool once its duration is over.
            go.AddComponent<ParticleSystem>().loop = false;
            go.AddComponent<EffectPoolObject>();
            return go;
        });
        var cam = new GameObject("Camera").AddComponent<Camera>();
        _shake = cam.gameObject.AddComponent<QorCameraShake>();
        // The recipe asks for a shake without naming a preset, so this is the one preset available
        // to it.
        _shake.presets.Add(new QorCameraShakePreset { name = "MiddleShakePreset", numShakes = 10 });

        var services = new GameObject("Services");
        Host.BeginBatch();
        _pooler = services.AddComponent<AsyncPooler>();
        _sound = services.AddComponent<SoundManager>();
        _sound.audioLibraries.Add(new AudioLibrary
        {
            name = "Lib",
            sounds = [new AudioClipItem { audioClipName = "hit", audioClipReference = new AssetReference("sounds/hit.wav") }],
        });
        _feedback = services.AddComponent<FeedbackController>();
        Container.RegisterSingleton(_pooler);
        Container.RegisterSingleton(_sound);
        Host.EndBatch();
        // Fills the pool with one ready instance and gives it three frames, so tests using "hit"
        // find a warm pool. The cold-pool test needs the opposite and adds a pool of its own.
        OnLoop(() => _pooler.AddToPool("ScenePool", [new PoolWeightSettings { name = "hit", poolObjectRef = new AssetReference("Effects/Hit"), initialSize = 1 }]));
        Run(3);
        SaveBoxLoader.Write(new SaveBox { enableVibro = true });
        // The trigger count is static, so it is set back here to let each test count from zero.
        Haptics.Reset();
    }

    /// <summary>
    /// Every part is switched on, which leaves the FeedbackTypes argument as the only thing that
    /// decides what plays. Each call returns a new object, so a test may change its copy freely.
    /// </summary>
    private static Feedback Everything() => new()
    {
        useParticle = true, effectName = "hit", offset = new Vector3(0, 1, 0),
        useSound = true, soundName = "hit", volumeProportion = 0.5f,
        useHaptic = true, vibrateType = VibrateType.Heavy,
        shakeCamera = true,
    };

    private bool EffectActive => _pooler.ActiveObjects.Count > 0;

    /// <summary>
    /// Each row gives a mask and the expected effect, sound, haptic and shake in that order. Sound
    /// | Shake, for example, must leave the pool without active objects and the trigger count at 0
    /// while the other two parts run.
    /// </summary>
    [Theory]
    [InlineData(FeedbackTypes.All, true, true, true, true)]
    [InlineData(FeedbackTypes.AllWithoutSound, true, false, true, true)]
    [InlineData(FeedbackTypes.AllWithoutParticle, false, true, true, true)]
    [InlineData(FeedbackTypes.Sound | FeedbackTypes.Shake, false, true, false, true)]
    [InlineData(FeedbackTypes.None, false, false, false, false)]
    public void Only_the_chosen_parts_play(FeedbackTypes types, bool effect, bool sound, bool haptic, bool shake)
    {
        OnLoop(() => _feedback.PlayFeedbacks(Everything(), types, new Vector3(3, 0, 0)));
        Run(1);
        Assert.Equal(effect, EffectActive);
        Assert.Equal(sound, _sound.Playbacks.Any());
        Assert.Equal(haptic ? 1 : 0, Haptics.TriggerCount);
        Assert.Equal(shake, _shake.IsShaking);
        // The effect appears at the given position plus the recipe's offset: (3, 0, 0) + (0, 1, 0)
        // = (3, 1, 0).
        if (effect) Vectors.Near(new Vector3(3, 1, 0), _pooler.ActiveObjects[0].transform.position);
    }

    /// <summary>
    /// The mask can only narrow a recipe: a part plays when both its own switch and its flag are
    /// set, so All cannot bring back a part that is switched off.
    /// </summary>
    [Fact]
    public void A_recipe_with_every_part_switched_off_does_nothing_even_with_All()
    {
        var off = Everything();
        off.useParticle = off.useSound = off.useHaptic = off.shakeCamera = false;
        OnLoop(() => _feedback.PlayAllFeedbacks(off, Vector3.Zero));
        Run(1);
        Assert.False(EffectActive);
        Assert.Empty(_sound.Playbacks);
        Assert.Equal(0, Haptics.TriggerCount);
        Assert.False(_shake.IsShaking);
    }

    [Fact]
    public void The_vibration_follows_the_saved_switch()
    {
        SaveBoxLoader.Write(new SaveBox { enableVibro = false });
        OnLoop(() => _feedback.PlayFeedbacks(Everything(), FeedbackTypes.Haptic, Vector3.Zero));
        Assert.Equal(0, Haptics.TriggerCount);
    }

    /// <summary>
    /// The second recipe has its sound off and names a pool that does not exist. The call must
    /// still complete, with a null particle and audio id 0, which cannot be mistaken for a started
    /// sound because the first id is above 0.
    /// </summary>
    [Fact]
    public void The_awaitable_form_gives_the_effects_particle_system_and_the_sounds_id()
    {
        var token = Await(() => _feedback.PlayAllFeedbacksAsync(Everything(), Vector3.Zero));
        Assert.NotNull(token.particle);
        Assert.True(token.audioId > 0);

        var quiet = Everything();
        quiet.useSound = false;
        quiet.effectName = "no such pool";
        var second = Await(() => _feedback.PlayAllFeedbacksAsync(quiet, Vector3.Zero));
        Assert.Null(second.particle);
        Assert.Equal(0, second.audioId);
    }

    /// <summary>
    /// The "cold" pool is added without an initial size, so its effect still has to be made when
    /// the feedback is asked for. The empty playback list straight after the call shows the sound
    /// waiting for it; once the task is done there is one playback beside the particle.
    /// </summary>
    [Fact]
    public void With_a_cold_pool_the_sound_starts_only_after_the_effect_exists()
    {
        Host.Templates.Register("Effects/Cold", () => { var go = new GameObject("Cold"); go.AddComponent<ParticleSystem>(); go.AddComponent<EffectPoolObject>(); return go; });
        var cold = Everything();
        cold.effectName = "cold";
        OnLoop(() => _pooler.AddToPool("Other", [new PoolWeightSettings { name = "cold", poolObjectRef = new AssetReference("Effects/Cold") }]));
        Run(1);
        var task = OnLoop(() => _feedback.PlayFeedbacksAsync(cold, FeedbackTypes.All, Vector3.Zero));
        Assert.Empty(_sound.Playbacks);
        var token = Await(task);
        Assert.NotNull(token.particle);
        Assert.Single(_sound.Playbacks);
    }

    /// <summary>
    /// The lookup is case-sensitive: "hit" is found and returned as the same instance, while "Hit"
    /// throws with the requested id in its message.
    /// </summary>
    [Fact]
    public void A_missing_feedback_id_names_itself()
    {
        var collection = new FeedbackCollection
        {
            feedbacks = [new FeedbackCollection.FeedbackCollectionItem { feedbackId = "hit", feedback = Everything() }],
        };
        Assert.Same(collection.feedbacks[0].feedback, collection.GetFeedback("hit"));
        var e = Assert.Throws<NullReferenceException>(() => collection.GetFeedback("Hit"));
        Assert.Equal("Feedback with id Hit not found in FeedbackCollection", e.Message);
    }

    [Fact]
    public void A_pooled_effect_hands_itself_back_after_its_longest_particle_duration()
    {
        OnLoop(() => _feedback.PlayFeedbacks(Everything(), FeedbackTypes.Particle, Vector3.Zero));
        Run(1);
        // Taken while the effect is still active, so the same object can be checked after it has
        // gone back. It is expected to be deactivated, which happens between 4.9 s and 5.1 s of
        // running.
        var effect = _pooler.ActiveObjects.Single();
        RunSeconds(4.9f); // the default particle duration is 5 s
        Assert.True(effect.gameObject.activeSelf);
        RunSeconds(0.2f);
        Assert.False(effect.gameObject.activeSelf);
    }
}
