using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>Puts money items from the pool onto a stack, one slot after another.</summary>
public class MoneyStackCreator : Component
{
    /// <summary>Adds <paramref name="value"/> bills; returns how many the stack took.</summary>
    public int CreateMoneysToStack(CollectableStack moneyStack, int value)
    {
        if (moneyStack is null || IsGone(moneyStack)) return 0;
        var manager = PoolManager.Instance;
        if (manager is null || IsGone(manager)) return 0;

        var added = 0;
        for (var i = 0; i < value; i++)
        {
            var obj = manager.Spawn(Pools.Types.Money, moneyStack.Transform);
            if (obj is null) break;
            obj.Transform.LocalPosition = moneyStack.GetNextItemPosition();
            obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            var item = obj.GetComponent<Collectable>();
            if (item is not null && moneyStack.AddItem(item))
            {
                added++;
                continue;
            }

            // Refused (the stack is full) or not an item at all: back to the pool.
            if (item is null)
            {
                manager.Despawn(Pools.Types.Money, obj);
                continue;
            }

            item.ResetAndDespawn();
            break;
        }

        return added;
    }
}
