using Torvin.EventManager;

/// <summary>The astronaut is back on its feet in the dome after a death, with full health.</summary>
public class PlayerRevived : AEvent
{
}
