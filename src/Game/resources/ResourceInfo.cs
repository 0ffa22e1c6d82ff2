using Torvin.PoolManager;

/// <summary>Fixed facts about one resource kind, set per scene.</summary>
public sealed class ResourceInfo
{
    /// <summary>The pool of the kind's flying item; <see cref="Pools.Types.None"/> for a kind without an item.</summary>
    public Pools.Types resourcePoolType;

    /// <summary>Icon name for the UI; none for no icon.</summary>
    public string? resourceSprite;

    /// <summary>Units paid or sold are also taken out of the collector's bag.</summary>
    public bool storedInResourceBag;

    /// <summary>Money for one unit at the sell building; 0 means not for sale.</summary>
    public int value;
}
