/// <summary>The timed boosts; stored as 32-bit integers.</summary>
public enum PowerUpID
{
    UnlimitedBagCapacity = 0,
    LaserPower = 1,
}
