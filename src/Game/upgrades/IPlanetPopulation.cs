/// <summary>
/// What the upgrade and income code needs from a planet's population: whether every room is taken, and
/// paying each citizen. The planet's population controller implements it.
/// </summary>
public interface IPlanetPopulation
{
    bool IsPopulationCapacityMax { get; }

    void GetIncomeForEachCitizen(int incomeAmount);
}
