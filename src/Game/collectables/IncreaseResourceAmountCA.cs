using Domeworks.Engine;

/// <summary>
/// Credits the ledger with <see cref="increaseAmount"/> units and, for bag-bound items, counts one unit into the
/// collector's bag. An item that arrives at a full bag is not credited; an item the bag kept room for always is.
/// Each credit gives a light pulse (not while the unlimited bag takes it) and a pick-up sound that steps up in
/// pitch as the bag fills.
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
            Feedback(null, pulse: true);
            return;
        }

        // Room kept for this item by the magnet is its own, whatever arrived in the meantime.
        var hadRoomKept = item.ConsumeBagReservation(bag);
        if (bag.HasUnlimitedCapacity && item.CanAffectedByUnlimitedBagCapacityPowerUp)
        {
            Credit();
            bag.ChangeCurrentAmount(resourceType, 1);
            Feedback(bag, pulse: false);
            return;
        }

        if (!hadRoomKept && bag.AvailableRoom <= 0) return;

        Credit();
        bag.ChangeCurrentAmount(resourceType, 1);
        Feedback(bag, pulse: true);
    }

    /// <summary>Semitones the pick-up sound climbs from an empty bag to a full one.</summary>
    public const int PitchSteps = 7;

    /// <summary>The pick-up pitch: one semitone step for each seventh of the bag filled (a full or unlimited bag sits at the top).</summary>
    public static float CollectPitch(ResourceBag? bag)
    {
        if (bag is null) return 1f;
        var fill = bag.HasUnlimitedCapacity || bag.Capacity <= 0 ? 1f : Math.Clamp((float)bag.CurrentAmount / bag.Capacity, 0f, 1f);
        return MathF.Pow(2f, MathF.Round(fill * PitchSteps) / 12f);
    }

    private void Credit() => ResourceController.Instance?.IncreaseResourceAmount(resourceType, increaseAmount);

    private static void Feedback(ResourceBag? bag, bool pulse)
    {
        if (pulse) GameVibrationManager.Pulse(HapticType.LightImpact);
        SoundCue.Play(SoundCue.Collect, CollectPitch(bag));
    }
}
