/// <summary>What a currency pack pays in; stored as a 32-bit integer.</summary>
public enum InGameCurrencyType
{
    Money = 1,
}
