/*
 * Brings a citizen out of its house to the entrance point by a timed straight move, with the
 * navigation agent off. OnEnter opens the doors and passes OnArrived to the move; that callback
 * raises the arrival flag and closes the doors. If the state is left earlier, OnExit stops the
 * move and closes them instead.
 */
using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>Rested: the doors open, the citizen steps straight out to the doorstep, and they close.</summary>
public sealed class CitizenGetOutHomeState : IState
{
    public const string ID = "GetOutHome";
    public const float Duration = 1.5f;

    private readonly Citizen _citizen;
    private readonly CitizenMovementController _movement;
    private readonly Action _onArrived;
    private bool _isArrivedToHouseEntrancePoint;

    public CitizenGetOutHomeState(Citizen citizen, CitizenMovementController movement)
    {
        _citizen = citizen;
        _movement = movement;
        _onArrived = OnArrived;
    }

    public string StateID => ID;

    public bool IsArrivedToHouseEntrancePoint => _isArrivedToHouseEntrancePoint;

    public void OnEnter()
    {
        _isArrivedToHouseEntrancePoint = false;
        _movement.SetNavMeshAgentActive(false);
        var house = _citizen.House;
        if (house is null || Component.IsGone(house))
        {
            _isArrivedToHouseEntrancePoint = true;
            return;
        }

        CitizenDoorway.Open(house);
        // A house without an entrance point falls back to its own position as the target.
        _movement.MoveToPositionWithoutNavMesh((house.HouseEntrancePoint ?? house.Transform).Position, Duration, false, _onArrived);
    }

    public void UpdateState()
    {
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit()
    {
        // After a normal arrival, or with no house, the flag is already true, so the doors are not
        // closed a second time.
        if (!_isArrivedToHouseEntrancePoint && _movement.IsMovingStraight)
        {
            _movement.StopStraightMove();
            CloseDoors();
        }

        _isArrivedToHouseEntrancePoint = false;
    }

    private void OnArrived()
    {
        _isArrivedToHouseEntrancePoint = true;
        CloseDoors();
    }

    private void CloseDoors() => CitizenDoorway.CloseBehind(_citizen.House, _citizen);
}
