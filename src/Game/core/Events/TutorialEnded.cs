using Torvin.EventManager;

/// <summary>A tutorial was completed.</summary>
public class TutorialEnded : AEvent<Tutorial>
{
}
