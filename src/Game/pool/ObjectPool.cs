using Domeworks.Engine;

namespace Torvin.PoolManager;

/// <summary>
/// Inactive instances of one template, waiting under a container that survives scene loads. The count
/// made in advance is not a cap: an empty pool grows by one instance per request.
/// </summary>
public class ObjectPool
{
    public Template? template;
    public int maximumInstances;
    public Pools.Types poolType;
    public Dictionary<int, SceneObject> passiveObjectsDictionary = new();
    public SceneObject? pool;
    public SceneObject? tempObject;

    // Hand-out order over the passive map, so taking is O(1) rather than a scan for the map's first
    // live slot. The map stays the truth: ids no longer in it are skipped.
    private readonly Stack<int> _passiveOrder = new();
    private string? _emptyMessage;

    public ObjectPool()
    {
    }

    public ObjectPool(Pools.Types poolType, Template? template, int maximumInstances)
    {
        this.poolType = poolType;
        this.template = template;
        this.maximumInstances = maximumInstances;
    }

    public int MaximumInstances => maximumInstances;

    public Pools.Types PoolType
    {
        get => poolType;
        set => poolType = value;
    }

    public int PassiveCount => passiveObjectsDictionary.Count;

    /// <summary>Instances this pool has made; those not passive are in use.</summary>
    public int CreatedCount { get; private set; }

    public int InUseCount => Math.Max(0, CreatedCount - PassiveCount);

    /// <summary>Creates the container and the instances made in advance.</summary>
    public void Initialize(World world)
    {
        var name = Pools.GetTypeStr(poolType);
        _emptyMessage = $"PoolManager: {name} - passiveObjectsDictionary is empty. Instantiating new one.";
        passiveObjectsDictionary = new Dictionary<int, SceneObject>(Math.Max(0, maximumInstances));
        _passiveOrder.Clear();
        pool = new SceneObject("[" + name + "]");
        world.Add(pool);
        world.DontDestroyOnLoad(pool);

        if (template is null)
        {
            Log.Error($"PoolManager: {name} - template is missing.");
            return;
        }

        for (var i = 0; i < maximumInstances; i++) AddNewInstance(world);
    }

    /// <summary>A passive instance, growing the pool when it is empty; none only when nothing can be made.</summary>
    public SceneObject? GetObject()
    {
        while (true)
        {
            if (passiveObjectsDictionary.Count == 0)
            {
                var world = pool?.World ?? World.CurrentOrNull;
                if (template is null || world is null) return null;
                Log.Info(_emptyMessage ?? $"PoolManager: {Pools.GetTypeStr(poolType)} - passiveObjectsDictionary is empty. Instantiating new one.");
                AddNewInstance(world);
            }

            var obj = TakeAny();
            if (obj is null) continue;

            // An instance destroyed while waiting is gone for good; serve the next one instead.
            if (obj.IsDestroyed) continue;
            tempObject = obj;
            return obj;
        }
    }

    /// <summary>Back under the container, in the passive map once, inactive.</summary>
    public void ReturnObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (pool is not null && !pool.IsDestroyed) obj.Transform.SetParent(pool.Transform, true);
        if (passiveObjectsDictionary.TryAdd(obj.InstanceId, obj)) _passiveOrder.Push(obj.InstanceId);
        obj.SetActive(false);
    }

    private void AddNewInstance(World world)
    {
        var obj = template!.Build();
        CreatedCount++;
        obj.SetActive(false);
        if (pool is not null && !pool.IsDestroyed) world.Add(obj, pool.Transform);
        else world.Add(obj);
        if (passiveObjectsDictionary.TryAdd(obj.InstanceId, obj)) _passiveOrder.Push(obj.InstanceId);
    }

    private SceneObject? TakeAny()
    {
        while (_passiveOrder.Count > 0)
        {
            if (passiveObjectsDictionary.Remove(_passiveOrder.Pop(), out var obj)) return obj;
        }

        // Someone filled the map directly; fall back to its own order.
        foreach (var (id, obj) in passiveObjectsDictionary)
        {
            passiveObjectsDictionary.Remove(id);
            return obj;
        }

        return null;
    }
}
