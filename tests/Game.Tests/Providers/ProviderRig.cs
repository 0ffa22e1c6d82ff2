/*
 * Assembles by hand the small world that provider tests run in, without booting the game. The
 * constructor sets up the services and then the astronaut; OpenProvider afterwards adds a planet
 * with one rock. Tests act through Hit and advance time with Tick or Run, then read the outcome
 * with Ledger and StoredBroken, which go through static instances and not the rig's properties.
 * Constants fix the planet name and the provider's path, so two rigs on one store address the same
 * record.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.ProviderTests;

/// <summary>
/// A real world with what breaking needs: the save manager, the ledger, the pools asked for, the loose-item
/// bound, an astronaut with its collecting parts at the origin, and a planet "Planet1" whose provider controller
/// saves every change. Reopening on the same store is a restart.
/// </summary>
internal sealed class ProviderRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string PlanetName = "Planet1";
    /// <summary>
    /// Serves only as the source of the record's identity. The object itself sits directly under
    /// the planet, so this text must match between OpenProvider and StoredBroken, not with the
    /// hierarchy.
    /// </summary>
    public const string ProviderPath = "Planet1/rocks/rock-01";

    public static readonly Color SparkColor = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// The two flags leave out the iron item pool or the hit spark pool, so a test can break a
    /// provider without them. The explosion pool is registered in either case.
    /// </summary>
    public ProviderRig(InMemoryKeyValueStore store, bool itemPool = true, bool sparkPool = true)
    {
        Store = store;
        World = new World(new WorldOptions { Store = store, RethrowExceptions = true });
        // This hook is static and not tied to a world, so each new rig sets it again.
        SavableObjectsController.CurrentPlanetName = () => PlanetName;

        var services = new SceneObject("Services");
        services.AddComponent<SaveManager>();
        services.AddComponent(ResourceDefinitions.CreateResourceController());
        PoolManager = services.AddComponent<PoolManager>();
        if (itemPool) PoolManager.pools.Add(new ObjectPool(Pools.Types.Iron, ItemTemplates.Item(ResourceType.Iron, Pools.Types.Iron), 4));
        var particles = PlanetPropContent.ParticleTemplates();
        if (sparkPool) PoolManager.pools.Add(new ObjectPool(Pools.Types.RockLaserHitParticle, particles[Pools.Types.RockLaserHitParticle], 2));
        PoolManager.pools.Add(new ObjectPool(Pools.Types.RockExplodeParticle, particles[Pools.Types.RockExplodeParticle], 2));
        services.AddComponent<CollectablesController>();
        World.Add(services);

        Astronaut = new SceneObject("Astronaut") { Layer = Layers.Player };
        Astronaut.AddComponent<Player>();
        Astronaut.AddComponent(UpgradeDefinitions.CreateUpgradableObject(UpgradeTargetId.Player));
        Rig = CollectionSetup.AddTo(Astronaut);
        World.Add(Astronaut);
    }

    public InMemoryKeyValueStore Store { get; }
    public World World { get; }
    public PoolManager PoolManager { get; }
    public SceneObject Astronaut { get; }
    public CollectionRig Rig { get; }

    public static int Ledger(ResourceType type) => ResourceController.Instance!.GetResourceAmount(type);

    /// <summary>A provider 2 units in front of the astronaut, with a saved record, under the planet's controller.</summary>
    public BreakableResourceProvider OpenProvider(float strength, int amount, float regenDuration, ResourceProviderSpawnBehaviour? spawn = null, bool handOver = true)
    {
        var planet = new SceneObject(PlanetName);
        var holder = planet.AddComponent<SavableObjectsControllersHolder>();
        var controller = planet.AddComponent(new SavableObjectsController { savableObjectsControllerId = PlanetPropContent.ProvidersControllerId });
        holder.savableObjectsControllers.Add(controller);

        var obj = new SceneObject("rock-01", planet) { Layer = Layers.Resource };
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var model = new SceneObject("Model", obj);
        obj.AddComponent(new SphereCollider { Radius = 0.6f });
        var spawnBehaviour = obj.AddComponent(spawn ?? new ExplodeResourceProviderSB());
        var collect = handOver ? obj.AddComponent(new CollectImmediatelyResourceProviderCB()) : null;
        // The guid and controller id here have to agree with the key built in StoredBroken, or the
        // saved state would not be found.
        var savable = obj.AddComponent(new SavableObject
        {
            objectSaveData = new ObjectSaveData { guid = StableGuid.FromPath(ProviderPath), savableObjectsControllerId = PlanetPropContent.ProvidersControllerId },
        });
        controller.prePlacedSavableObjects.Add(savable);
        var provider = obj.AddComponent(new BreakableResourceProvider
        {
            strength = strength,
            resourceType = ResourceType.Iron,
            resourceAmount = amount,
            regenDuration = regenDuration,
            hitParticleColor = SparkColor,
            spawnBehaviour = spawnBehaviour,
            collectBehaviour = collect,
            resourceProviderModel = model.Transform,
        });
        World.Add(planet);
        return provider;
    }

    /// <summary>Whether the stored record of the provider says it is broken; none while nothing was stored.</summary>
    public bool? StoredBroken()
    {
        // The key joins planet name, underscore and controller id with the provider's guid. A
        // missing record gives null, and so does a stored value that is not a bool.
        var key = SavableObjectsController.ObjectKeyOf(PlanetName + "_" + PlanetPropContent.ProvidersControllerId, StableGuid.FromPath(ProviderPath));
        var record = SaveManager.Instance!.LoadSaveData<ObjectSaveData>(key);
        return record?.GetValueByKey(BreakableResourceProvider.IsDestroyedKey) as bool?;
    }

    /// <summary>
    /// The hit point lies half a unit up and half a unit towards the astronaut. That is about 0.71
    /// from the centre, just outside the collider's radius of 0.6.
    /// </summary>
    public void Hit(BreakableResourceProvider provider, float damage) =>
        provider.GetDamage(damage, Astronaut, provider.Transform.Position + new Vector3(0f, 0.5f, -0.5f));

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames, but first takes off a thousandth of a frame so that float error
    /// cannot add one: 0.5 s gives 30 frames even if the division yields slightly more, while 0.51
    /// s gives 31.
    /// </summary>
    public void Run(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void Dispose() => World.Dispose();
}
