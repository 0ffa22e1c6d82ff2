/// <summary>One block of the upgrade panel: a heading and the rows of one target, in display order.</summary>
public sealed class UpgradeCategoryUpgradeCategoryInfoEntry
{
    public UpgradeCategory UpgradeCategory;
    public string CategoryHeaderName = "";
    public UpgradeTargetId UpgradeTargetId;
    public List<UpgradeType> UpgradeTypes = new();

    /// <summary>Sprite names of the block's and each row's background; none for the panel's default.</summary>
    public string? BackgroundSprite;
    public string? UpgradeHolderBackgroundSprite;
}
