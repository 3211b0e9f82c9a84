using System.Numerics;
using System.Runtime.InteropServices;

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
    /// <summary>A sequence's steady stretch also keeps its timeline quiet: its steady frames drive only the children marked <see cref="Moving"/>.</summary>
    Quiet = 512,
    /// <summary>A child that moves inside its sequence's quiet stretch (the others stay as they are there).</summary>
    Moving = 1024,
    /// <summary>The target was destroyed: the tween dies at its next frame.</summary>
    TargetGone = 2048,
    /// <summary>A top-level tween's steady stretch is worked out (<see cref="TweenState.runStart"/>, <see cref="TweenState.steadyTo"/>).</summary>
    Steady = 4096,
    /// <summary>Has an OnComplete: a tween without one completes without reaching its object (cold in a large walk).</summary>
    HasComplete = 8192,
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
    /// <summary>Adds the change since the last frame to the value read through a shared property.</summary>
    Blend = 3,
    /// <summary>A sequence: its timeline drives the states of its children.</summary>
    Sequence = 4,
    /// <summary>A callback on a sequence's timeline (a child state that is no tween).</summary>
    Callback = 5,
}

/// <summary>
/// Everything a frame reads and writes of one tween: its clock, settings, values and target. A top-level tween's
/// state sits in its system's slot arrays, side by side with the others, so a frame walks them in order; a tween
/// that is not listed (inside a sequence, or ended) keeps its state in itself.
/// <para>Laid out by hand: what a steady frame of a sequence's child reads comes first and fits in 80 bytes, then
/// what a top-level tween's frame reads besides, then the counts only full frames touch.</para>
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 128)]
internal struct TweenState
{
    [FieldOffset(0)] public TweenFlags flags;
    [FieldOffset(2)] public TweenKind kind;
    [FieldOffset(3)] private byte _loopType;
    [FieldOffset(4)] private byte _ease;
    /// <summary>The property's kind, for writing without a virtual call.</summary>
    [FieldOffset(5)] public TweenWrite write;
    /// <summary>Seconds since the tween was made, delay included; -1 before its first update.</summary>
    [FieldOffset(8)] public double position;
    /// <summary>Where the current run starts (its number times its length), kept with the steady stretch.</summary>
    [FieldOffset(16)] public double runStart;
    [FieldOffset(24)] public float delay;
    [FieldOffset(28)] public float duration;
    [FieldOffset(32)] public int cycle;
    /// <summary>Where a sequence's child sits on its timeline.</summary>
    [FieldOffset(36)] public float at;
    [FieldOffset(40)] public object? writeTarget;
    [FieldOffset(48)] public Vector4 from;
    [FieldOffset(64)] public Vector4 to;
    /// <summary>The shake points, a sequence's child states, or a timeline callback.</summary>
    [FieldOffset(80)] public object? data;
    [FieldOffset(88)] public Tween? handle;
    /// <summary>A sequence's timeline time last shown; -1 at the start of a run.</summary>
    [FieldOffset(96)] public double timeline;
    /// <summary>
    /// With <see cref="TweenFlags.Steady"/>: a top-level tween's time since its delay, which only grows, stays in its
    /// current run and fires nothing until it reaches this, so a frame shows it without working its run out.
    /// Worked out after a full frame, and forgotten by anything that could change it.
    /// </summary>
    [FieldOffset(104)] public double steadyTo;
    [FieldOffset(112)] public float timeScale;
    [FieldOffset(116)] public int createdFrame;
    [FieldOffset(120)] public int loops;
    [FieldOffset(124)] public int stepsDone;

    public Ease ease
    {
        readonly get => (Ease)_ease;
        set => _ease = (byte)value;
    }

    public LoopType loopType
    {
        readonly get => (LoopType)_loopType;
        set => _loopType = (byte)value;
    }

    public readonly bool Has(TweenFlags f) => (flags & f) != 0;

    /// <summary>Forgets the steady stretch: the next frame is worked out in full.</summary>
    public void Unsteady() => flags &= ~TweenFlags.Steady;

    public void Set(TweenFlags f, bool on)
    {
        if (on) flags |= f;
        else flags &= ~f;
    }
}
