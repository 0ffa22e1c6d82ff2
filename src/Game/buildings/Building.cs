using Domeworks.Engine;

/// <summary>Base of the planet's functional buildings, found by their id.</summary>
public class Building : Component
{
    public BuildingId buildingId;

    public BuildingId BuildingId => buildingId;
}
