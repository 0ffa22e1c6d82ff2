using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>Resting in the house for a while; afterwards the citizen is no longer tired.</summary>
public sealed class CitizenRestInsideHomeState : IState
{
    public const string ID = "RestInsideHome";
    public const float MinRestDuration = 10f;
    public const float MaxRestDuration = 30f;

    /// <summary>The figure's seated pose.</summary>
    public static readonly int RestId = Animator.StringToHash("rest");

    private readonly Citizen _citizen;
    private readonly CitizenMovementController _movement;
    private float _restTimer;
    private float _restDuration;

    public CitizenRestInsideHomeState(Citizen citizen, CitizenMovementController movement)
    {
        _citizen = citizen;
        _movement = movement;
    }

    public string StateID => ID;

    public float RestTimer => _restTimer;

    public float RestDuration => _restDuration;

    public void OnEnter()
    {
        _restTimer = 0f;
        _restDuration = RandomSource.Range(MinRestDuration, MaxRestDuration);
        // A resting citizen goes nowhere, also when a house puts it inside straight from a walk.
        _movement.SetNavMeshAgentActive(false);
        _movement.StopMovementAnim();
        SetResting(true);
    }

    public void UpdateState()
    {
        _restTimer += Time.DeltaTime;
        if (_restTimer >= _restDuration) _citizen.SetIsTired(false);
    }

    public void FixedUpdateState()
    {
    }

    public void OnExit()
    {
        _restTimer = 0f;
        SetResting(false);
    }

    private void SetResting(bool resting)
    {
        var animator = _movement.Animator;
        if (animator is not null && !Component.IsGone(animator)) animator.SetBool(RestId, resting);
    }
}
