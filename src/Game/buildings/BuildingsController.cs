using Domeworks.Engine;

/// <summary>The planet's functional buildings, to reach one by its id.</summary>
public class BuildingsController : Component
{
    public List<Building> allBuildings = new();

    /// <summary>The first building with <paramref name="buildingId"/> as a <typeparamref name="T"/>, or none.</summary>
    public T? GetBuildingById<T>(BuildingId buildingId) where T : Building
    {
        foreach (var building in allBuildings)
        {
            if (building is not null && !IsGone(building) && building.BuildingId == buildingId) return building as T;
        }

        return null;
    }
}
