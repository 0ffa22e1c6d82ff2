/// <summary>The game's own product ids; stored as 32-bit integers. <see cref="None"/> marks a purchase the game did not start.</summary>
public enum IAPInGameProductID
{
    None = 0,
    NoAds = 5,
    Bundle1 = 10,
    Bundle2 = 11,
    Money1000 = 30,
    Money5000 = 31,
    InfiniteBag10Min = 100,
}
