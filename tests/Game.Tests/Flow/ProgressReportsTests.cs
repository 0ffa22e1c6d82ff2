/*
 * Checks which analytics records the game sends for dome growth, a completed level and an unlocked
 * area. The first three tests call GameEventManager directly in a small world and compare all that
 * was sent, through Sent. The last two run a full GameHost and therefore read that host's
 * analytics, not those of _world.
 */
using Domeworks.Engine;

namespace Domeworks.Game.Tests.Flow;

public sealed class ProgressReportsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty analytics list.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly GameEventManager _events;

    public ProgressReportsTests() =>
        _events = _world.Add(new SceneObject("GameEventManager")).AddComponent(new GameEventManager { showLogs = true });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Turns each record into one line, in sending order: channel, name, then the parameters as
    /// key=value joined by commas. A record without parameters ends after its name, with no
    /// trailing space.
    /// </summary>
    private List<string> Sent() =>
        _world.Analytics.Events.Select(e => e.Channel + " " + e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)))).ToList();

    /// <summary>
    /// The percentage can come out one too high: 0.6f × 100 is about 60.000004 in float and is
    /// reported as 61, while 0.1f × 100 rounds to exactly 10. Both ends, 0 and 1, stay silent
    /// although they are whole tenths.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, "primary LevelProgression:DomeSizeIncreased:1:50")]
    [InlineData(0.3f, 2, "primary LevelProgression:DomeSizeIncreased:2:31")] // 0.3f × 100 lands a little above 30
    [InlineData(0.6f, 1, "primary LevelProgression:DomeSizeIncreased:1:61")]
    [InlineData(0.1f, 1, "primary LevelProgression:DomeSizeIncreased:1:10")]
    [InlineData(0.55f, 1, null)]
    [InlineData(1f, 1, null)]
    [InlineData(0f, 1, null)]
    public void Dome_growth_is_reported_only_at_tenths(float ratio, int planet, string? expected)
    {
        _events.DomeSizeIncreased(ratio, planet);
        Assert.Equal(expected is null ? [] : [expected], Sent());
    }

    [Fact]
    public void A_full_dome_completes_the_level()
    {
        _events.LevelCompleted(2);
        // One call sends three records over two channels; comparing the whole list also fixes
        // their order and rules out a fourth.
        Assert.Equal(
            ["primary progression status=Complete,level=2", "secondary velko_level_end level=2", "primary LevelProgression:LevelCompleted:2"],
            Sent());
        Assert.True(_world.Capture.Contains("Level Completed Event => 2"));
    }

    [Fact]
    public void An_unlocked_area_is_reported_by_name_with_the_planet()
    {
        _events.UnlockableUnlocked(UnlockAreaId.ResourceSellBuildingUnlockArea);
        // No level manager here: the planet reads as 0.
        Assert.Equal(
            ["primary UnlockableUnlocked:ResourceSellBuildingUnlockArea:0", "secondary UnlockableUnlocked level=0,unlockableId=ResourceSellBuildingUnlockArea"],
            Sent());
    }

    [Fact]
    public void Growing_the_dome_to_its_end_reports_each_tenth_once_and_completes_the_planet_once()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var dome = host.CurrentPlanet!.PlanetDome!;
        // The growth goes on for 600 calls so that calls after the end are covered too; they must
        // not report again.
        for (var i = 0; i < 600; i++) dome.IncreaseDomeSize(PlanetContent.DomeGrowthStep, PlanetContent.DomeGrowthYRatio);

        var names = host.World.Analytics.Events.Select(e => e.Name).ToList();
        // Nine, because 0 and 1 are not reported. Only the start of the name is compared, since
        // the number after it can be 31 instead of 30.
        Assert.Equal(9, names.Count(n => n.StartsWith("LevelProgression:DomeSizeIncreased:1:", StringComparison.Ordinal)));
        Assert.Single(names, "LevelProgression:LevelCompleted:1");
    }

    [Fact]
    public void Playing_the_first_loop_reports_growth_and_the_unlock()
    {
        using var host = new GameHost().UntilGameScene();
        AutoPlayer.Attach(host.World);
        host.Run(150f);
        var names = host.World.Analytics.Events.Select(e => e.Name).ToList();
        // The name ends in 1 because a level manager exists here; without one the planet reads as
        // 0.
        Assert.Contains("UnlockableUnlocked:ResourceSellBuildingUnlockArea:1", names);
    }
}
