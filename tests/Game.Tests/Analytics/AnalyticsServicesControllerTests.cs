/*
 * Checks that starting the online services cannot stop the game: whatever they do, one line is
 * logged and frames go on. The first test runs the controller in a bare world against services
 * that come up, report a failure or throw; the second starts the whole game with failing services
 * and waits until a planet is there.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.Analytics;

public sealed class AnalyticsServicesControllerTests
{
    /// <summary>Online services that refuse to start by throwing at the call, before any task exists.</summary>
    private sealed class ThrowingOnlineServices : IOnlineServices
    {
        public bool IsInitialized => false;

        /// <summary>
        /// Not async, so the exception leaves at the call and is not stored in a returned task. A
        /// controller that only looks at the task would miss it.
        /// </summary>
        public Task InitializeAsync() => throw new InvalidOperationException("Project key missing");

        public void Update(float deltaSeconds)
        {
        }
    }

    /// <summary>
    /// Sits on the same object as the controller, so its count shows that updates went on there.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    public static TheoryData<string, string, LogLevel> Starts => new()
    {
        { "up", AnalyticsServicesController.InitializedLine, LogLevel.Info },
        { "no network", "No network", LogLevel.Error },
        { "throws", "Project key missing", LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_services_start_in_the_background_and_a_failure_only_logs_its_message(string how, string line, LogLevel level)
    {
        IOnlineServices services = how switch
        {
            "throws" => new ThrowingOnlineServices(),
            "no network" => new LocalOnlineServices { FailureMessage = "No network" },
            _ => new LocalOnlineServices(),
        };
        // Rethrowing makes any exception that escapes the controller fail the test.
        using var world = new World(new WorldOptions { RethrowExceptions = true, OnlineServices = services });
        var obj = new SceneObject("Services");
        obj.AddComponent<AnalyticsServicesController>();
        var counter = obj.AddComponent<FrameCounter>();
        world.Add(obj);

        world.Tick(1f / 60f);
        // An exception at the call is caught and logged within the first frame.
        Assert.Equal(how == "throws" ? 1 : 0, world.Capture.Count(line)); // the local services answer a frame later
        for (var i = 0; i < 10; i++) world.Tick(1f / 60f);

        Assert.Equal(1, world.Capture.Count(line));
        Assert.Contains(world.Capture.Lines, l => l.Level == level && l.Text == line);
        Assert.Equal(level == LogLevel.Info, services.IsInitialized);
        // One tick before the loop and ten in it: no frame was lost to a failure.
        Assert.Equal(11, counter.Frames);
    }

    [Fact]
    public void The_game_starts_its_services_and_plays_on_when_they_fail()
    {
        var services = new LocalOnlineServices { FailureMessage = "Services unreachable" };
        using var host = new GameHost(onlineServices: services);
        host.RunUntil(() => GameHost.Raised<LevelTransitionCompleted>() > 0, 10f, "the planet hand-over");

        Assert.Equal(1, services.InitializeCalls);
        // Exactly one line: the failure is neither swallowed nor logged again on later frames.
        Assert.Equal(1, host.World.Capture.Count("Services unreachable"));
        Assert.NotNull(host.CurrentPlanet);
    }
}
