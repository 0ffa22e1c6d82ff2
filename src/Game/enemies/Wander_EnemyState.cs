using Torvin.StateMachine;

/// <summary>Walks from spot to spot around the spawn point, resting at each.</summary>
public class Wander_EnemyState : IState
{
    private readonly PlanetEnemy _enemy;
    private readonly EnemyMovementController _movement;

    public Wander_EnemyState(PlanetEnemy enemy, EnemyMovementController movement)
    {
        _enemy = enemy;
        _movement = movement;
    }

    public string StateID => string.Empty;

    public void OnEnter() => _movement.MoveToPosition(_movement.GetNewWanderPosition());

    public void UpdateState()
    {
        _movement.CheckStuck();
        // Held in place while walking: give up on that spot and pick another.
        if (_movement.IsStuck && _movement.IsMoving)
        {
            _movement.MoveToPosition(_movement.GetNewWanderPosition());
            return;
        }

        _movement.CheckArrival();
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit() => _movement.StopMovement();
}
