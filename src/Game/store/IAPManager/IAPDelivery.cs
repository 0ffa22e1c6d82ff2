namespace Torvin.IAPManager;

/// <summary>How a successful transaction reached the provider.</summary>
public enum IAPDelivery
{
    /// <summary>Bought just now.</summary>
    Purchased,

    /// <summary>Paid in an earlier run that ended before the game finished it.</summary>
    Redelivered,

    /// <summary>Handed back by a restore of purchases; nothing was charged.</summary>
    Restored,
}
