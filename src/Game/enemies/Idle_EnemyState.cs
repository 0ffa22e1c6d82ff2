/*
 * Clears the animator's move flag on entry and does nothing on update or exit.
 */
using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>Stands still; a creature waits here while the astronaut is dead.</summary>
public class Idle_EnemyState : IState
{
    private readonly Animator? _animator;

    public Idle_EnemyState(Animator? animator) => _animator = animator;

    public string StateID => string.Empty;

    public void OnEnter()
    {
        // Skipped when the animator is missing or destroyed, so the state can still be entered.
        if (_animator is not null && !_animator.IsDestroyed) _animator.SetBool(EnemyStaticHashes.Move_Anim, false);
    }

    public void UpdateState()
    {
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit()
    {
    }
}
