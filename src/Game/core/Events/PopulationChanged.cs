using Torvin.EventManager;

/// <summary>The population was recounted: current population, population capacity.</summary>
public class PopulationChanged : AEvent<int, int>
{
}
