using Torvin.EventManager;

/// <summary>A planet has been opened and is now shown.</summary>
public class LevelTransitionCompleted : AEvent<Planet>
{
}
