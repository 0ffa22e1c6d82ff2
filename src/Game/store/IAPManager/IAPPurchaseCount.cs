namespace Torvin.IAPManager;

/// <summary>How one product's purchases went in this run.</summary>
public sealed class IAPPurchaseCount
{
    /// <summary>Bought and handed to the game, in this run or delivered again from an earlier one.</summary>
    public int Completed { get; internal set; }

    public int Failed { get; internal set; }

    /// <summary>Handed back by a restore of purchases.</summary>
    public int Restored { get; internal set; }
}
