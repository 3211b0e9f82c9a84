/*
 * Turns queued surface builds into the active grid, then moves the registered agents over it. Run
 * calls ProcessBuilds before Step, so paths dropped by a new grid are searched again in the same
 * frame. Step first copies positions and the wish to move into arrays that share the agent list's
 * indices, then hashes those positions, and only then moves the agents. Separation reads the
 * copied positions instead of the transforms, so an agent moved earlier in the loop does not
 * change the distances a later one sees.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Navigation;

/// <summary>
/// Navigation of one host: the areas, the built grid and the agents. Runs in the Update phase (after the
/// components' Update, so destinations set there are walked the same frame): pending builds first, then
/// path searches, then every agent's step in game time.
/// </summary>
public sealed class NavigationWorld2D : IFrameSystem
{
    private readonly List<NavMeshAgent2D> _agents = new();
    private readonly List<NavArea2D> _areas = new();
    private readonly List<NavSurface2D> _builds = new();
    /// <summary>
    /// Builds due this frame, held apart from _builds so that a surface queued or dropped while the
    /// batch runs does not disturb the loop over it.
    /// </summary>
    private readonly List<NavSurface2D> _buildBatch = new();
    private readonly List<NavShape2D> _shapes = new();
    private NavSurface2D? _active;
    private bool _warnedNoArea;

    // per-step snapshot of the agents and a hash of their positions for neighbour lookups
    private Vector2[] _pos = new Vector2[64];
    private float[] _z = new float[64];
    private bool[] _moving = new bool[64];
    /// <summary>
    /// One slot longer than the bucket count: bucket b owns _entries from _bucketStart[b] up to,
    /// but not including, _bucketStart[b + 1].
    /// </summary>
    private int[] _bucketStart = new int[65];
    private int[] _bucketFill = new int[64];
    private int[] _entries = new int[64];
    private int[] _entryCx = new int[64];
    private int[] _entryCy = new int[64];
    private int _buckets;
    private float _hashInv = 1f;

    internal NavGrid2D? grid => _active?._grid;

    /// <summary>How many path searches ran (for profiling).</summary>
    public long pathSearches { get; private set; }

    public int agentCount => _agents.Count;

    public static NavigationWorld2D Get() => EngineHost.RequireCurrent().GetSystem<NavigationWorld2D>();

    /// <summary>The surface whose build agents walk on (the most recently built one).</summary>
    public NavSurface2D? activeSurface => _active;

    internal void AddAgent(NavMeshAgent2D a)
    {
        // An index of 0 or more means the agent is already listed. The index must stay equal to
        // the agent's place in _agents, because RemoveAgent finds it that way.
        if (a._index >= 0) return;
        a._index = _agents.Count;
        _agents.Add(a);
    }

    /// <summary>Makes room for <paramref name="more"/> agents besides those there are.</summary>
    internal void ReserveAgents(int more)
    {
        int n = _agents.Count + more;
        _agents.EnsureCapacity(n);
        // the step's working arrays too; the hash keeps the size the agents there are call for
        if (_pos.Length < n)
        {
            Array.Resize(ref _pos, n);
            Array.Resize(ref _z, n);
            Array.Resize(ref _moving, n);
        }
        if (_entries.Length < n)
        {
            // The old contents need no copy, since BuildHash refills these arrays before
            // Separation reads them.
            _entries = new int[n];
            _entryCx = new int[n];
            _entryCy = new int[n];
        }
        // Sized as in BuildHash: the smallest power of two, from 64 up, that is at least twice n.
        // For 100 agents that is 256.
        int want = 64;
        while (want < n * 2) want <<= 1;
        if (_bucketStart.Length < want + 1) { _bucketStart = new int[want + 1]; _bucketFill = new int[want]; }
    }

    internal void RemoveAgent(NavMeshAgent2D a)
    {
        int i = a._index;
        if (i < 0 || i >= _agents.Count || _agents[i] != a) return;
        _agents.RemoveAt(i);
        // Removal shifts the later agents down by one, so their stored indices are rewritten to
        // match.
        for (int k = i; k < _agents.Count; k++) _agents[k]._index = k;
        a._index = -1;
    }

    internal void AddArea(NavArea2D area)
    {
        if (!_areas.Contains(area)) _areas.Add(area);
    }

    internal void RemoveArea(NavArea2D area) => _areas.Remove(area);

    internal void QueueBuild(NavSurface2D surface)
    {
        if (!_builds.Contains(surface)) _builds.Add(surface);
    }

    internal void SurfaceGone(NavSurface2D surface)
    {
        // A build still waiting will not run now, so its operation is completed here to release
        // whoever awaits it.
        if (_builds.Remove(surface))
        {
            Debug.LogWarning($"NavSurface2D {surface.name} was destroyed before its build ran; the build is abandoned");
            surface.FinishBuild();
        }
        // Paths belong to the active surface's grid, so only its loss drops them. DropPath leaves
        // agents that have a request marked for a new search once another grid exists.
        if (_active != surface) return;
        _active = null;
        foreach (var a in _agents) a.DropPath();
    }

    public bool RunsIn(FramePhase phase) => phase == FramePhase.Update;

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Update) return;
        var host = EngineHost.RequireCurrent();
        ProcessBuilds(host.Clock.frameCount);
        Step(host.Clock.deltaTime);
    }

    private void ProcessBuilds(int frame)
    {
        if (_builds.Count == 0) return;
        _buildBatch.Clear();
        // Going backwards lets RemoveAt run without skipping entries, and inserting at the front
        // restores the order of queueing.
        for (int i = _builds.Count - 1; i >= 0; i--)
        {
            var s = _builds[i];
            var op = s.pending;
            // A build requested in frame 10 stays queued until frame 11, so the caller gets its
            // operation back before it completes.
            if (op is not null && op.requestFrame >= frame) continue;
            _builds.RemoveAt(i);
            _buildBatch.Insert(0, s);
        }
        foreach (var surface in _buildBatch)
        {
            if (surface.IsDestroyed)
            {
                Debug.LogWarning($"NavSurface2D {surface.name} was destroyed before its build ran; the build is abandoned");
                surface.FinishBuild();
                continue;
            }
            // Stays null when the build throws; the former grid and the agents' paths then remain
            // in use, while the operation is still completed below.
            NavGrid2D? built = null;
            try
            {
                _shapes.Clear();
                foreach (var area in _areas) _shapes.Add(area.Capture());
                // The span looks straight into the list's storage, so _shapes must not gain or
                // lose items while Build runs.
                built = NavGrid2D.Build(CollectionsMarshal.AsSpan(_shapes), surface.cellSize);
                if (built.walkableCount == 0)
                    Debug.LogWarning($"NavSurface2D {surface.name}: no walkable NavArea2D was found; agents cannot move");
            }
            catch (Exception e)
            {
                Debug.LogError($"NavSurface2D {surface.name}: the build failed: {e.Message}");
                Debug.LogException(e);
            }
            if (built is not null)
            {
                surface.SetGrid(built);
                // With several surfaces in one batch, the last one built successfully ends up
                // active.
                _active = surface;
                foreach (var a in _agents) a.DropPath();
            }
            surface.FinishBuild();
        }
        _buildBatch.Clear();
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Step(float dt)
    {
        if (_active is not null && _active.IsDestroyed) SurfaceGone(_active);
        var g = grid;
        int n = _agents.Count;
        if (n == 0) return;
        if (g is null)
        {
            if (!_warnedNoArea)
                foreach (var a in _agents)
                    if (a._needsPath)
                    {
                        Debug.LogWarning("NavMeshAgent2D: no navigation area has been built; agents wait for one");
                        _warnedNoArea = true;
                        break;
                    }
            // Agents keep _needsPath set, so their searches run in the first step that has a grid.
            return;
        }

        if (_pos.Length < n)
        {
            // At least doubles, to keep reallocations rare as agents are added; nothing is copied
            // because the loop below rewrites the first n slots.
            int size = Math.Max(n, _pos.Length * 2);
            _pos = new Vector2[size];
            _z = new float[size];
            _moving = new bool[size];
        }
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.transform.position;
            var p2 = new Vector2(p.X, p.Y);
            _z[i] = p.Z;
            if (a._needsPath)
            {
                // Must come before WantsToMove is read, which depends on the path and remaining
                // length set here.
                a.ComputePath(g, p2);
                pathSearches++;
            }
            _pos[i] = p2;
            _moving[i] = a.WantsToMove;
            if (a.radius > maxRadius) maxRadius = a.radius;
        }
        BuildHash(n, maxRadius);

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var push = _moving[i] && a.avoidance ? Separation(i, a, dt) : Vector2.Zero;
            a.Step(g, _pos[i], _z[i], dt, push);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildHash(int n, float maxRadius)
    {
        // A cell is at least as wide as two of the largest radii, so agents that overlap lie in
        // the same or adjoining cells and the three by three lookup in Separation reaches them. A
        // largest radius of 0.5 gives cells 1 unit wide.
        float cell = MathF.Max(0.25f, 2f * maxRadius);
        _hashInv = 1f / cell;
        int want = 64;
        while (want < n * 2) want <<= 1;
        _buckets = want;
        if (_bucketStart.Length < want + 1) { _bucketStart = new int[want + 1]; _bucketFill = new int[want]; }
        if (_entries.Length < n) { _entries = new int[_pos.Length]; _entryCx = new int[_pos.Length]; _entryCy = new int[_pos.Length]; }
        Array.Clear(_bucketStart, 0, want + 1);
        // Works as a remainder only because want is a power of two.
        int mask = want - 1;
        for (int i = 0; i < n; i++)
        {
            int cx = Cell(_pos[i].X), cy = Cell(_pos[i].Y);
            _entryCx[i] = cx;
            _entryCy[i] = cy;
            // Counts go one slot to the right, so that the running sum below yields start
            // positions.
            _bucketStart[(Hash(cx, cy) & mask) + 1]++;
        }
        // Counts of 2, 0 and 3 are stored as 0, 2, 0, 3 and become starts 0, 2, 2, 5. _bucketFill
        // takes a copy to advance while entries are placed, which leaves _bucketStart intact for
        // lookups.
        for (int b = 0; b < want; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
            _bucketFill[b] = _bucketStart[b];
        }
        // entries hold agent indices grouped by bucket; the cell of agent i stays in _entryCx/_entryCy[i]
        for (int i = 0; i < n; i++) _entries[_bucketFill[Hash(_entryCx[i], _entryCy[i]) & mask]++] = i;
    }

    private int Cell(float v)
    {
        float c = v * _hashInv;
        // Floor puts -0.3 in cell -1, where a plain cast would merge it with cell 0. NaN and
        // values too large for the cast go to cell 0.
        return c > -1e9f && c < 1e9f ? (int)MathF.Floor(c) : 0;
    }

    /// <summary>
    /// The result may be negative or shared by different cells; callers mask it to a bucket, and
    /// Separation compares the stored cells.
    /// </summary>
    private static int Hash(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u));

    /// <summary>How far a walking agent is pushed this step by the neighbours it overlaps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 Separation(int i, NavMeshAgent2D a, float dt)
    {
        var p = _pos[i];
        float r = MathF.Max(0f, a.radius);
        int cx = _entryCx[i], cy = _entryCy[i];
        int mask = _buckets - 1;
        var push = Vector2.Zero;
        var heading = a._corners.Count > 0 ? a._corners[Math.Min(a._corner, a._corners.Count - 1)] - p : Vector2.Zero;
        float hl = heading.Length();
        var fwd = hl > 1e-6f ? heading / hl : Vector2.Zero;
        for (int y = cy - 1; y <= cy + 1; y++)
            for (int x = cx - 1; x <= cx + 1; x++)
            {
                int b = Hash(x, y) & mask;
                for (int e = _bucketStart[b], end = _bucketStart[b + 1]; e < end; e++)
                {
                    int j = _entries[e];
                    // Several of the nine cells can fall in one bucket, so the exact cell must
                    // match or a neighbour would be counted more than once.
                    if (j == i || _entryCx[j] != x || _entryCy[j] != y) continue;
                    var o = _agents[j];
                    float rr = r + MathF.Max(0f, o.radius);
                    var d = p - _pos[j];
                    float d2 = d.LengthSquared();
                    if (d2 >= rr * rr) continue;
                    float dist = MathF.Sqrt(d2);
                    Vector2 dir;
                    if (dist > 1e-5f) dir = d / dist;
                    else
                    {
                        // exactly on top of each other: part along a direction fixed per pair
                        float ang = 2.39996f * (1 + Math.Min(i, j));
                        // Both agents derive the same angle from the smaller index, and the sign
                        // sends them opposite ways.
                        dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (i < j ? 1f : -1f);
                    }
                    // Two radii of 0.5 at distance 0.6 overlap by 0.4: this agent is pushed 0.2 if
                    // the other walks too, else the full 0.4.
                    float overlap = rr - dist;
                    // a neighbour that walks too takes half of the way apart
                    float w = _moving[j] ? 0.5f : 1f;
                    push += dir * (overlap * w);
                    // step round a neighbour standing ahead rather than stalling behind it
                    if (fwd != Vector2.Zero && Vector2.Dot(fwd, -d) > 0f)
                    {
                        var side = new Vector2(-fwd.Y, fwd.X);
                        // Picks the side of the heading this agent is already on; dead centre
                        // counts as the left.
                        float s = Vector2.Dot(side, d) >= 0f ? 1f : -1f;
                        push += side * (s * overlap * w * 0.5f);
                    }
                }
            }
        // The summed push is cut to one step at top speed, keeping its direction, however many
        // neighbours overlap.
        float cap = a.effectiveSpeed * dt;
        float l = push.Length();
        if (l > cap && l > 0f) push *= cap / l;
        return push;
    }
}
