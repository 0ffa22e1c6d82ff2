using Torvin.EventManager;

/// <summary>The view starts moving out to the planet selection.</summary>
public class PlanetSelectionTransitionStarted : AEvent
{
}
