using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>
/// One clip playing (or held, or fading) on a <see cref="ClipPlayer"/>. Time runs on game time times
/// <see cref="speed"/>. The end callback runs when a non-looping clip reaches its end (once), and at the end
/// of every loop of a looping clip while it stays set; playing the clip again clears it.
/// </summary>
public sealed class ClipState
{
    private float _speed = 1f;
    private float _time;
    internal bool _playing;
    internal bool _active;      // in the player's blend list
    internal float _weight;
    internal float _targetWeight;
    internal float _fadeSpeed;  // weight per second; 0 = jump
    internal int _startFrame = -1;
    internal int _version;      // bumped on every restart and stop
    internal bool _needsApply;  // the pose changed since it was last written
    private Action? _onEnd;
    internal readonly ClipPlayer.Binding[] _bindings;

    internal ClipState(ClipPlayer player, AnimationClip clip, ClipPlayer.Binding[] bindings)
    {
        this.player = player;
        this.clip = clip;
        _bindings = bindings;
    }

    public ClipPlayer player { get; }
    public AnimationClip clip { get; }
    public float length => clip.length;
    public bool isLooping => clip.loop;

    /// <summary>Playback-rate factor (1 = the clip's own speed, 0 = hold).</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(speed), value, $"clip {clip.name}: speed must be a finite value >= 0");
    }

    /// <summary>Seconds into the current loop.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, clip.length) : throw new ArgumentOutOfRangeException(nameof(time), value, "time must be a finite value");
            _needsApply = true;
        }
    }

    /// <summary>Time as a share of the length (1 at the end of a non-looping clip).</summary>
    public float normalizedTime
    {
        get => clip.length > 0f ? _time / clip.length : (_playing ? 0f : 1f);
        set => time = value * clip.length;
    }

    /// <summary>True from Play until the clip ends (non-looping) or is stopped.</summary>
    public bool isPlaying => _playing;

    /// <summary>Blend weight 0..1 (below 1 while fading in or out).</summary>
    public float weight => _weight;

    public Action? onEnd => _onEnd;

    /// <summary>Replaces the end callback (null removes it); returns this state.</summary>
    public ClipState SetOnEnd(Action? callback)
    {
        _onEnd = callback;
        return this;
    }

    /// <summary>Stops this state: it no longer plays, fires nothing and drops out of the blend.</summary>
    public void Stop() => player.StopState(this);

    internal void Restart(float speed)
    {
        _version++;
        _time = 0f;
        _playing = true;
        _onEnd = null;
        this.speed = speed;
        _startFrame = player.FrameCount;
        _needsApply = true;
    }

    internal void Halt()
    {
        _version++;
        _playing = false;
        _active = false;
        _time = 0f;
        _weight = 0f;
        _targetWeight = 0f;
    }

    /// <summary>Moves time on by <paramref name="dt"/> (already scaled by speed), delivering events and end callbacks.</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance(float dt)
    {
        int version = _version;
        _needsApply = true;
        float len = clip.length;
        if (len <= 0f)
        {
            Fire(0f, 0f, true, version);
            if (_version != version) return;
            _playing = false;
            InvokeEnd();
            return;
        }
        float from = _time, to = from + dt;
        if (!clip.loop)
        {
            if (to < len)
            {
                _time = to;
                Fire(from, to, false, version);
                return;
            }
            _time = len;
            Fire(from, len, true, version);
            if (_version != version) return;
            _playing = false;
            InvokeEnd();
            return;
        }
        int guard = 0;
        while (to >= len && guard++ < 1000)
        {
            _time = len;
            Fire(from, len, true, version);
            if (_version != version) return;
            to -= len;
            from = 0f;
            _time = 0f;
            if (_onEnd is not null)
            {
                _onEnd();
                if (_version != version || !_playing) return;
            }
        }
        if (to >= len) to = 0f;
        _time = to;
        Fire(from, to, false, version);
    }

    /// <summary>For a held (ended) non-looping clip whose end callback was set after it ended.</summary>
    internal void CheckLateEnd()
    {
        if (!_playing && _active && _onEnd is not null && !clip.loop) InvokeEnd();
    }

    private void InvokeEnd()
    {
        var cb = _onEnd;
        if (cb is null) return;
        // a non-looping clip ends once: the callback is spent
        _onEnd = null;
        cb();
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fire(float from, float to, bool includeEnd, int version)
    {
        var ev = clip.events;
        for (int i = 0; i < ev.Length; i++)
        {
            float t = ev[i].time;
            if (t < from) continue;
            if (t > to || (t == to && !includeEnd)) break;
            player.Deliver(ev[i].name);
            if (_version != version) return;
        }
    }
}
