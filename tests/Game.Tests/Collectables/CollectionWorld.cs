/*
 * Sets up a ticking game world for the collecting tests and gives them short ways to spawn items,
 * add collectors and move time on. The constructor adds the services one after another and the
 * astronaut last, if one is wanted. Spawn then draws from the pools filled there, and Tick and Run
 * advance everything by fixed frames. Dispose ends the world but does not touch the store, so a
 * caller can pass the same store to a second instance and carry saved data across.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.CollectableTests;

/// <summary>
/// A real world with what collecting needs: the save manager, the ledger, item pools, the loose-item bound,
/// and an astronaut at the origin carrying the collecting parts as the game scene adds them.
/// </summary>
internal sealed class CollectionWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The pool size applies to each item kind separately. The callback runs only when an astronaut
    /// is built, after its parts are attached and before it enters the world.
    /// </summary>
    public CollectionWorld(InMemoryKeyValueStore? store = null, int poolSize = 4, bool withAstronaut = true, Action<SceneObject>? beforeAstronautEnters = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        World = new World(new WorldOptions { Store = Store, RethrowExceptions = true });

        var services = new SceneObject("Services");
        services.AddComponent<SaveManager>();
        World.Add(services);

        var ledger = new SceneObject("ResourceController");
        ledger.AddComponent(ResourceDefinitions.CreateResourceController());
        World.Add(ledger);

        var pools = new SceneObject("PoolManager");
        PoolManager = pools.AddComponent<PoolManager>();
        foreach (var (kind, template) in ItemTemplates.PoolTemplates()) PoolManager.pools.Add(new ObjectPool(kind, template, poolSize));
        World.Add(pools);

        var controller = new SceneObject("CollectablesController");
        Controller = controller.AddComponent<CollectablesController>();
        World.Add(controller);

        // Without an astronaut, Astronaut, Player and Rig stay null despite their types, and
        // reading Bag throws.
        if (!withAstronaut) return;
        Astronaut = new SceneObject("Astronaut") { Layer = 8 };
        Player = Astronaut.AddComponent<Player>();
        Astronaut.AddComponent(UpgradeDefinitions.CreateUpgradableObject(UpgradeTargetId.Player));
        Rig = CollectionSetup.AddTo(Astronaut);
        beforeAstronautEnters?.Invoke(Astronaut);
        World.Add(Astronaut);
    }

    public InMemoryKeyValueStore Store { get; }
    public World World { get; }
    public PoolManager PoolManager { get; }
    public CollectablesController Controller { get; }
    public SceneObject Astronaut { get; } = null!;
    public Player Player { get; } = null!;
    public CollectionRig Rig { get; } = null!;

    public ResourceBag Bag => Rig.ResourceBag;

    public static int Ledger(ResourceType type) => ResourceController.Instance!.GetResourceAmount(type);

    /// <summary>An item from its pool at <paramref name="position"/>, made collectable when <paramref name="loose"/>.</summary>
    public Collectable Spawn(ResourceType type, Vector3 position, bool loose = true)
    {
        var obj = PoolManager.Spawn(PoolOf(type), position, Quaternion.Identity, null)!;
        var item = obj.GetComponent<Collectable>()!;
        // With loose false the item is left as the pool hands it out, for a test to activate,
        // stack or send flying itself.
        if (loose) item.SetActive(true);
        return item;
    }

    /// <summary>A collector with no bag, its collection point 1 above it.</summary>
    public SceneObject Collector(Vector3 position)
    {
        var obj = new SceneObject("Collector");
        obj.Transform.Position = position;
        // The point is a child of the collector, so it follows when a test moves the collector in
        // mid-flight.
        var point = new SceneObject("Point", obj);
        point.Transform.LocalPosition = Vector3.UnitY;
        obj.AddComponent(new Collector { collectionPoint = point.Transform });
        World.Add(obj);
        return obj;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.02 s is 1.2 frames and runs 2. The small subtraction keeps
    /// float error from adding a frame, so 0.5 s runs 30 even if the division gives slightly more
    /// than 30.
    /// </summary>
    public void Run(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void Dispose() => World.Dispose();

    private static Pools.Types PoolOf(ResourceType type) => type switch
    {
        ResourceType.Oxygen => Pools.Types.Oxygen,
        ResourceType.Iron => Pools.Types.Iron,
        ResourceType.Cobalt => Pools.Types.Cobalt,
        ResourceType.Silicon => Pools.Types.Silicon,
        ResourceType.Carbon => Pools.Types.Carbon,
        _ => Pools.Types.Money,
    };
}
