using Domeworks.Engine;
using Torvin.VelkoSdk;

namespace Domeworks.Game.Tests.Flow;

public sealed class GameEventManagerTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly GameEventManager _events;

    public GameEventManagerTests() =>
        _events = _world.Add(new SceneObject("GameEventManager")).AddComponent(new GameEventManager { showLogs = true });

    public void Dispose() => _world.Dispose();

    private static string Describe(AnalyticsEvent e) =>
        e.Channel + " " + e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)));

    private List<string> Sent() => _world.Analytics.Events.Select(Describe).ToList();

    public static TheoryData<string, string[], string> Reports => new()
    {
        {
            nameof(GameEventManager.LevelStarted),
            ["primary progression status=Start,level=2", "secondary velko_level_start level=2", "primary LevelProgression:LevelStarted:2"],
            "Level Started Event => 2"
        },
        { nameof(GameEventManager.LevelStartedUnique), ["primary LevelProgression:LevelStartedUnique:2"], "Level Started Unique Event => 2" },
        { nameof(GameEventManager.PlanetChanged), ["primary LevelProgression:LevelChanged:2"], "Level Changed Event => 2" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Planet_reports_send_their_events_in_order_and_log_only_when_asked(string method, string[] expected, string logLine)
    {
        Action<int> report = method switch
        {
            nameof(GameEventManager.LevelStarted) => _events.LevelStarted,
            nameof(GameEventManager.LevelStartedUnique) => _events.LevelStartedUnique,
            _ => _events.PlanetChanged,
        };

        report(2);
        _events.showLogs = false;
        report(2);

        Assert.Equal(expected.Concat(expected), Sent());
        Assert.Equal(1, _world.Capture.Count(logLine));
    }

    [Fact]
    public void The_facade_sends_values_and_parameters_in_the_services_forms()
    {
        VelkoSdk.ANALYTICS_CustomEvent("TimeSpentOnPlanet:1", 12.5f, false);
        VelkoSdk.ANALYTICS_CustomEvent("RewardedAdShown", float.NaN, true);
        VelkoSdk.ANALYTICS_CustomEvent("UpgradeApplied",
            new Dictionary<string, object> { ["level"] = 2, ["withRewarded"] = true, ["upgradeType"] = "LaserGunPower", ["ratio"] = 0.5f });

        Assert.Equal(
        [
            "primary TimeSpentOnPlanet:1 value=12.5",
            "primary RewardedAdShown",
            "secondary RewardedAdShown value=0",
            "secondary UpgradeApplied level=2,withRewarded=True,upgradeType=LaserGunPower,ratio=0.5",
        ], Sent());
        Assert.IsType<int>(_world.Analytics.Events[^1].Parameters["level"]);
    }
}
