using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// Walks its transform over the built navigation area towards a destination, in game time, once per frame
/// after the components' Update. It keeps its transform's z and never turns it. Nearby agents keep apart;
/// only an agent that is walking is pushed, so a stopped agent (or one with speed 0) stays where it is.
/// </summary>
public sealed class NavMeshAgent2D : Component
{
    /// <summary>Top speed in units per second; 0 or less does not move.</summary>
    public float speed = 3.5f;
    /// <summary>Units per second squared when starting to walk; 0 or less reaches full speed at once.</summary>
    public float acceleration;
    /// <summary>Kept for templates; agents never turn their transform.</summary>
    public float angularSpeed = 120f;
    public bool updateRotation = true;
    public bool updateUpAxis = true;
    /// <summary>The agent stops once the path left is this short.</summary>
    public float stoppingDistance;
    /// <summary>How much room the agent takes for avoidance.</summary>
    public float radius = 0.5f;
    /// <summary>Whether this agent steps aside for its neighbours.</summary>
    public bool avoidance = true;

    private bool _isStopped;
    private NavigationWorld2D? _world;

    // room for a path's corners made with the agent: its first path makes nothing, even one that winds round
    // the field's obstacles late in a fight
    internal readonly List<Vector2> _corners = new(32);
    internal int _corner;
    internal bool _hasRequest, _needsPath, _hasPath, _goalDirect;
    internal Vector2 _requested, _pathEnd;
    internal float _requestedZ;
    internal long _goalCellKey;
    internal float _remaining;
    internal Vector2 _velocity;
    internal float _currentSpeed;
    internal int _index = -1;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) { _velocity = Vector2.Zero; _currentSpeed = 0f; }
        }
    }

    /// <summary>Where the path ends (the nearest reachable point when the requested one cannot be reached).</summary>
    public Vector3 destination
    {
        get
        {
            if (_hasPath) return new Vector3(_pathEnd, _requestedZ);
            if (_hasRequest) return new Vector3(_requested, _requestedZ);
            return transform.position;
        }
        set => SetDestination(value);
    }

    /// <summary>Length of the path still to walk; infinite while the first path is being found, 0 without a path.</summary>
    public float remainingDistance => _hasPath ? _remaining : _needsPath ? float.PositiveInfinity : 0f;

    public bool hasPath => _hasPath;
    public bool pathPending => _needsPath;
    public Vector3 velocity => new(_velocity, 0f);

    /// <summary>
    /// Asks for a path to the target. Calling it again with the same point (or a point in the same cell of
    /// the area) does not search again. Returns false, and does nothing, while the agent is disabled.
    /// </summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"destination of the agent on {name} must be finite");
        if (!isActiveAndEnabled || _world is null) return false;
        var g = new Vector2(target.X, target.Y);
        _requestedZ = target.Z;
        if (_hasRequest && Vector2.DistanceSquared(g, _requested) <= 1e-8f) return true;
        _requested = g;
        _hasRequest = true;

        var grid = _world.grid;
        if (_hasPath && !_needsPath && grid is not null && grid.CellKey(g) == _goalCellKey)
        {
            // the goal moved within its cell: bend the last leg instead of searching again
            if (_goalDirect)
            {
                _corners[^1] = g;
                _pathEnd = g;
            }
            var p = transform.position;
            _remaining = PathLength(new Vector2(p.X, p.Y));
            return true;
        }
        _needsPath = true;
        return true;
    }

    /// <summary>Moves the agent to a point at once; an ongoing destination is searched again from there.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentOutOfRangeException(nameof(position), position, $"warp position of the agent on {name} must be finite");
        transform.position = position;
        _velocity = Vector2.Zero;
        _currentSpeed = 0f;
        if (_hasRequest) _needsPath = true;
        return true;
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        _hasRequest = false;
        _needsPath = false;
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
        _remaining = 0f;
        _velocity = Vector2.Zero;
        _currentSpeed = 0f;
    }

    protected override void OnEnable()
    {
        _world = gameObject.Host.GetSystem<NavigationWorld2D>();
        _world.AddAgent(this);
    }

    protected override void OnDisable()
    {
        ResetPath();
        _world?.RemoveAgent(this);
    }

    // ---------- driven by the navigation world ----------

    internal float effectiveSpeed => float.IsFinite(speed) && speed > 0f ? speed : 0f;

    /// <summary>Whether the agent means to move this step (a path, not stopped, speed above 0, not arrived).</summary>
    internal bool WantsToMove => _hasPath && !_isStopped && effectiveSpeed > 0f && _remaining > StopAt + 1e-5f;

    private float StopAt => float.IsFinite(stoppingDistance) && stoppingDistance > 0f ? stoppingDistance : 0f;

    internal void ComputePath(NavGrid2D grid, Vector2 position)
    {
        bool ok = grid.FindPath(position, _requested, _corners, out bool direct);
        _needsPath = false;
        _hasPath = ok;
        _corner = 0;
        _goalDirect = direct;
        _goalCellKey = grid.CellKey(_requested);
        _pathEnd = ok ? _corners[^1] : position;
        _remaining = ok ? PathLength(position) : 0f;
    }

    internal void DropPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
        _velocity = Vector2.Zero;
        _needsPath = _hasRequest;
    }

    internal float PathLength(Vector2 from)
    {
        if (!_hasPath || _corners.Count == 0) return 0f;
        float len = Vector2.Distance(from, _corners[_corner]);
        for (int i = _corner + 1; i < _corners.Count; i++) len += Vector2.Distance(_corners[i - 1], _corners[i]);
        return len;
    }

    /// <summary>One step: follow the path, add the push from neighbours, stay on walkable ground.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(NavGrid2D grid, Vector2 p, float z, float dt, Vector2 push)
    {
        if (!WantsToMove || dt <= 0f)
        {
            _velocity = Vector2.Zero;
            _currentSpeed = 0f;
            return;
        }
        float top = effectiveSpeed;
        _currentSpeed = acceleration > 0f && float.IsFinite(acceleration) ? MathF.Min(top, _currentSpeed + acceleration * dt) : top;
        float maxStep = _currentSpeed * dt;
        float travel = MathF.Min(maxStep, _remaining - StopAt);

        // walk along the corners by 'travel'
        var cur = p;
        int idx = _corner;
        float left = travel;
        int last = _corners.Count - 1;
        while (left > 0f)
        {
            var seg = _corners[idx] - cur;
            float len = seg.Length();
            if (len <= left)
            {
                cur = _corners[idx];
                left -= len;
                if (idx == last) break;
                idx++;
            }
            else
            {
                cur += seg * (left / len);
                left = 0f;
            }
        }

        var move = cur - p;
        bool deflected = push != Vector2.Zero;
        if (deflected)
        {
            move += push;
            float l = move.Length();
            if (l > maxStep && l > 0f) move *= maxStep / l;
        }
        var next = p + move;

        if (grid.IsWalkable(p) && !grid.IsWalkable(next))
        {
            // slide along the edge, else wait
            deflected = true;
            var sx = new Vector2(next.X, p.Y);
            var sy = new Vector2(p.X, next.Y);
            if (move.X != 0f && grid.IsWalkable(sx)) next = sx;
            else if (move.Y != 0f && grid.IsWalkable(sy)) next = sy;
            else next = p;
        }

        if (!deflected) _corner = idx;
        else
        {
            float reach = MathF.Max(grid.cellSize * 0.5f, maxStep);
            while (_corner < last && Vector2.Distance(next, _corners[_corner]) <= reach) _corner++;
            if (grid.IsWalkable(next) && !grid.LineOfSight(next, _corners[_corner])) _needsPath = _hasRequest;
        }

        if (next != p) transform.position = new Vector3(next, z);
        _velocity = (next - p) / dt;
        _remaining = PathLength(next);
    }
}
