using Domeworks.Engine;

/// <summary>A prop that grows into view once the dome reaches it.</summary>
public class GrowableObject : Component
{
    // Behaviour arrives with its subsystem.
}
