using Domeworks.Engine;

/// <summary>
/// The dome population upgrade creates a citizen, so it is offered only while the current planet has a free
/// room. Without a population (none built yet) there is nothing to refuse, so the upgrade stays valid.
/// </summary>
public class CreateCitizenUpgradeValidityChecker : UpgradeValidityChecker
{
    public override bool IsValid(Upgrade upgrade)
    {
        var population = CurrentPlanetPopulation();
        return population is null || !population.IsPopulationCapacityMax;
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
