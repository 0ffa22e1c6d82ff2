using Torvin.EventManager;

/// <summary>A tutorial became active.</summary>
public class TutorialStarted : AEvent<Tutorial>
{
}
