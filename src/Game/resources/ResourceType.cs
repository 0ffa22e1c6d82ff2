/// <summary>The kinds of resources of the ledger; values are stored in saves and design data.</summary>
public enum ResourceType
{
    Money = 0,
    Oxygen = 1,
    Iron = 2,
    Cobalt = 3,
    Silicon = 4,
    Carbon = 5,
}
