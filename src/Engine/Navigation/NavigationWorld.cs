using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// The world's walkable ground: a grid of <see cref="CellSize"/> cells over the disc a <see cref="NavSurface"/>
/// declares, minus the footprints of carving <see cref="NavObstacle"/>s. Paths, nearest-point queries and the
/// agents all read it. Distances here are measured on the ground (x and z); returned points lie at y = 0.
/// </summary>
public sealed class NavigationWorld
{
    public const float CellSize = NavGrid.CellSize;

    private readonly World _world;
    private readonly NavGrid _grid = new();
    private readonly NavPathfinder _finder = new();
    private readonly List<NavObstacle> _obstacles = new();
    private NavSurface? _surfaceOwner;
    private float _placementTolerance = 0.5f;
    private float _destinationSnapDistance = 3f;

    internal NavigationWorld(World world) => _world = world;

    internal NavGrid Grid => _grid;

    public bool HasSurface => _grid.HasSurface;

    public Vector3 SurfaceCenter => _grid.HasSurface ? new Vector3(_grid.Center.X, 0f, _grid.Center.Y) : Vector3.Zero;

    public float SurfaceRadius => _grid.HasSurface ? _grid.Radius : 0f;

    /// <summary>Bumped whenever the walkable ground changes; agents re-plan when it moved under their path.</summary>
    public int Version { get; private set; }

    /// <summary>Obstacles carving right now.</summary>
    public int CarvingObstacleCount => _obstacles.Count;

    /// <summary>Cells the last path search expanded (for benchmarks and diagnostics).</summary>
    public int LastSearchExpanded => _finder.Expanded;

    /// <summary>How far from walkable ground a start point (an agent's place) may lie and still count as on it.</summary>
    public float PlacementTolerance
    {
        get => _placementTolerance;
        set => _placementTolerance = float.IsFinite(value) && value >= 0f ? value : _placementTolerance;
    }

    /// <summary>A destination off the walkable ground moves to the nearest walkable point within this distance.</summary>
    public float DestinationSnapDistance
    {
        get => _destinationSnapDistance;
        set => _destinationSnapDistance = float.IsFinite(value) && value >= 0f ? value : _destinationSnapDistance;
    }

    /// <summary>Lays the walkable disc (centre on the ground, radius in world units) and carves every obstacle into it.</summary>
    public void SetSurface(Vector3 center, float radius)
    {
        if (!float.IsFinite(radius) || radius <= 0f || !float.IsFinite(center.X) || !float.IsFinite(center.Z))
        {
            _world.Log.Write(LogLevel.Warning, $"Navigation: a ground of radius {radius} at {center} cannot be walked; no walkable ground.");
            ClearSurface();
            return;
        }

        _grid.Reset(new Vector2(center.X, center.Z), radius);
        // The search's arrays are sized with the ground, not by the first walker to ask for a path.
        _finder.Reserve(_grid.CellCount);
        foreach (var obstacle in _obstacles) _grid.Stamp(obstacle.Footprint, +1);
        Version++;
    }

    /// <summary>No walkable ground at all: every query fails until a surface is set again.</summary>
    public void ClearSurface()
    {
        _surfaceOwner = null;
        if (!_grid.HasSurface) return;
        _grid.Clear();
        Version++;
    }

    /// <summary>True when the point stands on a walkable cell.</summary>
    public bool IsWalkable(Vector3 position) => _grid.IsWalkableAt(position.X, position.Z);

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>; the point
    /// itself (on the ground) when it is walkable. False, with <paramref name="hit"/> at the position, when
    /// there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        if (_grid.Nearest(position.X, position.Z, maxDistance, out hit, out _)) return true;
        hit = position;
        return false;
    }

    /// <summary>
    /// A path over the walkable ground into <paramref name="path"/>. The start may lie up to
    /// <see cref="PlacementTolerance"/> off it, the end up to <see cref="DestinationSnapDistance"/> (it moves to
    /// the nearest walkable point). False, with the path empty, when either is too far off or no way leads there.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Plan(from, to, _placementTolerance, path);
    }

    internal bool Plan(Vector3 from, Vector3 to, float startTolerance, NavPath path)
    {
        path.Clear();
        if (!_grid.Nearest(from.X, from.Z, startTolerance, out var start, out var startCell)) return false;
        if (!_grid.Nearest(to.X, to.Z, _destinationSnapDistance, out var goal, out var goalCell)) return false;
        return _finder.Search(_grid, startCell, goalCell, start, goal, path);
    }

    // ----- surfaces and obstacles -----

    internal void SurfaceEnabled(NavSurface surface, Vector3 center, float radius)
    {
        SetSurface(center, radius);
        _surfaceOwner = _grid.HasSurface ? surface : null;
    }

    internal void SurfaceDisabled(NavSurface surface)
    {
        if (_surfaceOwner == surface) ClearSurface();
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (obstacle.NavSlot >= 0) return;
        obstacle.ResolveFootprint();
        obstacle.NavSlot = _obstacles.Count;
        _obstacles.Add(obstacle);
        _grid.Stamp(obstacle.Footprint, +1);
        Version++;
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        var slot = obstacle.NavSlot;
        if (slot < 0 || slot >= _obstacles.Count || _obstacles[slot] != obstacle) return;
        _grid.Stamp(obstacle.Footprint, -1);
        var last = _obstacles.Count - 1;
        if (slot != last)
        {
            _obstacles[slot] = _obstacles[last];
            _obstacles[slot].NavSlot = slot;
        }

        _obstacles.RemoveAt(last);
        obstacle.NavSlot = -1;
        Version++;
    }

    /// <summary>Takes back the obstacle's old footprint and carves its present one.</summary>
    internal void RecarveObstacle(NavObstacle obstacle)
    {
        if (obstacle.NavSlot < 0) return;
        _grid.Stamp(obstacle.Footprint, -1);
        obstacle.ResolveFootprint();
        _grid.Stamp(obstacle.Footprint, +1);
        Version++;
    }
}
