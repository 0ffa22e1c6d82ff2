using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>
/// Builds a creature's behaviour on its state machine each time it is set up: wander, chase the astronaut in
/// sight, strike it in reach, and stand idle while it is dead. A creature back from its pool gets a fresh set
/// of states and transitions in place of the old ones.
/// </summary>
public class EnemyStateCreator : Component, IInitializable
{
    private PlanetEnemy? _enemy;
    private StateController? _enemyStateController;
    private EnemyFieldOfView? _enemyFieldOfView;
    private EnemyMovementController? _movement;
    private EnemyAttackController? _attack;
    private Animator? _animator;

    protected override void Awake()
    {
        _enemy = GetComponent<PlanetEnemy>();
        _enemyStateController = GetComponent<StateController>();
        _enemyFieldOfView = GetComponent<EnemyFieldOfView>();
        _movement = GetComponent<EnemyMovementController>();
        _attack = GetComponent<EnemyAttackController>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    public void Initialize()
    {
        var machine = _enemyStateController;
        if (_enemy is null || machine is null || IsGone(machine) || _enemyFieldOfView is null || _movement is null || _attack is null)
        {
            Log.Error($"EnemyStateCreator on '{Name}': the creature lacks a part of its behaviour; it stands still.");
            return;
        }

        var player = _enemy.Player?.GetComponent<PlayerDamageController>();
        if (player is null)
        {
            Log.Warning($"EnemyStateCreator on '{Name}': there is no astronaut's health to watch; the creature gets no behaviour.");
            return;
        }

        var fov = _enemyFieldOfView;
        var idle = new Idle_EnemyState(_animator);
        var wander = new Wander_EnemyState(_enemy, _movement);
        var chase = new MoveToPlayer_EnemyState(_enemy, _movement);
        var attack = new Attack_EnemyState(_attack);

        machine.ClearTransitions();
        machine.AddTransition(idle, wander, () => !player.IsDead);
        machine.AddTransition(wander, chase, () => fov.IsInDetectRange && !fov.IsInAttackRange);
        machine.AddTransition(chase, attack, () => fov.IsInAttackRange);
        machine.AddTransition(attack, chase, () => !fov.IsInAttackRange);
        machine.AddTransition(chase, wander, () => !fov.IsInDetectRange);
        machine.AddAnyTransition(idle, () => player.IsDead);
        machine.SetStates([idle, wander, chase, attack]);
        machine.SetInitialState(wander);
        machine.ResetStateController();
    }
}
