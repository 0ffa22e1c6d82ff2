using System.Globalization;
using Domeworks.Engine;

/// <summary>
/// The game's columns of a run timeline, one row a game minute: where the astronaut is, how far the planet
/// has come and what the player holds. Sampled once a minute, so clarity wins over allocation here.
/// </summary>
public static class TimelineSample
{
    private static readonly ResourceType[] Resources = Enum.GetValues<ResourceType>();

    /// <summary>Column names, in the order <see cref="Write"/> fills them.</summary>
    public static IReadOnlyList<string> Columns { get; } = BuildColumns();

    private static string[] BuildColumns()
    {
        var columns = new List<string> { "planet", "domeFill" };
        foreach (var type in Resources) columns.Add(char.ToLowerInvariant(type.ToString()[0]) + type.ToString()[1..]);
        columns.AddRange(["bag", "bagCapacity", "bagUnlimited", "unlockedAreas", "unlocked", "population", "populationCapacity", "upgradesBought", "upgrades", "deaths"]);
        return columns.ToArray();
    }

    /// <summary>Adds one value per column to <paramref name="into"/>; a part of the game that is not there is left empty.</summary>
    public static void Write(World world, List<string> into)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(into);
        var levels = LevelManager.Instance;
        var planet = levels is null || Component.IsGone(levels) ? null : levels.CurrentPlanet;
        into.Add(levels is null || Component.IsGone(levels) ? "" : Text(levels.CurrentLevelID));

        var dome = planet?.PlanetDome;
        into.Add(dome is null || Component.IsGone(dome) ? "" : dome.FillRatio.ToString("0.###", CultureInfo.InvariantCulture));

        var ledger = ResourceController.Instance;
        foreach (var type in Resources) into.Add(ledger is null || Component.IsGone(ledger) ? "" : Text(ledger.GetResourceAmount(type)));

        var player = GameManager.Instance?.Player;
        var bag = player is null || Component.IsGone(player) ? null : player.GetComponent<ResourceBag>();
        into.Add(bag is null ? "" : Text(bag.CurrentAmount));
        into.Add(bag is null ? "" : Text(bag.Capacity));
        into.Add(bag is null ? "" : bag.HasUnlimitedCapacity ? "1" : "0");

        if (planet is null || Component.IsGone(planet))
        {
            into.Add("");
            into.Add("");
            into.Add("");
            into.Add("");
        }
        else
        {
            var names = new List<string>();
            foreach (var area in planet.SceneObject.GetComponentsInChildren<UnlockArea>(includeInactive: true))
            {
                if (area.IsUnlocked) names.Add(area.Name);
            }

            into.Add(Text(names.Count));
            into.Add(string.Join(' ', names));
            var population = planet.SceneObject.GetComponentInChildren<PlanetPopulationController2>(includeInactive: true);
            into.Add(population is null ? "" : Text(population.CurrentPopulation));
            into.Add(population is null ? "" : Text(population.PopulationCapacity));
        }

        var upgrades = GameUpgradesManager.Instance;
        if (upgrades is null || Component.IsGone(upgrades))
        {
            into.Add("");
            into.Add("");
        }
        else
        {
            // Levels above the first are bought ones.
            var bought = 0;
            var names = new List<string>();
            foreach (var upgrade in upgrades.allUpgrades)
            {
                var level = upgrades.GetUpgradeLevel(upgrade.targetId, upgrade.upgradeType);
                if (level <= 1) continue;
                bought += level - 1;
                names.Add($"{upgrade.targetId}/{upgrade.upgradeType}={Text(level)}");
            }

            into.Add(Text(bought));
            into.Add(string.Join(' ', names));
        }

        var health = player is null || Component.IsGone(player) ? null : player.GetComponent<PlayerDamageController>();
        into.Add(health is null ? "" : Text(health.Deaths));
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
