/// <summary>
/// Credits the ledger with <see cref="increaseAmount"/> units and, for bag-bound items, counts one unit into the
/// collector's bag. An item that arrives at a full bag is not credited; an item the bag kept room for always is.
/// </summary>
public class IncreaseResourceAmountCA : CollectionAction
{
    public ResourceType resourceType;
    public int increaseAmount = 1;

    private Collectable? _collectable;

    protected override void Awake() => _collectable = GetComponent<Collectable>();

    public override void Execute(Collector? collector)
    {
        var bag = collector?.ResourceBag;
        var item = _collectable;
        if (bag is null || item is null || !item.IsTakesUpResourceBagSpace)
        {
            Credit();
            return;
        }

        // Room kept for this item by the magnet is its own, whatever arrived in the meantime.
        var hadRoomKept = item.ConsumeBagReservation(bag);
        if (bag.HasUnlimitedCapacity && item.CanAffectedByUnlimitedBagCapacityPowerUp)
        {
            Credit();
            bag.ChangeCurrentAmount(resourceType, 1);
            return;
        }

        if (!hadRoomKept && bag.AvailableRoom <= 0) return;

        Credit();
        bag.ChangeCurrentAmount(resourceType, 1);
    }

    // The light haptic pulse of a credited unit belongs here once the vibration service exists.
    private void Credit() => ResourceController.Instance?.IncreaseResourceAmount(resourceType, increaseAmount);
}
