using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// The village's money stack: citizens' bills drop onto it, a saved stack is laid out again on start, and
/// its pallet shows once the village has a house.
/// </summary>
public class VillageMoneyStackController : Component
{
    /// <summary>How high above its slot a new bill appears before it drops into place.</summary>
    public const float DropHeight = 0.6f;

    public const float DropDuration = 0.25f;

    public CollectableStack? moneyStack;
    public SceneObject? bg;

    // Bills still dropping, so one taken off mid-drop stops dropping before it flies to the astronaut.
    private readonly Dictionary<Collectable, Tween> _dropping = new();
    private readonly List<Collectable> _landed = new();
    private Action<int>? _onStackAmountChanged;
    private CollectableStack? _subscribedStack;

    /// <summary>The number of bills on the stack changed (added or taken off).</summary>
    public event Action<int>? StackAmountChanged;

    public CollectableStack? MoneyStack => moneyStack;

    protected override void Awake() => _onStackAmountChanged = OnStackAmountChanged;

    protected override void OnEnable()
    {
        if (moneyStack is null || IsGone(moneyStack)) return;
        moneyStack.StackAmountChanged += _onStackAmountChanged;
        _subscribedStack = moneyStack;
    }

    protected override void OnDisable()
    {
        if (_subscribedStack is not null) _subscribedStack.StackAmountChanged -= _onStackAmountChanged;
        _subscribedStack = null;
    }

    /// <summary>The planet is going: the bills go back to their pool rather than down with it.</summary>
    protected override void OnDestroy()
    {
        foreach (var (_, tween) in _dropping) tween.Kill();
        _dropping.Clear();
        var stack = moneyStack;
        if (stack is null) return;
        for (var i = stack.ItemCount - 1; i >= 0; i--)
        {
            var item = stack.GetItemByIndex(i);
            if (item is not null && !item.IsDestroyed && !item.SceneObject.IsDestroyed) item.ResetAndDespawn();
        }
    }

    /// <summary>
    /// Drops up to <paramref name="amount"/> bills onto the stack; returns how many it took. A full stack takes
    /// none: that income is lost.
    /// </summary>
    public int AddMoneyToStack(int amount)
    {
        var stack = moneyStack;
        if (stack is null || IsGone(stack) || !stack.HasCapacity) return 0;
        var added = 0;
        for (var i = 0; i < amount; i++)
        {
            var item = SpawnBill(stack);
            if (item is null) break;
            var slot = stack.GetNextItemPosition();
            item.Transform.LocalPosition = slot;
            if (!stack.AddItem(item))
            {
                item.ResetAndDespawn();
                break;
            }

            added++;
            Drop(item, slot);
        }

        return added;
    }

    /// <summary>Lays out <paramref name="amount"/> saved bills at once, as they were left.</summary>
    public int CreateSavedStack(int amount)
    {
        var stack = moneyStack;
        if (stack is null || IsGone(stack)) return 0;
        var added = 0;
        for (var i = 0; i < amount; i++)
        {
            var item = SpawnBill(stack);
            if (item is null) break;
            item.Transform.LocalPosition = stack.GetNextItemPosition();
            if (!stack.AddItem(item))
            {
                item.ResetAndDespawn();
                break;
            }

            added++;
        }

        return added;
    }

    public int GetMoneyAmountInStack() => moneyStack is null || IsGone(moneyStack) ? 0 : moneyStack.ItemCount;

    public void ActivateMoneyStackBackground(bool active)
    {
        if (!SceneObject.IsGone(bg) && bg!.ActiveSelf != active) bg.SetActive(active);
    }

    public bool IsMoneyBgActive() => !SceneObject.IsGone(bg) && bg!.ActiveSelf;

    /// <summary>A bill from the pool, parented to the stack with no turn and not collectable on its own.</summary>
    private static Collectable? SpawnBill(CollectableStack stack)
    {
        var pools = PoolManager.Instance;
        if (pools is null || IsGone(pools)) return null;
        var obj = pools.Spawn(Pools.Types.Money, stack.Transform);
        if (obj is null) return null;
        var item = obj.GetComponent<Collectable>();
        if (item is null)
        {
            pools.Despawn(Pools.Types.Money, obj);
            return null;
        }

        item.SetActive(false);
        obj.Transform.LocalRotation = Quaternion.Identity;
        return item;
    }

    private void Drop(Collectable item, Vector3 slot)
    {
        item.Transform.LocalPosition = slot + new Vector3(0f, DropHeight, 0f);
        var tween = item.Transform.MoveLocalYTo(slot.Y, DropDuration).SetEase(Ease.InQuad);
        _dropping[item] = tween;
    }

    private void OnStackAmountChanged(int count)
    {
        if (_dropping.Count > 0) StopDropsOfTakenBills();
        StackAmountChanged?.Invoke(count);
    }

    private void StopDropsOfTakenBills()
    {
        var stack = moneyStack;
        foreach (var (item, tween) in _dropping)
        {
            if (tween.IsAlive && stack is not null && stack.Contains(item) && !IsGone(item)) continue;
            if (tween.IsAlive) tween.Kill();
            _landed.Add(item);
        }

        for (var i = 0; i < _landed.Count; i++) _dropping.Remove(_landed[i]);
        _landed.Clear();
    }
}
