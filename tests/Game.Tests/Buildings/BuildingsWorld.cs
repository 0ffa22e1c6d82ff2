using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;
using Torvin.SaveManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.BuildingTests;

/// <summary>Something that walks into areas: a body, an upright collider and a user kind.</summary>
internal sealed class UserStandIn : Component, IInteractionAreaUser
{
    public InteractionAreaUserType interactionAreaUserType = InteractionAreaUserType.Player;

    public InteractionAreaUserType InteractionAreaUserType => interactionAreaUserType;
}

/// <summary>A guarded object that only records how it was unlocked.</summary>
internal sealed class RecordingUnlockable : Component, IUnlockable
{
    public readonly List<bool> Calls = new();

    public void Unlock(bool withAnim) => Calls.Add(withAnim);
}

/// <summary>
/// A real world with what the buildings need: the save manager, the ledger, item pools, the game's UI, and a
/// player stand-in (body, collider, collector with a bag) parked far from everything. Planets are built by the
/// tests and read their records under the name "Planet1".
/// </summary>
internal sealed class BuildingsWorld : IDisposable
{
    public const string PlanetName = "Planet1";

    /// <summary>Exact in binary, so timers land on known frames.</summary>
    public const float Frame = 1f / 32f;

    public static readonly Vector3 Away = new(0f, 0f, -30f);

    public BuildingsWorld(InMemoryKeyValueStore? store = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        World = new World(new WorldOptions { Store = Store, RethrowExceptions = true });
        SavableObjectsController.CurrentPlanetName = () => PlanetName;

        var services = new SceneObject("SaveManager");
        services.AddComponent<SaveManager>();
        World.Add(services);

        GameUi.Build(World);

        var ledger = new SceneObject("ResourceController");
        ledger.AddComponent(ResourceDefinitions.CreateResourceController());
        World.Add(ledger);

        var pools = new SceneObject("PoolManager");
        var poolManager = pools.AddComponent<PoolManager>();
        foreach (var (kind, template) in ItemTemplates.PoolTemplates()) poolManager.pools.Add(new ObjectPool(kind, template, 8));
        World.Add(pools);

        Player = new SceneObject("Player") { Layer = Layers.Player };
        Player.Transform.Position = Away;
        Body = Player.AddComponent(new KinematicBody { IsKinematic = true, UseGravity = false });
        Player.AddComponent(new CylinderCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        User = Player.AddComponent<UserStandIn>();
        var point = new SceneObject("CollectionPoint", Player);
        point.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        Bag = Player.AddComponent(new ResourceBag { capacity = 1000 });
        Player.AddComponent(new Collector { collectionPoint = point.Transform, resourceBag = Bag });
        World.Add(Player);

        UIManager.Instance!.ShowPanel(PanelType.Game, false);
    }

    public InMemoryKeyValueStore Store { get; }
    public World World { get; }
    public SceneObject Player { get; }
    public KinematicBody Body { get; }
    public UserStandIn User { get; }
    public ResourceBag Bag { get; }

    public static ResourceController Ledger => ResourceController.Instance!;

    public static UIManager Ui => UIManager.Instance!;

    /// <summary>Credits the ledger, and the bag too for resources carried in it (as collecting does).</summary>
    public void Give(ResourceType type, int amount)
    {
        Ledger.IncreaseResourceAmount(type, amount);
        if (Ledger.GetResourceInfo(type) is { storedInResourceBag: true }) Bag.ChangeCurrentAmount(type, amount);
    }

    public void MovePlayer(Vector3 position) => Body.MovePosition(position);

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    /// <summary>A planet root with the save routing, as the planet templates have it; add areas under <see cref="AreasRoot"/>.</summary>
    public sealed class PlanetBuilder
    {
        public readonly SceneObject Root = new(PlanetName);
        public readonly SceneObject AreasRoot;

        public PlanetBuilder()
        {
            AreasRoot = new SceneObject("UnlockAreas", Root);
        }

        /// <summary>An area at <paramref name="position"/> guarding a recording unlockable.</summary>
        public (UnlockArea Area, RecordingUnlockable Guarded) AddArea(string name, Vector3 position, float frequency, params AreaRequirement[] requirements)
        {
            var guarded = new SceneObject(name + "Guarded", Root).AddComponent<RecordingUnlockable>();
            var area = BuildingsContent.BuildUnlockArea(AreasRoot, name, position, UnlockAreaId.CitizenHouseUnlockArea, guarded.SceneObject,
                frequency, requirements);
            return (area, guarded);
        }

        /// <summary>Routes the areas' records and brings the planet into the world.</summary>
        public SceneObject Open(World world)
        {
            var controller = AreasRoot.AddComponent(new SavableObjectsController { savableObjectsControllerId = BuildingsContent.SavableObjectsControllerId });
            controller.SetPrePlacedSavableObjectsAndSetGuid();
            Root.AddComponent<SavableObjectsControllersHolder>().savableObjectsControllers.Add(controller);
            world.Add(Root);
            return Root;
        }
    }

    public void Dispose() => World.Dispose();
}
