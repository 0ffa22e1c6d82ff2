using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>
/// Just what citizens need: walkable ground, the item pools (for the income text), and a village of one house
/// at <see cref="HousePosition"/> facing the ground's middle, its body carved out of the ground like a house of
/// the game (front wall 1 in front of its middle, doorstep at 1.8, resting place just inside at 0.75).
/// Citizens come from the game's own template and are housed as the population houses them.
/// </summary>
internal sealed class CitizenWorld : IDisposable
{
    /// <summary>Exact in binary, so timers land on known frames.</summary>
    public const float Frame = 1f / 32f;

    public const float GroundRadius = 20f;

    public static readonly Vector3 HousePosition = new(0f, 0f, 8f);

    /// <summary>The house body's size on the ground (x across, z deep).</summary>
    public static readonly Vector2 HouseBody = new(2.2f, 2f);

    public CitizenWorld(int rooms = 6)
    {
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 7 });
        Ground = new SceneObject("Ground");
        Ground.AddComponent(new NavSurface { Radius = GroundRadius });
        World.Add(Ground);

        var ledger = new SceneObject("ResourceController");
        ledger.AddComponent(ResourceDefinitions.CreateResourceController());
        World.Add(ledger);

        var pools = new SceneObject("PoolManager");
        var poolManager = pools.AddComponent<PoolManager>();
        foreach (var (kind, template) in ItemTemplates.PoolTemplates()) poolManager.pools.Add(new ObjectPool(kind, template, 4));
        World.Add(pools);

        var houseLevels = new SceneObject("PopulationDataManager");
        houseLevels.AddComponent(new PopulationDataManager { houseUpgradeDataEntries = [new HouseUpgradeDataEntry(0, rooms)] });
        World.Add(houseLevels);

        var villageObject = new SceneObject("Village");
        var houseObject = new SceneObject("House", villageObject);
        houseObject.Transform.LocalPosition = HousePosition;
        houseObject.Transform.LocalRotation = MathX.LookRotation(Vector3.Normalize(-HousePosition), Vector3.UnitY);
        var left = Leaf(houseObject, -0.21f);
        var right = Leaf(houseObject, 0.21f);
        var entrance = new SceneObject("EntrancePoint", houseObject);
        entrance.Transform.LocalPosition = new Vector3(0f, 0f, 1.8f);
        var inside = new SceneObject("InsidePoint", houseObject);
        inside.Transform.LocalPosition = new Vector3(0f, 0f, 0.75f);
        houseObject.AddComponent(new NavObstacle { Size = new Vector3(HouseBody.X, 1f, HouseBody.Y) });
        houseObject.AddComponent(new CitizenHouseUpgradeController());
        Doors = houseObject.AddComponent(new CitizenHouseDoorController { leftDoor = left, rightDoor = right, movePosX = 0.62f, duration = 0.4f });
        House = houseObject.AddComponent(new CitizenHouse { houseEntrancePoint = entrance.Transform, houseInsidePoint = inside.Transform });
        Village = villageObject.AddComponent<PlanetVillage>();
        World.Add(villageObject);
        Village.CalculateVillageCenterAndPerimeter(false);
        Tick();
    }

    public World World { get; }

    /// <summary>Carries the walkable ground; switched off, there is none.</summary>
    public SceneObject Ground { get; }

    public CitizenHouse House { get; }

    public CitizenHouseDoorController Doors { get; }

    public PlanetVillage Village { get; }

    public NavigationWorld Navigation => World.Navigation;

    public Vector3 Entrance => House.HouseEntrancePoint!.Position;

    public Vector3 Inside => House.HouseInsidePoint!.Position;

    public void Dispose() => World.Dispose();

    /// <summary>A citizen of the game's template moved into the house to rest, as a population purchase does.</summary>
    public Citizen AddCitizen(float strength = 100f, int colour = 0)
    {
        var template = VillageContent.CitizenTemplates()[colour];
        var citizen = World.Instantiate(template).GetComponent<Citizen>()!;
        citizen.citizenStrengthMinMax = new Vector2(strength, strength);
        citizen.Initialize(Village, House);
        Assert.True(House.AddCitizen(citizen));
        House.PlaceInside(citizen);
        citizen.ChangeState(Citizen.RestInsideHomeStateId);
        return citizen;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    public void Run(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>Ticks until <paramref name="condition"/> holds and returns the seconds it took; fails after <paramref name="maxSeconds"/>.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return i * Frame;
            Tick();
        }

        Assert.True(condition(), $"Timed out after {maxSeconds} s waiting for {what}.");
        return maxSeconds;
    }

    /// <summary>True when <paramref name="p"/> lies inside the house's body (shrunk by <paramref name="margin"/>).</summary>
    public bool IsInsideHouseBody(Vector3 p, float margin = 0.05f)
    {
        var local = House.Transform.InverseTransformPoint(p);
        return MathF.Abs(local.X) < HouseBody.X * 0.5f - margin && MathF.Abs(local.Z) < HouseBody.Y * 0.5f - margin;
    }

    public static string? StateOf(Citizen citizen) => citizen.GetComponent<CitizenStateController>()!.CurrentStateId;

    public static bool IsWalking(Citizen citizen) =>
        citizen.GetComponentInChildren<Animator>()!.GetBool(CitizenMovementController.MoveId);

    public static bool IsResting(Citizen citizen) =>
        citizen.GetComponentInChildren<Animator>()!.GetBool(CitizenRestInsideHomeState.RestId);

    private static Transform Leaf(SceneObject house, float x)
    {
        var leaf = new SceneObject(x < 0f ? "LeftDoor" : "RightDoor", house);
        leaf.Transform.LocalPosition = new Vector3(x, 0f, 1.03f);
        return leaf.Transform;
    }
}
