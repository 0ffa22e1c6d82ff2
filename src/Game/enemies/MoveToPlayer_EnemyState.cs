/*
 * Gives the movement controller the player's current position on entry and again on every update,
 * then stops it and ends the chase on exit.
 */
using Torvin.StateMachine;

/// <summary>Runs at the astronaut, following it as it moves.</summary>
public class MoveToPlayer_EnemyState : IState
{
    private readonly PlanetEnemy _enemy;
    private readonly EnemyMovementController _movement;

    public MoveToPlayer_EnemyState(PlanetEnemy enemy, EnemyMovementController movement)
    {
        _enemy = enemy;
        _movement = movement;
    }

    public string StateID => string.Empty;

    public void OnEnter()
    {
        _movement.SetChasing(true);
        FollowPlayer();
    }

    public void UpdateState() => FollowPlayer();

    public void FixedUpdateState()
    {
    }

    public void OnExit()
    {
        _movement.StopMovement();
        _movement.SetChasing(false);
    }

    private void FollowPlayer()
    {
        var player = _enemy.Player;
        // PlanetEnemy.Player is null once the player is gone; no new target is then given.
        if (player is not null) _movement.MoveToPosition(player.Transform.Position);
    }
}
