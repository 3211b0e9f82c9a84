/*
 * Drives the rock's straight flight and the flash that follows from one clock, _elapsed. OnEnable
 * resets the clock and applies the first pose at once, so a re-enabled object does not show the
 * end of its last run; Update then advances it. Either part may be null and is skipped.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>A meteor's look: it streaks in from the upper right to its impact point in the fly time, then flashes there.</summary>
public sealed class MeteorFall : Component
{
    public Transform? rock;
    public SpriteRenderer? flash;
    public float flyDuration = 0.5f;
    public float flashDuration = 0.4f;
    public Vector3 startOffset = new(1.6f, 4.5f, 0f);

    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        // Flight progress from 0 to 1: at 0.25 of 0.5 seconds t is 0.5 and the rock sits at half
        // of startOffset. A zero duration counts as already landed.
        float t = flyDuration > 0f ? Math.Clamp(_elapsed / flyDuration, 0f, 1f) : 1f;
        if (rock is not null)
        {
            rock.gameObject.SetActive(t < 1f);
            rock.localPosition = startOffset * (1f - t);
        }
        if (flash is null) return;
        float f = _elapsed - flyDuration;
        bool shown = f >= 0f && f < flashDuration;
        flash.gameObject.SetActive(shown);
        if (!shown) return;
        // Not reached with a zero flashDuration, since shown is then false.
        float k = f / flashDuration;
        flash.transform.localScale = new Vector3(1f + k * 1.5f, 1f + k * 1.5f, 1f);
        flash.color = flash.color.WithAlpha(1f - k);
    }
}
