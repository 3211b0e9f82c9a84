using System.Globalization;

namespace Engine.Navigation;

/// <summary>
/// The navigation area of a scene: built from every enabled <see cref="NavArea2D"/> into a grid of
/// <see cref="cellSize"/> cells. The build completes on a later frame; agents wait until it has.
/// </summary>
public sealed class NavSurface2D : Component
{
    public float cellSize = 0.25f;

    private AsyncOperation? _pending;
    private NavigationWorld2D? _world;
    internal NavGrid2D? _grid;

    /// <summary>True once a build has completed.</summary>
    public bool isBuilt => _grid is not null;

    /// <summary>Starts a build; the operation completes on a later frame. A build already waiting is returned as is.</summary>
    public AsyncOperation BuildAsync()
    {
        if (IsDestroyed) throw new InvalidOperationException($"NavSurface2D {name} was destroyed and cannot be built");
        if (!float.IsFinite(cellSize) || cellSize <= 0f)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"NavSurface2D {name}: cellSize must be a finite value > 0 (it is {cellSize})"));
        if (_pending is not null) return _pending;
        var host = gameObject.Host;
        _world ??= host.GetSystem<NavigationWorld2D>();
        _pending = new AsyncOperation(host.Clock.frameCount);
        _world.QueueBuild(this);
        return _pending;
    }

    internal AsyncOperation? pending => _pending;

    internal void SetGrid(NavGrid2D grid) => _grid = grid;

    /// <summary>Completes the waiting build operation (also when the build failed, so nobody waits forever).</summary>
    internal void FinishBuild()
    {
        var op = _pending;
        _pending = null;
        op?.Complete();
    }

    protected override void OnDestroy()
    {
        _world?.SurfaceGone(this);
        _grid = null;
    }
}
