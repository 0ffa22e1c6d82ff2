/*
 * Sells room capacity for one house: it gives the base row its cost, its maximum and its texts,
 * all read from the house's controller. Initialize draws the whole row, and after that the base
 * class settles the money or the advertisement and calls ApplyUpgrade, which has the house
 * upgraded and redraws. Without a house the row counts as being at its maximum, costs 0 and shows
 * empty texts.
 */
using System.Globalization;

/// <summary>The house panel's row for the house's rooms: the next level holds more citizens.</summary>
public class HouseCapacityUpgradeHolder : HouseUpgradeHolder
{
    public const string LevelFormat = "级. {0}";
    public const string DescriptionFormat = "增加房屋容量 {0} To {1}";
    public const string MaxDescription = "House Reached To Max Capacity!";
    public const string AnalyticsTarget = "House";

    public override void Initialize(CitizenHouseUpgradeController? controller)
    {
        base.Initialize(controller);
        UpdateHolderState();
        SetDescription(IsMaxLevelReached());
        ShowLevel();
    }

    public override void ApplyUpgrade(bool withRewarded)
    {
        var house = houseUpgradeController;
        if (house is null || IsGone(house)) return;
        // Comes before the reads below, so that the maximum, capacities, level and cost they show
        // are those after the purchase.
        house.HouseCapacityUpgraded();
        var max = IsMaxLevelReached();
        SetDescription(max);
        ShowLevel();
        UpdateHolderState();
        GameEventManager.Instance?.UpgradeApplied(UpgradeType.HouseCapacity, AnalyticsTarget, withRewarded, max);
    }

    public override bool IsMaxLevelReached() => !HasHouse || houseUpgradeController!.IsMaxLevelReached();

    public override int CalculateUpgradeCost() => HasHouse ? houseUpgradeController!.GetUpgradeCost() : 0;

    public override void SetDescription(bool maxReached)
    {
        if (upgradeDescriptionText is null || IsGone(upgradeDescriptionText)) return;
        if (!HasHouse)
        {
            upgradeDescriptionText.Value = "";
            return;
        }

        var house = houseUpgradeController!;
        // With a current capacity of 2 and a next one of 3, the two placeholders become 2 and 3.
        // At the maximum the next capacity is not asked for.
        upgradeDescriptionText.Value = maxReached
            ? MaxDescription
            : string.Format(CultureInfo.InvariantCulture, DescriptionFormat, house.GetCurrentCapacity(), house.GetNextCapacity());
    }

    private void ShowLevel()
    {
        if (upgradeLevelText is null || IsGone(upgradeLevelText)) return;
        upgradeLevelText.Value = HasHouse ? string.Format(CultureInfo.InvariantCulture, LevelFormat, houseUpgradeController!.CurrentLevel) : "";
    }
}
