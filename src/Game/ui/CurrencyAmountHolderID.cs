/// <summary>Which resource a counter shows; the values match <see cref="ResourceType"/> so one casts to the other.</summary>
public enum CurrencyAmountHolderID
{
    Money = 0,
    Oxygen = 1,
    Iron = 2,
    Cobalt = 3,
    Silicon = 4,
    Carbon = 5,
}
