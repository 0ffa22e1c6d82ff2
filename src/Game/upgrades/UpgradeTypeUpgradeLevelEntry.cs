/// <summary>A bought level of one upgrade type; the saved map holds only levels above 1.</summary>
public sealed class UpgradeTypeUpgradeLevelEntry
{
    public UpgradeType UpgradeType;
    public int Level;

    public UpgradeTypeUpgradeLevelEntry()
    {
    }

    public UpgradeTypeUpgradeLevelEntry(UpgradeType upgradeType, int level)
    {
        UpgradeType = upgradeType;
        Level = level;
    }
}
