using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.UI;
using Quorvale.Inject;

namespace Vantrel.TweenAnimator;

/// <summary>
/// The common base of the tween animators: makes the job from its recipe for <see cref="animationRect"/> when
/// created, and plays the optional feedback and particle effect with each run. Disabling it cancels its token.
/// </summary>
public abstract class TweenAnimatorBase : Component, IDisposable
{
    public RectTransform? animationRect;
    public TweenAnimationJobData? tweenAnimationJobData;
    public bool playFeedback;
    public Feedback feedback = new();
    public bool playParticle;
    public ParticleSystem? particle;
    [Inject] public FeedbackController? feedbackController;
    public TweenAnimationJob? tweenAnimationJob;
    public CancellationTokenSource tokenSource = new();

    protected override void Awake()
    {
        try { QorInject.InjectMono(this); }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            Debug.LogWarning($"{GetType().Name} on {gameObject.name}: {e.Message} Its feedback stays off.");
        }
        tweenAnimationJob = MakeJob(tweenAnimationJobData);
    }

    protected override void OnEnable()
    {
        // a source cancelled by an earlier disable would end every later run at once
        if (tokenSource.IsCancellationRequested)
        {
            tokenSource.Dispose();
            tokenSource = new CancellationTokenSource();
        }
    }

    protected override void OnDisable() => tokenSource.Cancel();

    protected override void OnDestroy() => Dispose();

    /// <summary>Frees the runs' token source (the component's end).</summary>
    public void Dispose()
    {
        tokenSource.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>An editor test entry; the base does nothing.</summary>
    public virtual void ExecuteDebug() { }

    /// <exception cref="InvalidOperationException">The recipe or the rect is not set.</exception>
    protected TweenAnimationJob MakeJob(TweenAnimationJobData? data)
    {
        var recipe = data ?? throw new InvalidOperationException($"{GetType().Name} on {gameObject.name}: no tween animation recipe is set");
        var rect = animationRect ?? throw new InvalidOperationException($"{GetType().Name} on {gameObject.name}: animationRect is not set");
        return recipe.GetJob<TweenAnimationJob>(rect, 0);
    }

    protected TweenAnimationJob Job => tweenAnimationJob
        ?? throw new InvalidOperationException($"{GetType().Name} on {gameObject.name} has no job: its recipe or rect was missing when it was created");

    /// <summary>The feedback at <paramref name="at"/> and the particle effect, each when switched on.</summary>
    protected void PlayEffects(Vector3 at)
    {
        if (playFeedback)
        {
            if (feedbackController is not null) feedbackController.PlayAllFeedbacks(feedback, at);
            else Debug.LogWarning($"{GetType().Name} on {gameObject.name}: no feedback controller, feedback skipped");
        }
        if (playParticle && particle is not null) particle.Play();
    }
}
