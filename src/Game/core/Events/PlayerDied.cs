using Torvin.EventManager;

/// <summary>The player's health reached zero.</summary>
public class PlayerDied : AEvent
{
}
