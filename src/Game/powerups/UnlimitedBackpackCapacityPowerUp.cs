/// <summary>The unlimited bag; the bag itself switches its capacity off while this runs.</summary>
public class UnlimitedBackpackCapacityPowerUp : PowerUp
{
    public UnlimitedBackpackCapacityPowerUp() => powerUpID = PowerUpID.UnlimitedBagCapacity;
}
