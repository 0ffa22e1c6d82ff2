using System.Numerics;
using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>Tired: walking back to the house's doorstep.</summary>
public sealed class CitizenGoToHomeState : IState
{
    public const string ID = "GoToHome";
    public const float ArrivalDistance = 0.2f;

    /// <summary>How often a citizen that found no way home looks again.</summary>
    public const float RetryInterval = 1f;

    private readonly Citizen _citizen;
    private readonly CitizenMovementController _movement;
    private bool _isArrivedToHouseEntrance;
    private float _retryTimer;

    public CitizenGoToHomeState(Citizen citizen, CitizenMovementController movement)
    {
        _citizen = citizen;
        _movement = movement;
    }

    public string StateID => ID;

    public bool IsArrivedToHouseEntrance => _isArrivedToHouseEntrance;

    public void OnEnter()
    {
        _isArrivedToHouseEntrance = false;
        _retryTimer = 0f;
        _movement.MoveToPositionWithNavMesh(Entrance());
    }

    public void UpdateState()
    {
        if (_isArrivedToHouseEntrance) return;
        // The doorstep itself may lie a little off the walkable ground: the end of the way there is as close
        // as a walker gets, and the door takes it from there.
        if (MathX.FlatDistance(_citizen.Transform.Position, Entrance()) <= ArrivalDistance || _movement.HasReachedPathEnd)
        {
            _movement.StopMovementAnim();
            _isArrivedToHouseEntrance = true;
            return;
        }

        if (_movement.Agent is { HasPath: true }) return;
        // No way home yet (off the ground, or the way shut): look again now and then instead of standing for good.
        _retryTimer += Time.DeltaTime;
        if (_retryTimer < RetryInterval) return;
        _retryTimer = 0f;
        _movement.MoveToPositionWithNavMesh(Entrance());
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit() => _isArrivedToHouseEntrance = false;

    private Vector3 Entrance()
    {
        var house = _citizen.House;
        if (house is null || Component.IsGone(house)) return _citizen.Transform.Position;
        return (house.HouseEntrancePoint ?? house.Transform).Position;
    }
}
