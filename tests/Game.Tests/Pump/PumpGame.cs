using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.LevelManager;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.PumpTests;

/// <summary>
/// The real game, headless, with the pump machine standing on its planets, the pump's and the items' pools in
/// place, and a stand-in astronaut (collector and bag, an accepted area user) that can walk into the tank's area.
/// </summary>
internal sealed class PumpGame : IDisposable
{
    public const float Frame = GameHost.Frame;

    private PumpGame(GameHost host) => Host = host;

    public GameHost Host { get; }

    public World World => Host.World;

    public Planet Planet => Host.CurrentPlanet!;

    public PumpMachineBuilding Pump => Planet.SceneObject.GetComponentInChildren<PumpMachineBuilding>()!;

    public PumpMachineBuildingTankController Tank => Pump.TankController!;

    public Dome Dome => Planet.PlanetDome!;

    public SceneObject User { get; private set; } = null!;

    public ResourceBag Bag { get; private set; } = null!;

    /// <summary>
    /// Every content the first planet's tank reported from the moment it was made, with the pump's speed right
    /// after the report (the pump hears it first).
    /// </summary>
    public List<(int Amount, float PumpSpeed)> History { get; } = new();

    public static int Ledger => ResourceController.Instance!.GetResourceAmount(ResourceType.Oxygen);

    /// <summary>
    /// Boots on <paramref name="store"/> until <paramref name="planetId"/> is playable. <paramref name="beforePlanet"/>
    /// runs once the game scene stands and before the first planet is made (upgrade levels, stored records).
    /// </summary>
    public static PumpGame Start(int planetId = 1, InMemoryKeyValueStore? store = null, Action? beforePlanet = null)
    {
        var host = new GameHost(store, world => world.Scenes.SceneLoaded += index =>
        {
            if (index != GameBoot.GameSceneIndex) return;
            LevelManager.Instance!.SetLevelTemplates(WithPumpMachine(PlanetContent.PlanetTemplates()));
            AddMissingPools();
            beforePlanet?.Invoke();
        });
        var game = new PumpGame(host);
        host.UntilGameScene();
        host.RunUntil(() => host.World.FindFirst<PumpMachineBuilding>() is not null, 2f, "the first planet's pump machine");
        var pump = host.World.FindFirst<PumpMachineBuilding>()!;
        pump.TankController!.OxygenAmountChanged += (amount, _) => game.History.Add((amount, pump.CurrentPumpSpeed));
        host.UntilPlanetPlayable();
        if (host.CurrentPlanet!.LevelID != planetId)
        {
            host.Levels.GoToPlanet(planetId);
            host.UntilPlanetPlayable();
        }

        game.AddUser();
        return game;
    }

    public void Dispose() => Host.Dispose();

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Run(float seconds) => Host.Run(seconds);

    public void RunUntil(Func<bool> condition, float maxSeconds, string what) => Host.RunUntil(condition, maxSeconds, what);

    /// <summary>Gives the stand-in <paramref name="amount"/> oxygen, in the ledger and in its bag.</summary>
    public void GiveOxygen(int amount)
    {
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Oxygen, amount);
        Bag.ChangeCurrentAmount(ResourceType.Oxygen, amount);
    }

    /// <summary>Places the stand-in in the middle of the tank's area; the enter report comes with the next physics step.</summary>
    public void EnterArea() => User.Transform.Position = Tank.InteractionArea!.Transform.Position;

    public void LeaveArea() => User.Transform.Position = new Vector3(0f, 0f, -20f);

    /// <summary>Walks in and runs until the area has reported the stand-in (physics steps do not come every frame).</summary>
    public void WalkIn()
    {
        EnterArea();
        RunUntil(() => Tank.CurrentCollector is not null, 0.2f, "the area to report the stand-in");
    }

    public void WalkOut()
    {
        LeaveArea();
        RunUntil(() => Tank.CurrentCollector is null, 0.2f, "the area to report the stand-in gone");
    }

    /// <summary>Stands in the area until the tank has taken <paramref name="units"/> units (oxygen must be given first).</summary>
    public void Fill(int units)
    {
        var target = Tank.CurrentOxygenAmount + units;
        WalkIn();
        RunUntil(() => Tank.CurrentOxygenAmount >= target, units * 0.2f + 1f, $"{units} units in the tank");
        WalkOut();
    }

    private void AddUser()
    {
        User = new SceneObject("StandIn") { Layer = Layers.Player };
        User.Transform.Position = new Vector3(0f, 0f, -20f);
        User.AddComponent<AreaUser>();
        User.AddComponent(new KinematicBody { IsKinematic = true, UseGravity = false });
        User.AddComponent(new CylinderCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var point = new SceneObject("CollectionPoint", User);
        point.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        Bag = User.AddComponent(new ResourceBag { capacity = 500 });
        User.AddComponent(new Collector { collectionPoint = point.Transform, resourceBag = Bag });
        World.Add(User);
    }

    /// <summary>The game's planet templates with the pump machine added, unless the planet already has one.</summary>
    private static List<LevelTemplate> WithPumpMachine(List<LevelTemplate> templates)
    {
        var list = new List<LevelTemplate>(templates.Count);
        foreach (var entry in templates)
        {
            var original = entry.Template;
            var id = entry.LevelID;
            list.Add(new LevelTemplate(id, new Template(original.Name, () =>
            {
                var root = original.Build();
                if (root.GetComponentInChildren<PumpMachineBuilding>(includeInactive: true) is null) PumpContent.AddTo(root, id);
                return root;
            })));
        }

        return list;
    }

    private static void AddMissingPools()
    {
        var manager = PoolManager.Instance!;
        var templates = new Dictionary<Pools.Types, Template>(ItemTemplates.PoolTemplates());
        foreach (var (kind, template) in PumpContent.PoolTemplates()) templates[kind] = template;
        foreach (var (kind, template) in templates)
        {
            if (manager.GetObjectPool(kind) is null) manager.Register(kind, template, PoolDefinitions.MaximumInstancesOf(kind));
        }
    }

    private sealed class AreaUser : Component, IInteractionAreaUser
    {
        public InteractionAreaUserType InteractionAreaUserType => InteractionAreaUserType.Player;
    }
}
