using System.Globalization;

/// <summary>
/// One upgrade definition; its type and target together are its identity. The bought level lives in
/// <see cref="GameUpgradesManager"/>, so a definition is shared data and holds no progress of its own.
/// </summary>
public class Upgrade
{
    public UpgradeType upgradeType;
    public UpgradeTargetId targetId;
    public string upgradeName = "";

    /// <summary>"{x}" and "{y}" stand for the current and the next value.</summary>
    public string upgradeDescription = "";
    public string upgradeDescriptionMax = "";
    public string upgradeDescriptionNotValid = "";

    /// <summary>Icon name for the UI; none for no icon.</summary>
    public string? upgradeIcon;

    /// <summary>0 or less: no maximum.</summary>
    public int maxLevel;

    /// <summary>Money cost, indexed by the level the purchase reaches (indexes 0 and 1 are padding).</summary>
    public List<int> upgradeCosts = new();

    /// <summary>The upgrade's value, indexed by level (index 0 is padding).</summary>
    public List<float> upgradeValues = new();

    /// <summary>Levels whose next step is bought only by watching a rewarded advertisement.</summary>
    public List<int> onlyRewardedLevels = new();

    /// <summary>Decides whether the upgrade may be bought now; none means always.</summary>
    public UpgradeValidityChecker? validityChecker;

    /// <summary>Raises the level by one step and saves it. <paramref name="amount"/> is not used.</summary>
    public void Apply(int amount) => GameUpgradesManager.Instance?.IncreaseUpgradeLevel(targetId, upgradeType);

    public int GetCurrentLevel() => GameUpgradesManager.Instance?.GetUpgradeLevel(targetId, upgradeType) ?? 1;

    public bool IsMaxLevelReached() => maxLevel > 0 && GetCurrentLevel() >= maxLevel;

    /// <summary>Money for the next level; 0 when the upgrade has no costs. Past the list the last cost repeats.</summary>
    public int CalculateUpgradeCost()
    {
        if (upgradeCosts.Count == 0) return 0;
        return upgradeCosts[Math.Min(GetCurrentLevel() + 1, upgradeCosts.Count - 1)];
    }

    public float GetUpgradeValue() => ValueAt(GetCurrentLevel());

    /// <summary>The value after the next purchase; past the end of the list the last value, as for the current value.</summary>
    public float GetNextUpgradeValue() => ValueAt(GetCurrentLevel() + 1);

    public string GetUpgradeDescription()
    {
        if (upgradeValues.Count == 0) return upgradeDescription;
        var level = GetCurrentLevel();
        if (maxLevel > 0 && level >= maxLevel) return upgradeDescriptionMax;
        var culture = CultureInfo.CurrentCulture;
        return upgradeDescription
            .Replace("{x}", ValueAt(level).ToString(culture), StringComparison.Ordinal)
            .Replace("{y}", ValueAt(level + 1).ToString(culture), StringComparison.Ordinal);
    }

    public bool CanUpgradeWithMoney() => onlyRewardedLevels.Count == 0 || !onlyRewardedLevels.Contains(GetCurrentLevel());

    public bool IsValid() => validityChecker is null || validityChecker.IsValid(this);

    private float ValueAt(int level)
    {
        if (upgradeValues.Count == 0) return 0f;
        // Levels never fall below 1, but a hand-made level of 0 or less must not index out of the list.
        return upgradeValues[Math.Clamp(level, 0, upgradeValues.Count - 1)];
    }

    public override string ToString() => $"{targetId}/{upgradeType}";
}
