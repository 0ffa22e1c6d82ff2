/// <summary>The astronaut's weapons; stored as 32-bit integers.</summary>
public enum WeaponId
{
    LaserGun = 0,
}
