using Torvin.EventManager;

/// <summary>The view came back from the planet selection.</summary>
public class PlanetSelectionTransitionCompleted : AEvent
{
}
