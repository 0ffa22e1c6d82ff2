/*
 * Checks the nested dictionary that GameReport.Collect builds from a live world. Each test boots a
 * GameHost, waits for the planet hand-over, changes the game through its managers or events, and
 * then reads the report by string key. Values arrive as plain objects, so the tests assert the
 * type of a section before looking inside it.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.Report;

public sealed class GameReportTests
{
    [Fact]
    public void The_report_reads_the_running_game()
    {
        using var host = new GameHost();
        // The hand-over is awaited because the planet, player and dome read below belong to the
        // loaded level. The wait fails after ten seconds.
        host.RunUntil(() => GameHost.Raised<LevelTransitionCompleted>() > 0, 10f, "the planet hand-over");
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Iron, 7);

        var report = GameReport.Collect(host.World);

        Assert.Equal(1, report["planetId"]);
        var player = Assert.IsType<Dictionary<string, object?>>(report["player"]);
        Assert.Equal(0.0, (double)player["x"]!, 2);
        Assert.Equal(-3.0, (double)player["z"]!, 2);
        // Follows from the position above: with the dome at the origin, x 0 and z -3 give a flat
        // distance of 3.
        Assert.Equal(3.0, (double)player["distanceFromDomeCenter"]!, 2);
        Assert.Equal(false, player["isJumpingBack"]);
        var dome = Assert.IsType<Dictionary<string, object?>>(report["dome"]);
        Assert.Equal(6.0, (double)dome["radius"]!, 2);
        Assert.Equal(0.0, (double)dome["fillRatio"]!, 3);
        var resources = Assert.IsType<Dictionary<string, object?>>(report["resources"]);
        Assert.Equal(7, resources["Iron"]);
        // A kind that is not owned is still listed with 0, unlike upgrades, which are absent until
        // bought.
        Assert.Equal(0, resources["Money"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(report["upgrades"]));
    }

    [Fact]
    public void Bought_upgrades_are_listed_by_target_and_type()
    {
        using var host = new GameHost();
        host.RunUntil(() => GameHost.Raised<LevelTransitionCompleted>() > 0, 10f, "the planet hand-over");
        GameUpgradesManager.Instance!.IncreaseUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);

        var upgrades = Assert.IsType<Dictionary<string, object?>>(GameReport.Collect(host.World)["upgrades"]);
        // The key joins target and type with a slash. The value is the level reached, and one
        // purchase on top of level 1 makes 2.
        Assert.Equal(2, upgrades["Player/PlayerMovementSpeed"]);
    }

    [Fact]
    public void Running_power_ups_and_advertisements_per_kind_are_reported()
    {
        using var host = new GameHost();
        host.RunUntil(() => GameHost.Raised<LevelTransitionCompleted>() > 0, 10f, "the planet hand-over");
        // The power-up record has its own loaded flag, so the hand-over alone is not enough. The
        // pickup is raised only once the record is in.
        host.RunUntil(() => PowerUpsController.Instance?.IsLoaded == true, 2f, "the power-up record");
        EventManager.Get<PowerUpCollected>().Execute(PowerUpID.LaserPower, 45f);
        host.Run(5f);
        GameAdvertisementManager.Instance!.ShowRewarded(null, null);
        // Runs half a second past the advertisement's length so that it has finished when the
        // report is collected.
        host.Run(DemoAdNetwork.RewardedSeconds + 0.5f);

        var report = GameReport.Collect(host.World);

        var running = Assert.Single(Assert.IsType<List<object?>>(report["powerUps"]));
        var powerUp = Assert.IsType<Dictionary<string, object?>>(running);
        Assert.Equal("LaserPower", powerUp["id"]);
        // The range means that 10.4 to 11.5 of the 45 seconds are gone. The first run accounts for
        // only 5, which would leave 40, so the power-up also runs down during the advertisement.
        Assert.InRange((double)powerUp["secondsLeft"]!, 33.5, 34.6);
        var ads = Assert.IsType<Dictionary<string, object?>>(report["ads"]);
        var rewarded = Assert.IsType<Dictionary<string, object?>>(ads["Rewarded"]);
        Assert.Equal((1, 1, 0), ((int)rewarded["requested"]!, (int)rewarded["shown"]!, (int)rewarded["failed"]!));
    }

    [Fact]
    public void Analytics_events_are_counted_by_name_also_when_a_long_run_keeps_no_events()
    {
        // Switched off before boot, since the level start events counted below are raised during
        // boot.
        using var host = new GameHost(beforeBoot: world => world.Analytics.KeepEvents = false);
        host.RunUntil(() => GameHost.Raised<LevelTransitionCompleted>() > 0, 10f, "the planet hand-over");
        GameEventManager.Instance!.UnlockableUnlocked(UnlockAreaId.ResourceSellBuildingUnlockArea);
        GameEventManager.Instance.DomeSizeIncreased(0.1f, 1);
        GameEventManager.Instance.DomeSizeIncreased(0.1f, 1);

        var counts = Assert.IsType<Dictionary<string, object?>>(GameReport.Collect(host.World)["analyticsEvents"]);

        // Proves that the counts do not come from the event list, which stays empty here.
        Assert.Empty(host.World.Analytics.Events);
        Assert.Equal(1, counts["LevelProgression:LevelStarted:1"]);
        Assert.Equal(1, counts["LevelProgression:LevelStartedUnique:1"]);
        Assert.Equal(1, counts["velko_level_start"]);
        // The two identical calls fall under one key and add up to 2. The step of 0.1f appears in
        // that key as 10.
        Assert.Equal(2, counts["LevelProgression:DomeSizeIncreased:1:10"]);
        // The design id and the named event of an unlock share a name in the file.
        Assert.Equal(1, counts["UnlockableUnlocked:ResourceSellBuildingUnlockArea:1"]);
        Assert.Equal(1, counts["UnlockableUnlocked"]);
        // Sequence equality compares order as well, so this requires the report to list its names
        // in ordinal order.
        Assert.Equal(counts.Keys.Order(StringComparer.Ordinal), counts.Keys);
    }
}
