using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Walks its object over the walkable ground. <see cref="SetDestination"/> plans at once, so the path and
/// <see cref="RemainingDistance"/> are valid in the frame it is called; every frame after that the agent
/// moves along the path at <see cref="Speed"/>, turns to face its way at <see cref="AngularSpeed"/> and stops
/// within <see cref="StoppingDistance"/> of the end. Movement is on the ground plane: the object's height is
/// left as it is. When the ground changes under a path (an obstacle carved or moved) it plans again.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly NavPath _path = new();
    private int _next;
    private int _pathVersion;
    private float _speed = 3.5f;
    private float _angularSpeed = 540f;
    private float _stoppingDistance;

    /// <summary>Units per second along the path.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0f ? value : _speed;
    }

    /// <summary>Degrees per second the agent turns toward its way.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = float.IsFinite(value) && value >= 0f ? value : _angularSpeed;
    }

    /// <summary>The agent stops once the remaining distance is this or less.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = float.IsFinite(value) && value >= 0f ? value : _stoppingDistance;
    }

    /// <summary>Holds the agent where it stands while keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent turns its object to face the way it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How it moved in the last frame, units per second (zero while standing).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The end of the current path (a destination off the walkable ground moved onto it); where it stands without one.</summary>
    public Vector3 Destination { get; private set; }

    public bool HasPath => !_path.IsEmpty;

    /// <summary>Paths are planned at once, never in the background.</summary>
    public bool PathPending => false;

    /// <summary>The current path (empty without one).</summary>
    public NavPath Path => _path;

    /// <summary>Distance left along the path from where the agent stands; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_path.IsEmpty) return 0f;
            var p = Transform.Position;
            var corner = _path[_next];
            var dx = corner.X - p.X;
            var dz = corner.Z - p.Z;
            return MathF.Sqrt(dx * dx + dz * dz) + _path.LengthFrom(_next);
        }
    }

    /// <summary>True while the agent is on and stands on (or within the placement tolerance of) walkable ground.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled || SceneObject.World is not { } world) return false;
            var p = Transform.Position;
            return world.Navigation.Grid.Nearest(p.X, p.Z, world.Navigation.PlacementTolerance, out _, out _);
        }
    }

    /// <summary>
    /// Plans a path from here to <paramref name="target"/> and starts walking it. False, with no path, when the
    /// agent is off or not on the ground, or no walkable way leads there.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || SceneObject.World is not { } world)
        {
            ResetPath();
            return false;
        }

        return Plan(world.Navigation, target, world.Navigation.PlacementTolerance);
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _next = 0;
        Velocity = Vector3.Zero;
        Destination = SceneObject is null ? Vector3.Zero : Transform.Position;
    }

    /// <summary>
    /// Puts the agent at <paramref name="position"/> at once, without walking, and drops its path. A point just
    /// off the walkable ground (within the placement tolerance) moves onto it. False when the point is not on
    /// the ground; the object is placed there all the same, off the ground.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var world = SceneObject.World;
        var onGround = false;
        if (world is not null && world.Navigation.Grid.Nearest(position.X, position.Z, world.Navigation.PlacementTolerance, out var hit, out _))
        {
            position = new Vector3(hit.X, position.Y, hit.Z);
            onGround = true;
        }

        Transform.Position = position;
        ResetPath();
        return onGround;
    }

    protected internal override void OnDisable() => ResetPath();

    protected internal override void Update()
    {
        if (_path.IsEmpty || SceneObject.World is not { } world) return;
        var navigation = world.Navigation;
        // Ground carved from under its feet: it may walk out of the footprint to go on.
        if (_pathVersion != navigation.Version &&
            !Plan(navigation, Destination, MathF.Max(navigation.PlacementTolerance, navigation.DestinationSnapDistance))) return;

        var dt = world.Clock.DeltaTime;
        var remaining = RemainingDistance;
        if (IsStopped || dt <= 0f || remaining <= _stoppingDistance)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var from = Transform.Position;
        var x = from.X;
        var z = from.Z;
        var budget = MathF.Min(_speed * dt, remaining - _stoppingDistance);
        var last = _path.Count - 1;
        while (budget > 0f)
        {
            var corner = _path[_next];
            var dx = corner.X - x;
            var dz = corner.Z - z;
            var d = MathF.Sqrt(dx * dx + dz * dz);
            if (d <= budget)
            {
                x = corner.X;
                z = corner.Z;
                budget -= d;
                if (_next == last) break;
                _next++;
            }
            else
            {
                x += dx / d * budget;
                z += dz / d * budget;
                budget = 0f;
            }
        }

        var moveX = x - from.X;
        var moveZ = z - from.Z;
        Velocity = new Vector3(moveX / dt, 0f, moveZ / dt);
        Transform.Position = new Vector3(x, from.Y, z);
        if (UpdateRotation && moveX * moveX + moveZ * moveZ > 1e-10f) Face(moveX, moveZ, dt);
    }

    private bool Plan(NavigationWorld navigation, Vector3 target, float startTolerance)
    {
        _next = 0;
        if (!navigation.Plan(Transform.Position, target, startTolerance, _path))
        {
            ResetPath();
            return false;
        }

        // The first corner is where the agent stands (or the walkable point beside it).
        _next = _path.Count > 1 ? 1 : 0;
        _pathVersion = navigation.Version;
        Destination = _path.End;
        Velocity = Vector3.Zero;
        return true;
    }

    private void Face(float dx, float dz, float dt)
    {
        var want = MathF.Atan2(dx, dz) * MathX.Rad2Deg;
        var have = MathX.ToEuler(Transform.Rotation).Y;
        var delta = MathX.DeltaAngle(have, want);
        var turn = _angularSpeed * dt;
        var yaw = MathF.Abs(delta) <= turn ? want : have + MathF.Sign(delta) * turn;
        Transform.Rotation = MathX.YawRotation(yaw);
    }
}
