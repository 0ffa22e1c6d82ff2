using Domeworks.Engine;

/// <summary>
/// Pulls loose items within <see cref="radius"/> of the astronaut toward it. Bag-bound items are started only
/// while the bag has room, counting the items already flying to it: each started one keeps its place in the
/// bag until it arrives, so an item the magnet picks up is never lost to a bag that filled meanwhile.
/// </summary>
public class PlayerCollectableItemMagnet : Component
{
    public float radius = 2.5f;
    public FieldOfView? playerFieldOfView;
    public ResourceBag? resourceBag;

    protected override void Awake()
    {
        playerFieldOfView ??= GetComponent<FieldOfView>();
        resourceBag ??= GetComponent<ResourceBag>();
        playerFieldOfView?.SetRadius(radius);
    }

    protected override void Update()
    {
        var fov = playerFieldOfView;
        if (fov is null || IsGone(fov)) return;
        var bag = resourceBag is not null && !IsGone(resourceBag) ? resourceBag : null;
        var objects = fov.ObjectsInFov;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed) continue;
            var item = obj.GetComponent<Collectable>();

            // The list is from the last physics step: an item started since then is no longer loose.
            if (item is null || !item.IsLoose || !item.HasMovementBehavior) continue;
            if (item.IsTakesUpResourceBagSpace && !BagTakes(item, bag)) continue;

            item.SetActive(false);
            if (item.IsTakesUpResourceBagSpace) item.ReserveBagRoom(bag!);
            item.MoveToCollector(SceneObject);
        }
    }

    private static bool BagTakes(Collectable item, ResourceBag? bag)
    {
        if (bag is null) return false;
        if (bag.HasUnlimitedCapacity && item.CanAffectedByUnlimitedBagCapacityPowerUp) return true;
        return bag.AvailableRoom > 0;
    }
}
