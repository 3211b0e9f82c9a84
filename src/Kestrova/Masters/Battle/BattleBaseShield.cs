/*
 * Swaps the fence's look for the shield's and back, and keeps model.isBaseUnderShield as the flag
 * for the timed shield. AddShieldToBase starts the fades, raises the flag and starts LowerAfter,
 * which waits out the duration, fades back and clears the flag. HideShield touches only the
 * renderers.
 */
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Vantrel;

namespace Kestrova;

/// <summary>A timed shield over the city fence: while it is up the fence takes no damage and hits only play the shield effect.</summary>
public sealed class BattleBaseShield : BattlePart
{
    public TweenSettings shieldFadeTween = new(0.3f, 1f, Ease.OutQuad);
    public TweenSettings fenceFadeTween = new(0.3f, 0f, Ease.OutQuad);


    protected override void OnEnable()
    {
        _battleMaster.EventLoadGame += LoadGameHandler;
        _battleMaster.EventAddShieldToBase += AddShieldToBase;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventLoadGame -= LoadGameHandler;
        _battleMaster.EventAddShieldToBase -= AddShieldToBase;
    }

    /// <summary>Every battle, restored or new, starts without a shield.</summary>
    public void LoadGameHandler() => HideShield(true);

    public void AddShieldToBase(float duration)
    {
        foreach (var r in _battleMaster.refs.fenceShieldRenderers) Fade(r, 1f, shieldFadeTween, false);
        foreach (var r in _battleMaster.refs.fenceRenderers) Fade(r, 0f, fenceFadeTween, false);
        _battleMaster.model.isBaseUnderShield = true;
        this.StartRoutine(ct => LowerAfter(duration, ct));
    }

    /// <summary>
    /// The mirror of AddShieldToBase: shield alpha goes to 0 and fence alpha to 1, with the same
    /// tween settings in both directions.
    /// </summary>
    public void HideShield(bool instant)
    {
        foreach (var r in _battleMaster.refs.fenceShieldRenderers) Fade(r, 0f, shieldFadeTween, instant);
        foreach (var r in _battleMaster.refs.fenceRenderers) Fade(r, 1f, fenceFadeTween, instant);
    }

    private async Task LowerAfter(float duration, CancellationToken ct)
    {
        // A negative duration counts as zero: -2 waits 0, and the shield starts to fade back at
        // once.
        await EngineTask.Delay(Math.Max(0f, duration), ct);
        HideShield(false);
        _battleMaster.model.isBaseUnderShield = false;
    }

    private static void Fade(SpriteRenderer? renderer, float alpha, TweenSettings settings, bool instant)
    {
        // An empty entry in the renderer lists is skipped, so the others still fade.
        if (renderer is null) return;
        // A duration of zero or less sets the alpha directly, just as instant does, and no tween
        // is started.
        if (instant || settings.duration <= 0f)
        {
            renderer.SetAlpha(alpha);
            return;
        }
        renderer.DoFade(alpha, settings);
    }
}
