using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.Content;

/// <summary>
/// Whether a planet's dome can be filled with the oxygen that floats on it: bubbles are gathered nearest
/// first, each pumped unit grows the dome, and a bubble counts only while the astronaut can walk close
/// enough for its magnet to take it.
/// </summary>
public sealed class DomeReachTests
{
    private sealed record Reach(float StartRadius, float MaxScale, float StartScale, List<float> BubbleDistances,
        float Magnet, float JumpBackRatio, Upgrade Range, Upgrade Amount);

    private static Reach ReadPlanet1()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var planet = host.CurrentPlanet!;
        var dome = planet.PlanetDome!;
        var centre = dome.Transform.Position;
        var distances = planet.SceneObject.GetComponentsInChildren<Collectable>(includeInactive: true)
            .Where(c => c.resourceType == ResourceType.Oxygen && c.IsLoose)
            .Select(c => MathX.FlatDistance(c.Transform.Position, centre))
            .OrderBy(d => d)
            .ToList();
        var player = GameManager.Instance!.Player!;
        var upgrades = GameUpgradesManager.Instance!;
        return new Reach(
            dome.DomeRadius,
            dome.domeMaxSize,
            dome.Transform.LocalScale.X,
            distances,
            player.SceneObject.GetComponentInChildren<PlayerCollectableItemMagnet>(includeInactive: true)!.radius,
            player.GetComponent<PlayerMovementController>()!.autoJumpBackTriggerDistanceRatio,
            upgrades.GetUpgradeByUpgradeType(UpgradeType.PlayerMovementRangeOutsideDome, UpgradeTargetId.Player)!,
            upgrades.GetUpgradeByUpgradeType(UpgradeType.PumpMachinePumpAmount, UpgradeTargetId.PumpMachineP1)!);
    }

    /// <summary>The fill ratio reached by gathering nearest first with a fixed range and pump amount.</summary>
    private static float FillReached(Reach planet, float range, float amount)
    {
        var scale = planet.StartScale;
        foreach (var distance in planet.BubbleDistances)
        {
            if (scale >= planet.MaxScale) break;
            var radius = scale / 2f;
            if (distance > radius + range * planet.JumpBackRatio + planet.Magnet) break;
            scale += amount;
        }

        return Math.Clamp((scale - planet.StartScale) / (planet.MaxScale - planet.StartScale), 0f, 1f);
    }

    private static float ValueAt(Upgrade upgrade, int level) => upgrade.upgradeValues[Math.Min(level, upgrade.upgradeValues.Count - 1)];

    [Fact]
    public void Planet_1_can_be_filled_with_bought_upgrades_but_not_at_level_one()
    {
        var planet = ReadPlanet1();
        Assert.True(planet.BubbleDistances.Count >= 400, $"only {planet.BubbleDistances.Count} bubbles on the planet");

        var atStart = FillReached(planet, ValueAt(planet.Range, 1), ValueAt(planet.Amount, 1));
        Assert.True(atStart < 1f, "level-1 values already fill the dome; the upgrades would not matter");

        var bought = FillReached(planet, ValueAt(planet.Range, planet.Range.maxLevel), ValueAt(planet.Amount, planet.Amount.maxLevel));
        Assert.Equal(1f, bought);
    }

    [Fact]
    public void Planet_1_fills_with_the_upgrades_priced_for_it()
    {
        // Range levels above 4 are priced for the second planet; the first must not need them.
        var planet = ReadPlanet1();
        Assert.Equal(1f, FillReached(planet, ValueAt(planet.Range, 4), ValueAt(planet.Amount, 3)));
    }
}
