using Domeworks.Engine;

/// <summary>The root of one planet instance.</summary>
public class Planet : Component
{
    // Behaviour arrives with its subsystem.
}
