/// <summary>Base of an offer's data; each kind of offer adds its own fields.</summary>
public class SpecialOfferData
{
}
