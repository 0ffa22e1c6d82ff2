namespace Torvin.StateMachine;

/// <summary>A guarded way to <see cref="To"/>: taken on the first frame its condition holds.</summary>
public sealed record Transition(IState To, Func<bool> Condition);
