using Domeworks.Engine;

/// <summary>One citizen of a planet's village.</summary>
public class Citizen : Component
{
    // Behaviour arrives with its subsystem.
}
