using System.Numerics;

namespace Vantrel;

/// <summary>One recipe for the sensory answer to a game event: a pooled effect, a sound, a vibration and a camera shake.</summary>
[Serializable]
public sealed class Feedback
{
    public const string DefaultShakePreset = "MiddleShakePreset";

    public bool useParticle;
    /// <summary>The pool name of the effect.</summary>
    public string? effectName;
    /// <summary>Added to the play position, or the local position under a container.</summary>
    public Vector3 offset;
    public bool useSound;
    public string? soundName;
    public float volumeProportion = 1f;
    public bool useHaptic;
    public VibrateType vibrateType = VibrateType.Light;
    public bool shakeCamera;
    public string shakePresetName = DefaultShakePreset;

    public Feedback GetCopy() => (Feedback)MemberwiseClone();
}
