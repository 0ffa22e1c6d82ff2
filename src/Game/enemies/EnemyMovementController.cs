using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Walks a creature over the planet's walkable ground: to a wander spot near its spawn point (resting 1 to 5 s
/// on arrival) or after the astronaut. It notices when it has not moved for a second while walking.
/// </summary>
public class EnemyMovementController : Component, IInitializable, IResetable
{
    public const int WanderTries = 50;
    public const float WanderMinDistance = 1f;

    /// <summary>How far from a wander candidate the walkable ground may lie.</summary>
    public const float WanderSampleDistance = 2f;

    public const float ArrivalDistance = 0.1f;
    public const float StuckDistance = 0.1f;
    public const float StuckSeconds = 1f;
    public const float MinRestSeconds = 1f;
    public const float MaxRestSeconds = 5f;

    /// <summary>A chase keeps its path while the astronaut stays this close to where it was planned to.</summary>
    public const float RetargetDistance = 0.2f;

    private PlanetEnemy? _enemy;
    private Animator? _animator;
    private NavAgent? _agent;
    private Planet? _planet;
    private PlanetEnemySpawnPoint? _spawnPoint;
    private bool _isMoving;
    private Vector3 _lastPos;
    private float _stuckTimer;
    private bool _isStuck;
    private Vector3 _target;

    // Seconds of rest left at a wander spot; negative while not resting. A plain countdown rather than a
    // routine, so a wandering creature makes nothing new each time it stops.
    private float _restLeft = -1f;

    public bool IsStuck => _isStuck;

    public bool IsMoving => _isMoving;

    /// <summary>Resting at a wander spot before choosing the next.</summary>
    public bool IsResting => _restLeft >= 0f;

    public NavAgent? Agent => Live(_agent);

    protected override void Awake()
    {
        _enemy = GetComponent<PlanetEnemy>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _agent = GetComponent<NavAgent>();
        // Off until the creature is placed: a pooled creature must not walk.
        if (_agent is not null) _agent.Enabled = false;
    }

    public virtual void Initialize()
    {
        _planet = _enemy?.Planet;
        _spawnPoint = _enemy?.SpawnPoint;
        var agent = Agent;
        if (agent is null) return;
        agent.Enabled = true;
        agent.Warp(_enemy?.InitialPosition ?? Transform.Position);
        _lastPos = Transform.Position;
    }

    public virtual void ResetObject()
    {
        StopMovement();
        var agent = Agent;
        if (agent is not null) agent.Enabled = false;
    }

    public void MoveToPosition(Vector3 target)
    {
        _lastPos = Transform.Position;
        _isMoving = true;
        _stuckTimer = 0f;
        _isStuck = false;
        StopRest();
        var agent = Agent;
        if (agent is null) return;
        agent.Enabled = true;
        if (!agent.IsOnNavMesh)
        {
            SetMoveAnimation(false);
            return;
        }

        SetMoveAnimation(true);
        // Chasing calls this every frame: plan again only when the target has really moved.
        if (agent.HasPath && MathX.FlatDistance(target, _target) <= RetargetDistance) return;
        _target = target;
        agent.SetDestination(target);
    }

    public void StopMovement()
    {
        _isMoving = false;
        _stuckTimer = 0f;
        _isStuck = false;
        StopRest();
        var agent = Agent;
        if (agent is not null && agent.IsOnNavMesh) agent.ResetPath();
        SetMoveAnimation(false);
    }

    /// <summary>A spot on walkable ground within the spawn point's offset of it; the creature's own place when none is found.</summary>
    public Vector3 GetNewWanderPosition()
    {
        _isMoving = false;
        _stuckTimer = 0f;
        _isStuck = false;
        var center = _spawnPoint is not null && !IsGone(_spawnPoint) ? _spawnPoint.Transform.Position : Transform.Position;
        var offset = _spawnPoint is not null && !IsGone(_spawnPoint) ? _spawnPoint.RadiusOffset : WanderMinDistance;
        var farthest = offset > WanderMinDistance ? offset : WanderMinDistance;
        for (var i = 0; i < WanderTries; i++)
        {
            var angle = RandomSource.Range(0f, 360f) * MathX.Deg2Rad;
            var distance = RandomSource.Range(WanderMinDistance, farthest);
            var candidate = center + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;
            if (IsValidWanderPosition(candidate)) return candidate;
        }

        return Transform.Position;
    }

    /// <summary>Arrived at the wander spot: rest 1 to 5 s, then walk to a new one.</summary>
    public void CheckArrival()
    {
        if (_restLeft >= 0f)
        {
            _restLeft -= Time.DeltaTime;
            if (_restLeft < 0f) MoveToPosition(GetNewWanderPosition());
            return;
        }

        var agent = Agent;
        if (!_isMoving || (agent is not null && agent.RemainingDistance > ArrivalDistance)) return;
        _isMoving = false;
        SetMoveAnimation(false);
        _restLeft = RandomSource.Range(MinRestSeconds, MaxRestSeconds);
    }

    /// <summary>Counts the time spent in one place while walking; a second of it makes the creature stuck.</summary>
    public void CheckStuck()
    {
        var position = Transform.Position;
        if (Vector3.Distance(position, _lastPos) <= StuckDistance)
        {
            _stuckTimer += Time.DeltaTime;
            if (_stuckTimer >= StuckSeconds) _isStuck = true;
            return;
        }

        _isStuck = false;
        _stuckTimer = 0f;
        _lastPos = position;
    }

    /// <summary>Makes the gait read as a chase (or not).</summary>
    public void SetChasing(bool chasing)
    {
        if (_animator is not null && !IsGone(_animator)) _animator.SetBool(EnemyStaticHashes.Chase_Anim, chasing);
    }

    private bool IsValidWanderPosition(Vector3 candidate)
    {
        if (_planet is null || IsGone(_planet) || _planet.PlanetDome is null) return false;
        var world = SceneObject.World;
        return world is not null && world.Navigation.SamplePosition(candidate, WanderSampleDistance, out _);
    }

    private void StopRest() => _restLeft = -1f;

    private void SetMoveAnimation(bool moving)
    {
        if (_animator is not null && !IsGone(_animator)) _animator.SetBool(EnemyStaticHashes.Move_Anim, moving);
    }

    private static T? Live<T>(T? c) where T : Component => c is null || IsGone(c) ? null : c;
}
