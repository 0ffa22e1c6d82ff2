using Torvin.EventManager;

/// <summary>A citizen appeared; no component raises it.</summary>
public class CitizenSpawned : AEvent<Citizen>
{
}
