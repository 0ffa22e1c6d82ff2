/// <summary>Kinds of special offer; stored as 32-bit integers.</summary>
public enum SpecialOfferType
{
    Money = 0,
}
