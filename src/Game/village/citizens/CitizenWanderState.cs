using System.Numerics;
using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>
/// Strolling about the village: walk to a random point near by, stand a few seconds, pick the next one,
/// getting more tired all the while. A citizen that has hardly moved for a second picks a new point.
/// </summary>
public sealed class CitizenWanderState : IState
{
    public const string ID = "Wander";
    public const float ArrivalDistance = 0.1f;
    public const float StuckDistance = 0.1f;
    public const float StuckTime = 1f;
    public const float MinWaitTime = 3f;
    public const float MaxWaitTime = 7f;

    private readonly Citizen _citizen;
    private readonly CitizenMovementController _movement;
    private Vector3 _lastRandomPosition;
    private float _stuckTimer;

    // Seconds left of the pause at a reached point; a plain countdown rather than a delayed call, so
    // wandering allocates nothing.
    private float _waitTimer;
    private bool _isWaitingToMove;
    private Vector3 _lastMovePos;

    public CitizenWanderState(Citizen citizen, CitizenMovementController movement)
    {
        _citizen = citizen;
        _movement = movement;
    }

    public string StateID => ID;

    /// <summary>The point it is walking to (or standing at).</summary>
    public Vector3 Target => _lastRandomPosition;

    public bool IsWaitingToMove => _isWaitingToMove;

    public void OnEnter() => MoveToRandomPos();

    public void UpdateState()
    {
        _citizen.IncreaseTirednessAmount(1f);
        var dt = Time.DeltaTime;
        if (_isWaitingToMove)
        {
            _waitTimer -= dt;
            if (_waitTimer <= 0f) MoveToRandomPos();
            return;
        }

        var position = _citizen.Transform.Position;
        if (MathX.FlatDistance(position, _lastRandomPosition) <= ArrivalDistance)
        {
            _movement.StopMovementAnim();
            _isWaitingToMove = true;
            _waitTimer = RandomSource.Range(MinWaitTime, MaxWaitTime);
            return;
        }

        if (MathX.FlatDistance(position, _lastMovePos) <= StuckDistance)
        {
            _stuckTimer += dt;
            if (_stuckTimer < StuckTime) return;
            _stuckTimer = 0f;
            MoveToRandomPos();
        }
        else
        {
            _stuckTimer = 0f;
            _lastMovePos = position;
        }
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit()
    {
        _waitTimer = 0f;
        _isWaitingToMove = false;
    }

    private void MoveToRandomPos()
    {
        _lastRandomPosition = GetRandomWanderPosition();
        _movement.MoveToPositionWithNavMesh(_lastRandomPosition);
        _lastMovePos = _citizen.Transform.Position;
        _isWaitingToMove = false;
    }

    /// <summary>
    /// A point up to the wander radius away, pulled back toward the village's middle when it falls outside
    /// the village, then moved onto the walkable ground. With no walkable ground near, where it stands.
    /// </summary>
    public Vector3 GetRandomWanderPosition()
    {
        var position = _citizen.Transform.Position;
        var radius = _movement.WanderRadius;
        var point = Utility.GetRandomPositionFromPartialDonut(position, 0f, 360f, 0.5f, radius);
        point.Y = 0f;

        var village = _citizen.Village;
        var house = _citizen.House;
        var center = village is not null && !Component.IsGone(village) && village.VillageCenter != Vector3.Zero ? village.VillageCenter
            : house is not null && !Component.IsGone(house) ? house.Transform.Position
            : position;
        var perimeter = village is not null && !Component.IsGone(village) ? village.VillagePerimeter : float.PositiveInfinity;
        var d = Vector3.Distance(point, center);
        if (d > perimeter)
        {
            var toCenter = center - position;
            if (toCenter.LengthSquared() > 1e-8f) point = position + Vector3.Normalize(toCenter) * (d - radius);
        }

        var navigation = _citizen.SceneObject.World?.Navigation;
        if (navigation is not null && navigation.SamplePosition(point, 2f * radius, out var hit)) return hit;
        return position;
    }
}
