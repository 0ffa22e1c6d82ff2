using Torvin.EventManager;

/// <summary>The game starts leaving the current planet for another.</summary>
public class LevelTransitionStarted : AEvent
{
}
