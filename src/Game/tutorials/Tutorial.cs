using Domeworks.Engine;

/// <summary>Base of every tutorial.</summary>
public abstract class Tutorial : Component
{
    // Behaviour arrives with its subsystem.
}
