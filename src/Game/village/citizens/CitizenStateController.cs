using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>
/// A citizen's day on the state machine beside it: out of the door, wander, home when tired, in, rest, and
/// out again. The machine is built once; it starts when a house (or the population) puts the citizen inside
/// to rest.
/// </summary>
public class CitizenStateController : Component, IInitializable
{
    private Citizen? _citizen;
    private StateController? _stateController;
    private bool _isStatesInitialized;
    private Action<string>? _onStateChangeRequested;
    private Citizen? _subscribedCitizen;

    public StateController? StateController => _stateController;

    /// <summary>The id of the state the citizen is in now; none before it was put in a house.</summary>
    public string? CurrentStateId => _stateController?.CurrentState?.StateID;

    protected override void Awake()
    {
        _onStateChangeRequested = ChangeState;
        InitializeStates();
    }

    protected override void OnEnable()
    {
        _citizen ??= GetComponent<Citizen>();
        if (_citizen is null) return;
        _citizen.StateChangeRequested += _onStateChangeRequested;
        _subscribedCitizen = _citizen;
        // A state asked for while this was off is taken up now.
        if (_stateController?.CurrentState is null && _citizen.RequestedStateId is { } requested) ChangeState(requested);
    }

    protected override void OnDisable()
    {
        if (_subscribedCitizen is not null) _subscribedCitizen.StateChangeRequested -= _onStateChangeRequested;
        _subscribedCitizen = null;
    }

    public void Initialize() => InitializeStates();

    /// <summary>Forces the state with id <paramref name="stateId"/>; an unknown id is logged and changes nothing.</summary>
    public void ChangeState(string stateId)
    {
        InitializeStates();
        var state = _stateController?.GetStateByID(stateId);
        if (state is null)
        {
            Log.Warning($"CitizenStateController on '{Name}': there is no state '{stateId}'; the citizen stays as it is.");
            return;
        }

        _stateController!.ChangeState(state);
    }

    private void InitializeStates()
    {
        if (_isStatesInitialized) return;
        _citizen ??= GetComponent<Citizen>();
        _stateController ??= GetComponent<StateController>();
        var movement = GetComponent<CitizenMovementController>();
        if (_citizen is null || _stateController is null || movement is null)
        {
            Log.Error($"CitizenStateController on '{Name}': a citizen needs its Citizen, StateController and CitizenMovementController; it will not move.");
            return;
        }

        _isStatesInitialized = true;
        var citizen = _citizen;
        var wander = new CitizenWanderState(citizen, movement);
        var goHome = new CitizenGoToHomeState(citizen, movement);
        var getInside = new CitizenGetInsideHomeState(citizen, movement);
        var rest = new CitizenRestInsideHomeState(citizen, movement);
        var getOut = new CitizenGetOutHomeState(citizen, movement);

        var machine = _stateController;
        machine.AddTransition(wander, goHome, () => citizen.IsTired);
        machine.AddTransition(goHome, getInside, () => goHome.IsArrivedToHouseEntrance);
        machine.AddTransition(getInside, rest, () => getInside.IsArrivedToHouseInsidePoint);
        machine.AddTransition(rest, getOut, () => !citizen.IsTired);
        machine.AddTransition(getOut, wander, () => getOut.IsArrivedToHouseEntrancePoint);
        machine.SetStates([wander, rest, goHome, getOut, getInside]);
    }
}
