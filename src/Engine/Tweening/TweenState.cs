using System.Numerics;

namespace Engine.Tweening;

[Flags]
internal enum TweenFlags : ushort
{
    None = 0,
    Playing = 1,
    Started = 2,
    Killed = 4,
    CompleteFired = 8,
    RealTime = 16,
    Snapping = 32,
    /// <summary>Eases with a curve or a function the tween object holds.</summary>
    CustomEase = 64,
    HasUpdate = 128,
    HasStepComplete = 256,
}

/// <summary>How the clockwork shows a tween's state: by itself from the state (no call into the tween object), or through it.</summary>
internal enum TweenKind : byte
{
    /// <summary>The tween object shows the state itself (sequences, getter and setter tweens, the special kinds).</summary>
    Object = 0,
    /// <summary>from to to, written through a shared property.</summary>
    Value = 1,
    /// <summary>Start plus a line between the shake points, written through a shared property.</summary>
    Shake = 2,
}

/// <summary>
/// Everything a frame reads and writes of one tween: its clock, settings, values and target. A top-level tween's
/// state sits in its system's slot arrays, side by side with the others, so a frame walks them in order; a tween
/// that is not listed (inside a sequence, or ended) keeps its state in itself.
/// </summary>
internal struct TweenState
{
    public Tween? handle;
    /// <summary>Its destruction kills the tween.</summary>
    public EngineObject? liveTarget;
    public TweenProperty? property;
    public object? writeTarget;
    public Vector3[]? points;
    public Vector4 from, to;
    /// <summary>Seconds since the tween was made, delay included; -1 before its first update.</summary>
    public double position;
    public float duration, delay, timeScale;
    public int loops, cycle, stepsDone, createdFrame;
    public Ease ease;
    public LoopType loopType;
    public TweenKind kind;
    public TweenFlags flags;

    public readonly bool Has(TweenFlags f) => (flags & f) != 0;

    public void Set(TweenFlags f, bool on)
    {
        if (on) flags |= f;
        else flags &= ~f;
    }
}
