using System.Collections;

namespace Engine.Tasks;

/// <summary>
/// A routine of a component that waits once and then calls back, for objects that start the same timed step on
/// every activation (pooled objects handing themselves back): the routine and its body are kept and started
/// again, so a run allocates nothing. A run is a step-wise routine like any other: it is polled at the same point,
/// ends with its component, and a run started from inside the callback of the one before is a run of its own.
/// </summary>
public sealed class TimedCall
{
    private readonly Component _owner;
    private readonly Action _callback;
    private Body _body;
    private Routine? _routine;

    public TimedCall(Component owner, Action callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        _owner = owner;
        _callback = callback;
        _body = new Body(this);
    }

    /// <summary>True from <see cref="Start"/> until the callback is called or the run is stopped or ends with its component.</summary>
    public bool IsPending => _body.pending && _routine is { IsRunning: true };

    /// <summary>
    /// Starts a run that waits for <paramref name="wait"/> (anything a routine may yield) and then calls back. A
    /// run still pending is not stopped: it calls back too.
    /// </summary>
    public void Start(object? wait)
    {
        var routine = _routine;
        if (routine is { IsRunning: true })
        {
            // the last run is still going (pending, or inside its callback): this one gets its own body and routine
            _body = new Body(this);
            routine = null;
        }
        _body.Arm(wait);
        _routine = _owner.StartRoutine(_body, routine);
    }

    /// <summary>Stops the latest run if it has not called back yet.</summary>
    public void Stop()
    {
        if (!_body.pending) return;
        _body.pending = false;
        _routine?.Stop();
    }

    private sealed class Body(TimedCall call) : IEnumerator
    {
        private object? _wait;
        private int _step;
        internal bool pending;

        internal void Arm(object? wait)
        {
            _wait = wait;
            _step = 0;
            pending = true;
        }

        public object? Current => _step == 1 ? _wait : null;

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }
            if (_step != 1) return false;
            _step = 2;
            // called back: a stop from here on (the callback deactivating the object) has nothing to stop
            pending = false;
            call._callback();
            return false;
        }

        public void Reset() => _step = 0;
    }
}
