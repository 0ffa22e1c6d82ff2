/// <summary>One upgrade definition; its type and target together are its identity.</summary>
public class Upgrade
{
    public UpgradeType upgradeType;
    public UpgradeTargetId targetId;
    public string upgradeName = "";

    /// <summary>"{x}" and "{y}" stand for the current and the next value.</summary>
    public string upgradeDescription = "";
    public string upgradeDescriptionMax = "";
    public string upgradeDescriptionNotValid = "";

    /// <summary>0 or less: no maximum.</summary>
    public int maxLevel;

    /// <summary>Money cost, indexed by the level the purchase reaches.</summary>
    public List<int> upgradeCosts = new();

    /// <summary>The upgrade's value, indexed by level.</summary>
    public List<float> upgradeValues = new();

    /// <summary>Levels whose next step is bought only by watching a rewarded advertisement.</summary>
    public List<int> onlyRewardedLevels = new();
}
