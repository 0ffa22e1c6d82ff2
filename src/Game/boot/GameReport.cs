using Domeworks.Engine;

/// <summary>
/// The game's part of a run report: where the astronaut is, the dome, the ledger and bought upgrades.
/// Read once at the end of a run, so clarity wins over allocation here.
/// </summary>
public static class GameReport
{
    public static IReadOnlyDictionary<string, object?> Collect(World world)
    {
        var report = new Dictionary<string, object?>();
        var levels = LevelManager.Instance;
        report["planetId"] = levels is null || Component.IsGone(levels) ? null : levels.CurrentLevelID;

        var dome = levels?.CurrentPlanet?.PlanetDome;
        var player = GameManager.Instance?.Player;
        var movement = player?.GetComponent<PlayerMovementController>();
        if (player is not null && !Component.IsGone(player))
        {
            var position = player.Transform.Position;
            report["player"] = new Dictionary<string, object?>
            {
                ["x"] = Round(position.X),
                ["z"] = Round(position.Z),
                ["distanceFromDomeCenter"] = dome is null || Component.IsGone(dome)
                    ? null
                    : Round(MathX.FlatDistance(position, dome.Transform.Position)),
                ["isJumpingBack"] = movement?.IsJumpingBack ?? false,
            };
        }

        if (dome is not null && !Component.IsGone(dome))
        {
            report["dome"] = new Dictionary<string, object?>
            {
                ["radius"] = Round(dome.DomeRadius),
                ["fillRatio"] = Round(dome.FillRatio),
            };
        }

        var ledger = ResourceController.Instance;
        if (ledger is not null && !Component.IsGone(ledger))
        {
            var amounts = new Dictionary<string, object?>();
            foreach (var entry in ledger.resources) amounts[entry.resourceType.ToString()] = ledger.GetResourceAmount(entry.resourceType);
            report["resources"] = amounts;
        }

        var upgrades = GameUpgradesManager.Instance;
        if (upgrades is not null && !Component.IsGone(upgrades))
        {
            var bought = new Dictionary<string, object?>();
            foreach (var upgrade in upgrades.allUpgrades)
            {
                var level = upgrades.GetUpgradeLevel(upgrade.targetId, upgrade.upgradeType);
                if (level > 1) bought[$"{upgrade.targetId}/{upgrade.upgradeType}"] = level;
            }

            report["upgrades"] = bought;
        }

        return report;
    }

    private static double Round(float value) => Math.Round(value, 3);
}
