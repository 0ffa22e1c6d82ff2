using Domeworks.Engine;

namespace Torvin.StateMachine;

/// <summary>
/// A small finite-state machine. Each frame it takes the first transition whose condition holds (any-state
/// transitions first, then those of the current state, each in the order added), then updates the current
/// state; physics steps go to the current state without checking transitions. Transitions belong to a
/// state's class, so two state objects of one class share them. Nothing runs until the owner changes to a
/// first state (<see cref="ChangeState"/>, or <see cref="ResetStateController"/> after
/// <see cref="SetInitialState"/>); becoming inactive tears nothing down.
/// </summary>
public class StateController : Component
{
    // Never added to: the current list of every state whose class has no transitions.
    private static readonly List<Transition> _emptyTransitions = new();

    private IState? _currentState;
    private IState? _initialState;
    private readonly Dictionary<Type, List<Transition>> _transitions = new();
    private List<Transition> _currentTransitions = _emptyTransitions;
    private readonly List<Transition> _anyTransitions = new();
    private List<IState> _allStates = new();

    /// <summary>The id of the current state after the last frame, or none; for inspection only.</summary>
    public string? CurrentStateId;

    public IState? CurrentState => _currentState;

    /// <summary>Empties the previously held list and adopts <paramref name="states"/> as the states known by id.</summary>
    public void SetStates(List<IState> states)
    {
        if (ReferenceEquals(states, _allStates)) return;
        _allStates.Clear();
        _allStates = states ?? new List<IState>();
    }

    /// <summary>The state a reset returns to; the current state does not change.</summary>
    public void SetInitialState(IState state) => _initialState = state;

    /// <summary>The first known state with this id (exact, case-sensitive), or none.</summary>
    public IState? GetStateByID(string stateID)
    {
        foreach (var state in _allStates)
        {
            if (state is not null && string.Equals(state.StateID, stateID, StringComparison.Ordinal)) return state;
        }

        return null;
    }

    /// <summary>Adds a transition out of every state of <paramref name="from"/>'s class.</summary>
    public void AddTransition(IState from, IState to, Func<bool> predicate)
    {
        var type = from.GetType();
        if (!_transitions.TryGetValue(type, out var list))
        {
            list = new List<Transition>();
            _transitions[type] = list;
            // A machine already in a state of this class sees the new list at once.
            if (_currentState is not null && _currentState.GetType() == type) _currentTransitions = list;
        }

        list.Add(new Transition(to, predicate));
    }

    /// <summary>Adds a transition to <paramref name="state"/> that is considered whatever the current state is.</summary>
    public void AddAnyTransition(IState state, Func<bool> predicate) => _anyTransitions.Add(new Transition(state, predicate));

    /// <summary>
    /// Forgets every transition, of the states and of the any-list. An owner that sets the machine up again
    /// (a pooled character coming back) calls it first, so the new transitions replace the old ones.
    /// </summary>
    public void ClearTransitions()
    {
        _transitions.Clear();
        _anyTransitions.Clear();
        _currentTransitions = _emptyTransitions;
    }

    /// <summary>Exits the current state and enters <paramref name="state"/>; nothing when it is already current.</summary>
    public void ChangeState(IState? state)
    {
        if (state is null)
        {
            Log.Warning($"StateController on '{Name}': no state to change to; it stays in {_currentState?.StateID ?? "none"}.");
            return;
        }

        if (ReferenceEquals(state, _currentState)) return;
        _currentState?.OnExit();
        _currentState = state;
        _currentTransitions = _transitions.TryGetValue(state.GetType(), out var list) ? list : _emptyTransitions;
        state.OnEnter();
    }

    /// <summary>Changes to the initial state.</summary>
    public void ResetStateController() => ChangeState(_initialState);

    protected override void Update()
    {
        var transition = GetTransition();
        if (transition is not null) ChangeState(transition.To);
        _currentState?.UpdateState();
        CurrentStateId = _currentState?.StateID;
    }

    protected override void FixedUpdate() => _currentState?.FixedUpdateState();

    private Transition? GetTransition()
    {
        for (var i = 0; i < _anyTransitions.Count; i++)
        {
            if (_anyTransitions[i].Condition()) return _anyTransitions[i];
        }

        for (var i = 0; i < _currentTransitions.Count; i++)
        {
            if (_currentTransitions[i].Condition()) return _currentTransitions[i];
        }

        return null;
    }
}
