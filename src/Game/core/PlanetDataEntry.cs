/// <summary>Per-planet design data: view values, resources and the civilization tables.</summary>
public class PlanetDataEntry
{
    /// <summary>The name shown to the player.</summary>
    public string planetName = "";
    public float curveAmount = 25f;
    public float curveAmountForView = 50f;
    public float cameraYOffsetForView = 110f;
    public List<ResourceType> resourceTypes = new();

    /// <summary>The upgrade categories shown for the planet, in display order.</summary>
    public List<UpgradeCategoryUpgradeCategoryInfoEntry> planetUpgradeInfo = new();
    public List<float> civilizationLevelDurations = new();
    public List<ResourceTypeResourceAmountEntry> civilizationIncomeList = new();
    public List<int> requiredRewardedListForCivilizationLevelUp = new();
}

/// <summary>One entry of the authored planet data list.</summary>
public class PlanetIdPlanetDataEntry
{
    public int planetId;
    public PlanetDataEntry planetDataEntry = new();

    public PlanetIdPlanetDataEntry()
    {
    }

    public PlanetIdPlanetDataEntry(int planetId, PlanetDataEntry planetDataEntry)
    {
        this.planetId = planetId;
        this.planetDataEntry = planetDataEntry;
    }
}
