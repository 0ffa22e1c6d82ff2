using Domeworks.Engine.UI;

/// <summary>
/// What the built-in player buys at the upgrade building: the bag, the range, the pump and the laser, the
/// cheapest first (ties in that order), and a citizen for every free room; once the dome is full, only
/// citizens and their income. Money only.
/// </summary>
public sealed class UpgradeShopping
{
    private readonly (UpgradeTargetId Target, UpgradeType Type)[] _wanted;

    // With the dome full, oxygen and reach no longer matter: money goes to the village.
    private readonly (UpgradeTargetId Target, UpgradeType Type)[] _wantedOnceFull;

    public UpgradeShopping(int planetId = 1)
    {
        var pump = UpgradeDefinitions.PumpMachineTargetOf(planetId);
        _wanted =
        [
            (UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity),
            (UpgradeTargetId.Player, UpgradeType.PlayerMovementRangeOutsideDome),
            (pump, UpgradeType.PumpMachinePumpAmount),
            (pump, UpgradeType.PumpMachinePumpSpeed),
            (pump, UpgradeType.PumpMachineCapacity),
            (UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower),
            // A free room is worth a citizen: it pays income from then on.
            (UpgradeDefinitions.DomeTargetOf(planetId), UpgradeType.DomePopulation),
        ];
        _wantedOnceFull =
        [
            (UpgradeDefinitions.DomeTargetOf(planetId), UpgradeType.DomePopulation),
            (UpgradeDefinitions.DomeTargetOf(planetId), UpgradeType.DomeIncome),
        ];
    }

    /// <summary>The cheapest wanted upgrade that money can buy now, or none.</summary>
    public Upgrade? NextAffordable(ResourceController ledger)
    {
        var upgrades = GameUpgradesManager.Instance;
        if (upgrades is null) return null;
        var money = ledger.GetResourceAmount(ResourceType.Money);
        Upgrade? best = null;
        var bestCost = int.MaxValue;
        var domeFull = LevelManager.Instance?.CurrentPlanet?.PlanetDome?.IsDomeMaxSizeReached() == true;
        foreach (var (target, type) in domeFull ? _wantedOnceFull : _wanted)
        {
            var upgrade = upgrades.GetUpgradeByUpgradeType(type, target);
            if (upgrade is null || upgrade.IsMaxLevelReached() || !upgrade.CanUpgradeWithMoney() || !upgrade.IsValid()) continue;
            var cost = upgrade.CalculateUpgradeCost();
            if (cost > money || cost >= bestCost) continue;
            best = upgrade;
            bestCost = cost;
        }

        return best;
    }

    /// <summary>The usable money button of <paramref name="upgrade"/>'s row in the open panel, or none.</summary>
    public static Button? MoneyButtonOf(UpgradesPanel panel, Upgrade upgrade)
    {
        foreach (var block in panel.CategoryHolders)
        {
            foreach (var row in block.UpgradeHolders)
            {
                if (row.Upgrade != upgrade) continue;
                var button = row.upgradeWithMoneyButton?.Button;
                return button is not null && button.SceneObject.ActiveInHierarchy && button.IsInteractable() ? button : null;
            }
        }

        return null;
    }
}
