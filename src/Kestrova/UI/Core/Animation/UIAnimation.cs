namespace Kestrova.UI.Animation;

/// <summary>The animation of one view behaviour: its type and its four parts, each switched on or off.</summary>
[Serializable]
public sealed class UIAnimation
{
    public AnimationType AnimationType;
    public Move Move = null!;
    public Rotate Rotate = null!;
    public Scale Scale = null!;
    public Fade Fade = null!;

    public UIAnimation() : this(AnimationType.Undefined) { }

    public UIAnimation(AnimationType animationType) => Reset(animationType);

    /// <summary>Stores the type and makes four fresh parts for it.</summary>
    public void Reset(AnimationType animationType)
    {
        AnimationType = animationType;
        Move = new Move(animationType);
        Rotate = new Rotate(animationType);
        Scale = new Scale(animationType);
        Fade = new Fade(animationType);
    }

    public UIAnimation Copy() => new(AnimationType)
    {
        Move = Move.Copy(),
        Rotate = Rotate.Copy(),
        Scale = Scale.Copy(),
        Fade = Fade.Copy(),
    };

    /// <summary>Whether the animation does anything: a punch ignores its fade; an undefined one never plays.</summary>
    public bool Enabled => AnimationType switch
    {
        AnimationType.Show or AnimationType.Hide or AnimationType.Loop or AnimationType.State =>
            Move.Enabled || Rotate.Enabled || Scale.Enabled || Fade.Enabled,
        AnimationType.Punch => Move.Enabled || Rotate.Enabled || Scale.Enabled,
        _ => false,
    };

    /// <summary>The earliest start delay of the enabled parts; 0 when nothing is enabled.</summary>
    public float StartDelay
    {
        get
        {
            if (!Enabled) return 0f;
            const float none = 10000f;
            float d = MathF.Min(MathF.Min(Move.Enabled ? Move.StartDelay : none, Rotate.Enabled ? Rotate.StartDelay : none),
                                MathF.Min(Scale.Enabled ? Scale.StartDelay : none, Fade.Enabled ? Fade.StartDelay : none));
            return d;
        }
    }

    /// <summary>When the last enabled part ends: the largest start delay plus duration.</summary>
    public float TotalDuration =>
        MathF.Max(MathF.Max(Move.Enabled ? Move.TotalDuration : 0f, Rotate.Enabled ? Rotate.TotalDuration : 0f),
                  MathF.Max(Scale.Enabled ? Scale.TotalDuration : 0f, Fade.Enabled ? Fade.TotalDuration : 0f));
}
