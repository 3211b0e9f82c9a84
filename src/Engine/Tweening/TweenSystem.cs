using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of one host in the Tweens phase of each frame (after Update, before LateUpdate).
/// The state of every listed tween sits in slot arrays, in the order the tweens were listed, so a frame walks
/// them front to back and reaches a tween object only for what the state cannot do alone (starting, callbacks,
/// sequences, getter and setter tweens). Steady-state updates allocate nothing.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private const int ChunkShift = 10;
    private const int ChunkSize = 1 << ChunkShift;
    private const int ChunkMask = ChunkSize - 1;

    // fixed-size chunks that never move, so a reference to a state stays good while tweens are added
    private TweenState[]?[] _chunks = new TweenState[]?[4];
    private int _count;
    private int _mainThread;

    internal EngineHost Host { get; }
    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>For <see cref="EngineHost.GetSystem{T}"/>: binds to the current host.</summary>
    public TweenSystem() : this(EngineHost.RequireCurrent()) { }

    private TweenSystem(EngineHost host)
    {
        Host = host;
        _mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The tween system of <paramref name="host"/>, made on first use.</summary>
    public static TweenSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var s = host.FindSystem<TweenSystem>();
        if (s is not null) return s;
        s = new TweenSystem(host);
        host.AddSystem(s);
        return s;
    }

    internal static TweenSystem Current => For(EngineHost.RequireCurrent());

    /// <summary>Tweens and sequences alive at the top level (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                ref var s = ref Slot(i);
                if (s.handle is not null && !s.Has(TweenFlags.Killed)) n++;
            }
            return n;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref TweenState Slot(int index) => ref _chunks[index >> ChunkShift]![index & ChunkMask];

    internal T Add<T>(T tween) where T : Tween
    {
        if (!IsMainThread) throw new InvalidOperationException("Tweens must be made on the main loop's thread");
        tween._system = this;
        tween._own.createdFrame = Host.Clock.frameCount;
        List(tween);
        return tween;
    }

    /// <summary>A restarted tween: listed again unless it still sits in the list, and moving from the next frame on.</summary>
    internal void Readd(Tween tween)
    {
        if (!IsMainThread) throw new InvalidOperationException("Tweens must be restarted on the main loop's thread");
        tween.State.createdFrame = Host.Clock.frameCount;
        if (tween._slot < 0) List(tween);
    }

    /// <summary>Moves the tween's state from itself into a new slot at the end.</summary>
    private void List(Tween tween)
    {
        int i = _count;
        int c = i >> ChunkShift;
        if (c == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
        _chunks[c] ??= new TweenState[ChunkSize];
        _chunks[c]![i & ChunkMask] = tween._own;
        tween._own = default;
        tween._slot = i;
        _count = i + 1;
    }

    /// <summary>Takes the tween's state back into itself and leaves its slot empty (to be swept).</summary>
    private static void Unlist(Tween tween, ref TweenState slot)
    {
        tween._own = slot;
        tween._slot = -1;
        slot = default;
    }

    /// <summary>A tween that went into a sequence: the sequence drives it from its own state from now on.</summary>
    internal void Vacate(Tween tween)
    {
        if (tween._slot < 0 || !ReferenceEquals(tween._system, this)) return;
        Unlist(tween, ref Slot(tween._slot));
    }

    private const TweenFlags FastMask = TweenFlags.Killed | TweenFlags.TargetGone | TweenFlags.Playing | TweenFlags.Started
        | TweenFlags.Steady | TweenFlags.CompleteFired | TweenFlags.HasUpdate;
    private const TweenFlags FastNow = TweenFlags.Playing | TweenFlags.Started | TweenFlags.Steady;

    public bool RunsIn(FramePhase phase) => phase == FramePhase.Tweens;

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Tweens) return;
        // whoever steps the host is the main loop
        _mainThread = Environment.CurrentManagedThreadId;
        var clock = Host.Clock;
        int frame = clock.frameCount;
        float game = clock.deltaTime, real = clock.unscaledDeltaTime;
        int n = _count, keep = 0;
        for (int i = 0; i < n;)
        {
            // a chunk at a time: the states of one chunk lie side by side
            var chunk = _chunks[i >> ChunkShift]!.AsSpan(0, Math.Min(ChunkSize, n - i));
            int j = 0;
            while (j < chunk.Length)
            {
                // one handler around the whole walk rather than one per tween, so the walk keeps its locals in registers
                bool advancing = false;
                try
                {
                    for (; j < chunk.Length; j++, i++)
                    {
                        ref var s = ref chunk[j];
                        // the common case in one test: a started tween in its steady stretch, made before this frame
                        if ((s.flags & FastMask) == FastNow && s.createdFrame != frame)
                        {
                            advancing = true;
                            float dt = (s.Has(TweenFlags.RealTime) ? real : game) * s.timeScale;
                            bool shown = Tween.TryAdvanceSteadyNow(ref s, dt);
                            advancing = false;
                            if (shown)
                            {
                                if (keep != i) MoveTo(ref s, keep);
                                keep++;
                                continue;
                            }
                        }
                        var t = s.handle;
                        if (t is null) continue;
                        if (s.Has(TweenFlags.Killed)) { Unlist(t, ref s); continue; }
                        if (s.Has(TweenFlags.TargetGone))
                        {
                            t.KillNow();
                            if (s.Has(TweenFlags.Killed)) { Unlist(t, ref s); continue; }
                        }
                        // a tween starts moving in the frame after it was made
                        else if (s.Has(TweenFlags.Playing) && s.createdFrame != frame)
                        {
                            advancing = true;
                            float dt = (s.Has(TweenFlags.RealTime) ? real : game) * s.timeScale;
                            if (!Tween.TryAdvanceSteady(ref s, dt)) Tween.Advance(ref s, dt);
                            advancing = false;
                            if (s.Has(TweenFlags.Killed)) { Unlist(t, ref s); continue; }
                        }
                        if (keep != i) MoveTo(ref s, keep);
                        keep++;
                    }
                }
                catch (Exception e) when (advancing)
                {
                    // the tween that failed dies; the walk goes on after it
                    ref var s = ref chunk[j];
                    var t = s.handle!;
                    Debug.LogException(e);
                    t.KillNow();
                    if (s.Has(TweenFlags.Killed)) Unlist(t, ref s);
                    else
                    {
                        if (keep != i) MoveTo(ref s, keep);
                        keep++;
                    }
                    j++;
                    i++;
                }
            }
        }
        // tweens made during the sweep sit after n and are kept
        for (int i = n; i < _count; i++)
        {
            ref var s = ref Slot(i);
            if (s.handle is null) continue;
            if (keep != i) MoveTo(ref s, keep);
            keep++;
        }
        for (int i = keep; i < _count; i++) Slot(i) = default;
        _count = keep;
    }

    private void MoveTo(ref TweenState from, int index)
    {
        from.handle!._slot = index;
        Slot(index) = from;
        from = default;
    }

    internal int Kill(object key, bool complete)
    {
        ArgumentNullException.ThrowIfNull(key);
        int count = 0, n = _count;
        for (int i = 0; i < n; i++)
        {
            var t = Slot(i).handle;
            if (t is null || t.IsKilled || t._parent is not null || !t.Matches(key)) continue;
            count++;
            t.Kill(complete);
        }
        return count;
    }

    internal int Complete(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int count = 0, n = _count;
        for (int i = 0; i < n; i++)
        {
            var t = Slot(i).handle;
            if (t is null || t.IsKilled || t._parent is not null || t.State.loops < 0 || !t.Matches(key)) continue;
            count++;
            t.Complete();
        }
        return count;
    }

    internal int KillAll(bool complete)
    {
        int count = 0, n = _count;
        for (int i = 0; i < n; i++)
        {
            var t = Slot(i).handle;
            if (t is null || t.IsKilled || t._parent is not null) continue;
            count++;
            t.Kill(complete);
        }
        return count;
    }

    internal bool IsTweening(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < _count; i++)
        {
            var t = Slot(i).handle;
            if (t is not null && !t.IsKilled && t._parent is null && t.Matches(key)) return true;
        }
        return false;
    }
}
