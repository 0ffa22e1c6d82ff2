/*
 * Takes a citizen through its house's door to the inside point by a timed straight move. OnEnter
 * opens the doors and starts the move, handing it OnArrived, which closes them and raises the
 * arrival flag. UpdateState does nothing, so progress rests on that callback, and OnExit cleans up
 * a move cut short.
 */
using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>At the doorstep: the doors open, the citizen steps straight inside, and they close behind it.</summary>
public sealed class CitizenGetInsideHomeState : IState
{
    public const string ID = "GetInsideHome";
    public const float Duration = 1.5f;

    private readonly Citizen _citizen;
    private readonly CitizenMovementController _movement;
    private readonly Action _onArrived;
    private bool _isArrivedToHouseInsidePoint;

    public CitizenGetInsideHomeState(Citizen citizen, CitizenMovementController movement)
    {
        _citizen = citizen;
        _movement = movement;
        _onArrived = OnArrived;
    }

    public string StateID => ID;

    public bool IsArrivedToHouseInsidePoint => _isArrivedToHouseInsidePoint;

    public void OnEnter()
    {
        _isArrivedToHouseInsidePoint = false;
        _movement.SetNavMeshAgentActive(false);
        var house = _citizen.House;
        if (house is null || Component.IsGone(house))
        {
            // With no house there is no move and no callback, so the flag is raised here or it
            // would stay false.
            _isArrivedToHouseInsidePoint = true;
            return;
        }

        CitizenDoorway.Open(house);
        _movement.MoveToPositionWithoutNavMesh((house.HouseInsidePoint ?? house.Transform).Position, Duration, false, _onArrived);
    }

    public void UpdateState()
    {
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit()
    {
        // Sent elsewhere half way through the door: the move stops and the door does not stay open.
        if (!_isArrivedToHouseInsidePoint && _movement.IsMovingStraight)
        {
            _movement.StopStraightMove();
            CloseDoors();
        }

        _isArrivedToHouseInsidePoint = false;
    }

    private void OnArrived()
    {
        // CloseBehind skips this citizen but leaves the doors open while another of the house's
        // citizens is moving straight.
        CloseDoors();
        _isArrivedToHouseInsidePoint = true;
    }

    private void CloseDoors() => CitizenDoorway.CloseBehind(_citizen.House, _citizen);
}
