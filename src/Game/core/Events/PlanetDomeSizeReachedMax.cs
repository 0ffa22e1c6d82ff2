using Torvin.EventManager;

/// <summary>The current planet's dome reached its largest size; the payload is the planet's level id.</summary>
public class PlanetDomeSizeReachedMax : AEvent<int>
{
}
