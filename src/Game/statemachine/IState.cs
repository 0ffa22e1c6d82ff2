namespace Torvin.StateMachine;

/// <summary>One state of a <see cref="StateController"/>.</summary>
public interface IState
{
    /// <summary>The state's name, for look-up and display.</summary>
    string StateID { get; }

    /// <summary>Once, when the state becomes current.</summary>
    void OnEnter();

    /// <summary>Every frame while current.</summary>
    void UpdateState();

    /// <summary>Every physics step while current.</summary>
    void FixedUpdateState();

    /// <summary>Once, when another state replaces it.</summary>
    void OnExit();
}
