using Domeworks.Engine;

/// <summary>Knows what each special offer spot of each planet pays, and pays an accepted money offer.</summary>
public class SpecialOfferDataManager : Component
{
    public List<PlanetIdMoneyOfferActivatorInfos> moneyOfferActivatorInfos = new();

    public static SpecialOfferDataManager? Instance
    {
        get => WorldStatic<SpecialOfferDataManager>.Value;
        private set => WorldStatic<SpecialOfferDataManager>.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(this);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The amount of the spot on the planet; 0 when either has no entry.</summary>
    public int GetMoneyOfferAmountForSpecialOfferPanelActivator(int planetId, SpecialOfferActivatorId activatorId)
    {
        foreach (var planet in moneyOfferActivatorInfos)
        {
            if (planet is null || planet.planetId != planetId) continue;
            foreach (var entry in planet.offerAmountEntries)
            {
                if (entry is not null && entry.activatorId == activatorId) return entry.offerAmount;
            }

            return 0;
        }

        return 0;
    }

    /// <summary>A fresh offer of the kind for the spot; none for a kind without data.</summary>
    public SpecialOfferData? GetSpecialOfferDataForSpecialOfferPanelActivator(int planetId, SpecialOfferActivatorId activatorId, SpecialOfferType type) =>
        type == SpecialOfferType.Money
            ? new MoneySpecialOfferData { offerAmount = GetMoneyOfferAmountForSpecialOfferPanelActivator(planetId, activatorId) }
            : null;

    public void MoneyOfferAccepted(MoneySpecialOfferData data)
    {
        if (data is null || data.offerAmount <= 0) return;
        ResourceController.Instance?.IncreaseResourceAmount(ResourceType.Money, data.offerAmount);
    }
}
