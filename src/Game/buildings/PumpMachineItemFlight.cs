using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// One pooled item flying in a straight line for the pump machine (from the astronaut into the tank, or from
/// the pump up into the air). Flights are recycled by their owner, so a unit on its way allocates no callback.
/// </summary>
internal sealed class PumpMachineItemFlight
{
    private readonly Stack<PumpMachineItemFlight> _free;
    private readonly Action<PumpMachineItemFlight>? _onArrived;

    private PumpMachineItemFlight(Stack<PumpMachineItemFlight> free, Action<PumpMachineItemFlight>? onArrived)
    {
        _free = free;
        _onArrived = onArrived;
        Arrived = OnArrived;
    }

    public SceneObject? Item { get; private set; }

    public Pools.Types PoolType { get; private set; }

    /// <summary>Where the item was when it arrived.</summary>
    public Vector3 ArrivalPosition { get; private set; }

    private Action Arrived { get; }

    /// <summary>
    /// Takes an item of <paramref name="poolType"/> at <paramref name="from"/> and moves it to <paramref name="to"/> in
    /// <paramref name="duration"/> seconds; on arrival the item goes back to its pool and
    /// <paramref name="onArrived"/> runs. False when no item could be had.
    /// </summary>
    public static bool Launch(Stack<PumpMachineItemFlight> free, Action<PumpMachineItemFlight>? onArrived, Pools.Types poolType,
        Vector3 from, Vector3 to, float duration)
    {
        var manager = PoolManager.Instance;
        if (poolType == Pools.Types.None || manager is null || Component.IsGone(manager)) return false;
        var item = manager.Spawn(poolType, from, Quaternion.Identity, null);
        if (item is null) return false;

        var flight = free.Count > 0 ? free.Pop() : new PumpMachineItemFlight(free, onArrived);
        flight.Item = item;
        flight.PoolType = poolType;
        item.Transform.MoveTo(to, duration).SetEase(Ease.Linear).OnComplete(flight.Arrived);
        return true;
    }

    /// <summary>Back to its pool: a pooled item resets itself first, anything else is simply returned.</summary>
    public static void ReturnToPool(SceneObject? item, Pools.Types poolType)
    {
        if (SceneObject.IsGone(item)) return;

        // A guidance item is no pool's: it is used up.
        if (item!.GetComponentInChildren<TutorialCollectable>(includeInactive: true) is not null)
        {
            Component.Destroy(item);
            return;
        }

        var despawnable = item.GetComponent<IDespawnable>();
        if (despawnable is not null)
        {
            despawnable.ResetAndDespawn();
            return;
        }

        var manager = PoolManager.Instance;
        if (manager is not null && !Component.IsGone(manager)) manager.Despawn(poolType, item);
        else item.SetActive(false);
    }

    private void OnArrived()
    {
        var item = Item;
        if (!SceneObject.IsGone(item)) ArrivalPosition = item!.Transform.Position;
        ReturnToPool(item, PoolType);
        Item = null;
        _onArrived?.Invoke(this);
        _free.Push(this);
    }
}
