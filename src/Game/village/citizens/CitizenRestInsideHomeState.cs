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
    private readonly Animator? _animator;
    private float _restTimer;
    private float _restDuration;

    public CitizenRestInsideHomeState(Citizen citizen, Animator? animator)
    {
        _citizen = citizen;
        _animator = animator;
    }

    public string StateID => ID;

    public float RestTimer => _restTimer;

    public float RestDuration => _restDuration;

    public void OnEnter()
    {
        _restTimer = 0f;
        _restDuration = RandomSource.Range(MinRestDuration, MaxRestDuration);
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
        if (_animator is not null && !Component.IsGone(_animator)) _animator.SetBool(RestId, resting);
    }
}
