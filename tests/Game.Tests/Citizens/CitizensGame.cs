using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>
/// The real game on its first planet: houses bought by standing on their areas with what they ask, citizens
/// invited as a population purchase invites them, the dome grown step by step as the pump grows it.
/// </summary>
internal sealed class CitizensGame : IDisposable
{
    /// <summary>Where the astronaut waits, out of every area and clear of the village.</summary>
    public static readonly Vector3 Aside = new(0f, 0f, -3f);

    private CitizensGame(GameHost host) => Host = host;

    public GameHost Host { get; }

    public World World => Host.World;

    public Planet Planet => Host.CurrentPlanet!;

    public Dome Dome => Planet.PlanetDome!;

    public PlanetPopulationController2 Population => Planet.GetComponent<PlanetPopulationController2>()!;

    public PlanetVillage Village => Population.villages[0];

    public PlanetCharacterController Characters => Planet.SceneObject.GetComponentInChildren<PlanetCharacterController>()!;

    public SceneObject Astronaut => GameManager.Instance!.Player!.SceneObject;

    public static CitizensGame Start()
    {
        var game = new CitizensGame(new GameHost().UntilGameScene().UntilPlanetPlayable());
        game.Host.Run(PlanetVillage.SavedStackDelay + 0.5f);
        return game;
    }

    public void Dispose() => Host.Dispose();

    public void MoveAstronaut(Vector3 position)
    {
        Astronaut.GetComponent<KinematicBody>()!.MovePosition(position);
        Host.Tick(2);
    }

    /// <summary>Pays every house area of the village in full, one after the other, and waits for each house.</summary>
    public void UnlockAllHouses()
    {
        var areas = Planet.SceneObject.GetComponentsInChildren<UnlockArea>(includeInactive: true)
            .Where(a => a.AreaId == UnlockAreaId.CitizenHouseUnlockArea && Village.CitizenHouses.Any(h => h.SceneObject == a.unlockObject))
            .ToList();
        var ledger = ResourceController.Instance!;
        var bag = Astronaut.GetComponent<ResourceBag>()!;
        foreach (var area in areas)
        {
            foreach (var requirement in area.AreaRequirements)
            {
                ledger.IncreaseResourceAmount(requirement.resourceType, requirement.price);
                if (ledger.GetResourceInfo(requirement.resourceType) is { storedInResourceBag: true }) bag.ChangeCurrentAmount(requirement.resourceType, requirement.price);
            }

            MoveAstronaut(area.Transform.Position);
            Host.RunUntil(() => area.unlockObject!.ActiveInHierarchy, 30f, $"{area.Name} to be paid");
            Host.Run(0.6f);
        }

        MoveAstronaut(Aside);
    }

    /// <summary>Invites citizens until every room is taken.</summary>
    public List<Citizen> FillHouses()
    {
        var citizens = new List<Citizen>();
        while (!Population.IsPopulationCapacityMax) citizens.Add(Population.CreatePlanetCitizen()!);
        return citizens;
    }

    /// <summary>Grows the dome one pump step at a time until <paramref name="done"/> holds.</summary>
    public void GrowDomeUntil(Func<bool> done, int maxSteps = 2000)
    {
        for (var i = 0; i < maxSteps && !done(); i++) Dome.IncreaseDomeSize(PlanetContent.DomeGrowthStep, PlanetContent.DomeGrowthYRatio);
        Assert.True(done(), "the dome never grew far enough");
    }

    public IEnumerable<NavObstacle> CarvingObstacles() =>
        Planet.SceneObject.GetComponentsInChildren<NavObstacle>().Where(o => o.IsCarving);
}
