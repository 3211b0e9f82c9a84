/*
 * Start records the logo's resting position and each text's alpha, then hides the texts; Update
 * works out each value from the elapsed time and those records, so rounding does not build up
 * between frames.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>Fades the title in, then lets the logo float and the emblem breathe.</summary>
public sealed class TitleSceneLogoMotion : Component
{
    public WorldText[] fadeTargets = Array.Empty<WorldText>();
    public Transform? emblem;
    public float fadeSeconds = 0.8f;
    public float bobHeight = 0.08f;
    public float bobSeconds = 3f;

    private Vector3 _home;
    private float[] _alpha = Array.Empty<float>();
    private float _elapsed;

    protected override void Start()
    {
        _home = transform.localPosition;
        _alpha = new float[fadeTargets.Length];
        for (int i = 0; i < fadeTargets.Length; i++)
        {
            // Saved before the next line zeroes it, or the fade would have no alpha to climb back
            // to.
            _alpha[i] = fadeTargets[i].color.a;
            fadeTargets[i].color = fadeTargets[i].color.WithAlpha(0f);
        }
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        float fade = fadeSeconds > 0f ? Math.Clamp(_elapsed / fadeSeconds, 0f, 1f) : 1f;
        // ease out cubic
        float eased = 1f - MathF.Pow(1f - fade, 3f);
        // Halfway through the fade eased is 1 - 0.5³ = 0.875, so a text with alpha 0.7 shows at
        // about 0.61.
        for (int i = 0; i < fadeTargets.Length; i++)
            if (fadeTargets[i].IsAlive()) fadeTargets[i].color = fadeTargets[i].color.WithAlpha(_alpha[i] * eased);

        float phase = _elapsed / bobSeconds * MathF.Tau;
        transform.localPosition = _home + new Vector3(0f, MathF.Sin(phase) * bobHeight, 0f);
        if (emblem.IsAlive())
        {
            // Grows from 0.92 to 1 with the fade, plus a 0.025 pulse that runs twice per bob.
            float s = 0.92f + 0.08f * eased + 0.025f * MathF.Sin(phase * 2f);
            emblem!.localScale = new Vector3(s, s, 1f);
        }
    }
}
