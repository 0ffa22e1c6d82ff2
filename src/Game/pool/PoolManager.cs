using System.Numerics;
using Domeworks.Engine;

namespace Torvin.PoolManager;

/// <summary>
/// The game's object pools, one per <see cref="Pools.Types"/>. Everything is created in bulk at start-up so
/// gathering, selling and fights make no new objects in the common case.
/// </summary>
public class PoolManager : Component
{
    public bool dontDestroyOnLoad;
    public List<ObjectPool> pools = new();

    private readonly Dictionary<Pools.Types, ObjectPool> _poolTypeObjectPoolDictionary = new();
    private bool _initialized;

    public static PoolManager? Instance
    {
        get => WorldStatic<PoolManager>.Value;
        private set => WorldStatic<PoolManager>.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        var world = SceneObject.World ?? World.Current;
        if (dontDestroyOnLoad) world.DontDestroyOnLoad(SceneObject);
        foreach (var objectPool in pools) InitializeAndRegister(objectPool, world);
        _initialized = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Adds a pool of <paramref name="maximumInstances"/> instances made in advance. Before start-up it joins
    /// <see cref="pools"/>; afterwards it is created at once.
    /// </summary>
    public ObjectPool Register(Pools.Types poolType, Template template, int maximumInstances)
    {
        var objectPool = new ObjectPool(poolType, template, maximumInstances);
        pools.Add(objectPool);
        if (_initialized) InitializeAndRegister(objectPool, SceneObject.World ?? World.Current);
        return objectPool;
    }

    public ObjectPool? GetObjectPool(Pools.Types poolType) =>
        _poolTypeObjectPoolDictionary.GetValueOrDefault(poolType);

    public SceneObject? Spawn(Pools.Types poolType, Transform? parent) => Spawn(poolType, null, null, parent);

    public SceneObject? Spawn(Pools.Types poolType, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!_poolTypeObjectPoolDictionary.TryGetValue(poolType, out var objectPool)) return null;
        var obj = objectPool.GetObject();
        if (obj is null) return null;

        if (parent is not null && !parent.SceneObject.IsDestroyed) obj.Transform.SetParent(parent, true);
        if (position.HasValue) obj.Transform.Position = position.Value;
        if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;

        // Activation hooks run only now, so they see the final placement.
        obj.SetActive(true);
        return obj;
    }

    /// <summary>At a uniformly random point of the box spanned by the two corners, under no parent.</summary>
    public SceneObject? Spawn(Pools.Types poolType, Vector3 minVector, Vector3 maxVector, Quaternion rotation)
    {
        var x = Between(minVector.X, maxVector.X);
        var y = Between(minVector.Y, maxVector.Y);
        var z = Between(minVector.Z, maxVector.Z);
        return Spawn(poolType, new Vector3(x, y, z), rotation, null);
    }

    /// <summary>Returns <paramref name="obj"/> to its pool; returning it twice keeps one entry.</summary>
    public void Despawn(Pools.Types poolType, SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (!_poolTypeObjectPoolDictionary.TryGetValue(poolType, out var objectPool))
        {
            Log.Error($"PoolManager: {Pools.GetTypeStr(poolType)} - no pool to despawn '{obj.Name}' into.");
            return;
        }

        objectPool.ReturnObject(obj);
    }

    private void InitializeAndRegister(ObjectPool objectPool, World world)
    {
        objectPool.Initialize(world);
        if (!_poolTypeObjectPoolDictionary.TryAdd(objectPool.PoolType, objectPool))
        {
            Log.Error($"Pool Type {Pools.GetTypeStr(objectPool.PoolType)} Already Exists!");
        }
    }

    private static float Between(float a, float b) => a <= b ? RandomSource.Range(a, b) : RandomSource.Range(b, a);
}
