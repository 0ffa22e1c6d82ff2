using Torvin.StateMachine;

/// <summary>Strikes at the astronaut where it stands; it neither moves nor turns.</summary>
public class Attack_EnemyState : IState
{
    private readonly EnemyAttackController _attackController;

    public Attack_EnemyState(EnemyAttackController attackController) => _attackController = attackController;

    public string StateID => string.Empty;

    public void OnEnter() => _attackController.StartAttacking();

    public void UpdateState()
    {
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit() => _attackController.StopAttacking();
}
