/// <summary>The money offer spots of one planet and what each pays.</summary>
public class PlanetIdMoneyOfferActivatorInfos
{
    public int planetId;
    public List<MoneyOfferActivatorIdOfferAmountEntry> offerAmountEntries = new();
}
