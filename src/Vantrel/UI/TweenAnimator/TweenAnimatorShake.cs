/*
 * Runs the inherited job as a shake, on request or from Start when playOnStart is set, either once
 * or from a repeating routine.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;

namespace Vantrel.TweenAnimator;

/// <summary>Shakes its rect with the shake recipe; can start by itself, once or in a loop on game time.</summary>
public sealed class TweenAnimatorShake : TweenAnimatorBase
{
    public bool playOnStart;
    public bool isLooped;
    /// <summary>
    /// Read only by the looped start; a single start shake passes 0.
    /// </summary>
    public float delay = 1f;
    public float playInterval = 1f;

    protected override void Start()
    {
        if (!playOnStart) return;
        if (isLooped) this.StartRoutine(LoopRoutine());
        else Shake(false, 0f).Forget();
    }

    public Task Shake(bool instant, float delay)
    {
        PlayEffects(Vector3.Zero);
        return Job.ExecuteAsync(instant, delay, tokenSource.Token);
    }

    public override void ExecuteDebug() => Shake(false, 0f).Forget();

    private IEnumerator LoopRoutine()
    {
        yield return new WaitForSeconds(delay);
        // Checked once per playInterval; when it fails the routine ends, and enabling the
        // component again does not resume it.
        while (enabled && isActiveAndEnabled)
        {
            Shake(false, 0f).Forget();
            yield return new WaitForSeconds(playInterval);
        }
    }
}
