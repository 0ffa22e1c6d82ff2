/*
 * Boots a first-play game with a fixed random seed, attaches the automatic player and lets game
 * time run until planet 1's dome is full, then until its four houses stand and citizens pay
 * income. The scenario runs once with advertisements that fill and once offline. All stages share
 * one host, so each starts from the state the previous one left, and a stage that overruns its
 * time limit fails the test.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.AutoplayTests;

/// <summary>The whole first planet as the built-in player plays it: a dead end or a trapping panel fails here.</summary>
public sealed class ArcTests
{
    private const float PacingLimitSeconds = 45f * 60f;
    private const float VillageLimitSeconds = 60f * 60f;

    [Theory]
    [InlineData(DemoAdMode.Fill)]
    [InlineData(DemoAdMode.Offline)]
    public void The_built_in_player_fills_planet_1s_dome_within_the_pacing_target_then_builds_its_village(DemoAdMode ads)
    {
        using var host = new GameHost(beforeBoot: w => w.Random = new SeededRandom(1), ads: new DemoAdNetwork(ads), firstPlay: true).UntilGameScene();
        if (ads == DemoAdMode.Offline) host.World.App.Reachability = NetworkReachability.NotReachable;
        AutoPlayer.Attach(host.World);

        host.RunUntil(() => host.CurrentPlanet?.PlanetDome?.IsDomeMaxSizeReached() == true, PacingLimitSeconds, "a full dome on planet 1");

        Assert.Equal(1, host.Levels.CurrentLevelID);
        host.RunUntil(() => host.IsPanelOpen(PanelType.PlanetSelection), 5f, "the planet selection view");
        var upgrades = GameUpgradesManager.Instance!;
        Assert.True(upgrades.GetUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementRangeOutsideDome) > 1, "the range was never bought");
        // Then the village: every house paid, citizens invited and paying into the stack.
        var houses = host.CurrentPlanet!.SceneObject.GetComponentsInChildren<CitizenHouse>(includeInactive: true);
        Assert.Equal(4, houses.Count);
        // The limit is a reading of the host's clock, not a span from here: a dome filled at 2000
        // s leaves 3600 - 2000 = 1600 s for the houses.
        host.RunUntil(() => houses.All(h => h.SceneObject.ActiveInHierarchy), VillageLimitSeconds - host.Now, "every house of planet 1");
        host.RunUntil(() => PopulationDataManager.Instance!.IncomePaid > 0, 120f, "income from the citizens");
        Assert.Equal(0, host.World.Capture.ErrorCount);
    }
}
