using Domeworks.Engine;

/// <summary>
/// The dome population upgrade creates a citizen, so it is offered only while a house of the current planet
/// has a free room (the planet's last count of citizens and rooms). A planet without houses has no room at
/// all: selling a citizen there would take the money and bring nobody.
/// </summary>
public class CreateCitizenUpgradeValidityChecker : UpgradeValidityChecker
{
    public override bool IsValid(Upgrade upgrade)
    {
        var population = CurrentPlanetPopulation();
        return population is not null && !population.IsPopulationCapacityMax;
    }

    /// <summary>
    /// The population beside the current planet's root. A world without a level manager (tools, small test
    /// scenes) holds at most one planet, so its live population is the current one.
    /// </summary>
    internal static IPlanetPopulation? CurrentPlanetPopulation()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager is not null) return levelManager.CurrentPlanet?.GetComponent<IPlanetPopulation>();
        return World.CurrentOrNull?.FindFirst<IPlanetPopulation>();
    }
}
