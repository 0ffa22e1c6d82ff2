/*
 * Drives navigation agents frame by frame over a walkable disc of radius 20 and checks where they
 * go, how fast they move and turn, and when they refuse. Tests place obstacles and agents through
 * the scene helper, call SetDestination, then advance the world with Tick or UntilArrived and
 * compare the agent's state. Planning happens inside SetDestination, so its result can be read
 * before a tick, while walking and turning need ticks. xUnit builds a new instance for each test
 * case, so no scene is shared, and Dispose tears it down afterwards.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Navigation;

/// <summary>Agents: planning at once, walking, stopping, turning, warping and the on-ground test.</summary>
public sealed class AgentTests : IDisposable
{
    private readonly NavScene _scene = new(radius: 20f);

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void An_agent_walks_around_a_building_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        // Spans x -1..1 and z -3..3, squarely across the straight line from x -6 to x 6, so the
        // path has to bend.
        _scene.Box(Vector3.Zero, 2f, 6f);
        var agent = _scene.Agent(new Vector3(-6f, 0f, 0f));
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(6f, 0f, 0f);

        Assert.True(agent.SetDestination(target));
        var path = agent.Path.Length;
        var walked = 0f;
        var last = agent.Transform.Position;
        // The loop ends a small tolerance above the stopping distance. 600 frames are 10 s, or 30
        // units at the default speed of 3, well over the way round.
        for (var i = 0; i < 600 && agent.RemainingDistance > stoppingDistance + 1e-4f; i++)
        {
            _scene.Tick();
            var now = agent.Transform.Position;
            Assert.True(_scene.Nav.IsWalkable(now), $"The agent stepped onto {now}.");
            walked += Vector3.Distance(last, now);
            last = now;
        }

        // Bounded from below as well: with a stopping distance of 1, ending at 0.99 would be an
        // overshoot.
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 1e-3f, stoppingDistance + 1e-3f);
        Assert.Equal(path - stoppingDistance, walked, 2);

        // Standing: it does not creep on.
        _scene.Tick();
        // Recorded one tick after the loop, when any last step is done, so 30 more ticks must
        // leave the position exactly equal. The path is kept after arrival.
        var stood = agent.Transform.Position;
        _scene.Tick(30);
        Assert.Equal(stood, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Remaining_distance_is_valid_in_the_frame_the_destination_is_set_and_falls_with_each_step()
    {
        _scene.Circle(new Vector3(0f, 0f, 0f), 2f);
        var agent = _scene.Agent(new Vector3(-8f, 0f, 0.5f), speed: 3f);
        var target = new Vector3(8f, 0f, 0f);

        Assert.True(agent.SetDestination(target));

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(agent.Path.Length, agent.RemainingDistance, 4);
        Assert.True(agent.RemainingDistance > Vector3.Distance(agent.Transform.Position, target));
        Assert.Equal(target, agent.Destination);

        var before = agent.RemainingDistance;
        _scene.Tick(10);
        // Ten frames of 1/60 s at speed 3 take 0.5 off the remaining distance.
        Assert.Equal(before - 10 * NavScene.Frame * 3f, agent.RemainingDistance, 3);
        Assert.Equal(3f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void A_destination_inside_a_building_ends_at_its_edge()
    {
        _scene.Box(new Vector3(5f, 0f, 0f), 2f, 2f);
        var agent = _scene.Agent(new Vector3(-5f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(4.5f, 0f, 0f)));

        Assert.True(_scene.Nav.IsWalkable(agent.Destination));
        // The box spans x 4..6, so from x 4.5 the left edge is nearest, 0.5 away against 1 or more
        // to the others. Destination reports that snapped point, not the one asked for.
        Assert.InRange(agent.Destination.X, 3.95f, 4f);
        _scene.UntilArrived(agent);
        Assert.Equal(agent.Destination, agent.Transform.Position);
    }

    [Fact]
    public void An_unreachable_destination_is_refused_and_the_agent_stands()
    {
        var agent = _scene.Agent(new Vector3(0f, 0f, 0f));
        // A valid path comes first, so the refusal below has something to clear; x 40 lies 20
        // beyond the rim.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));

        Assert.False(agent.SetDestination(new Vector3(40f, 0f, 0f)));

        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        _scene.Tick(10);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_goes_on_when_released()
    {
        var agent = _scene.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        agent.IsStopped = true;

        _scene.Tick(20);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        _scene.UntilArrived(agent);
        Assert.Equal(new Vector3(6f, 0f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void The_agent_turns_toward_its_way_at_its_angular_speed()
    {
        var agent = _scene.Agent(Vector3.Zero, speed: 1f);
        agent.AngularSpeed = 60f;

        agent.SetDestination(new Vector3(10f, 0f, 0f));
        _scene.Tick(30);
        // Half a second at 60 degrees a second, from facing +z toward +x (a yaw of 90).
        Assert.Equal(30f, agent.Transform.EulerAngles.Y, 1);

        // The remaining 60 degrees take one more second. At speed 1 the agent can have covered at
        // most 1.5 of its 10 units by then, so it is still under way.
        _scene.Tick(60);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void A_building_appearing_across_the_way_sends_the_agent_round_it()
    {
        var agent = _scene.Agent(new Vector3(-8f, 0f, 0f), speed: 4f);
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 0f)));
        _scene.Tick(30);

        // Appears after half a second, when the agent has walked 2 units to about x -6.
        // SetDestination is not called again, so the new route has to come from the ticks alone.
        _scene.Box(new Vector3(0f, 0f, 0f), 2f, 6f);
        for (var i = 0; i < 600 && agent.RemainingDistance > 1e-4f; i++)
        {
            _scene.Tick();
            Assert.True(_scene.Nav.IsWalkable(agent.Transform.Position), $"Walked into the building at {agent.Transform.Position}.");
        }

        Assert.Equal(new Vector3(8f, 0f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void A_building_appearing_on_a_walking_agent_sends_it_out_of_the_footprint_and_on()
    {
        var agent = _scene.Agent(new Vector3(-8f, 0f, 0f), speed: 4f);
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 0f)));
        _scene.Tick(30);

        // Covers about x -7..-5 around the agent. Its first steps are therefore inside the
        // footprint, which is why this test waits with UntilArrived and does not check each
        // position.
        _scene.Box(agent.Transform.Position, 2f, 2f);
        Assert.False(agent.IsOnNavMesh);
        _scene.UntilArrived(agent);

        Assert.Equal(new Vector3(8f, 0f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void Warp_places_the_agent_at_once_and_drops_its_path()
    {
        var agent = _scene.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5f, 0f, 5f));

        Assert.True(agent.Warp(new Vector3(-3f, 0f, 2f)));
        Assert.Equal(new Vector3(-3f, 0f, 2f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        _scene.Tick(10);
        Assert.Equal(new Vector3(-3f, 0f, 2f), agent.Transform.Position);

        // Off the disc Warp returns false yet still moves the agent, and from there even a
        // walkable destination is refused.
        Assert.False(agent.Warp(new Vector3(30f, 0f, 0f)));
        Assert.Equal(new Vector3(30f, 0f, 0f), agent.Transform.Position);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

    /// <summary>
    /// Columns: the reason shown on failure, the position, whether the agent is enabled, and the
    /// expected answer. The box in the test spans 4.25..5.75 on both axes, so x 4.2 is 0.05 outside
    /// it.
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool> OnGround => new()
    {
        { "open ground", new Vector3(2f, 0f, 3f), true, true },
        { "inside a building", new Vector3(5f, 0f, 5f), true, false },
        { "just beside a building", new Vector3(4.2f, 0f, 5f), true, true },
        { "off the disc", new Vector3(25f, 0f, 0f), true, false },
        { "switched off", new Vector3(2f, 0f, 3f), false, false },
    };

    [Theory]
    [MemberData(nameof(OnGround))]
    public void The_on_ground_test(string why, Vector3 position, bool enabled, bool expected)
    {
        _scene.Box(new Vector3(5f, 0f, 5f), 1.5f, 1.5f);
        var agent = _scene.Agent(position);
        agent.Enabled = enabled;

        Assert.True(expected == agent.IsOnNavMesh, why);
        // The target is open ground, so the agent's own state decides: in these cases
        // SetDestination succeeds exactly when IsOnNavMesh holds.
        Assert.Equal(expected, agent.SetDestination(new Vector3(-5f, 0f, -5f)));
    }

    [Fact]
    public void Walking_allocates_nothing_after_warm_up()
    {
        _scene.Box(Vector3.Zero, 2f, 6f);
        var agents = new[] { _scene.Agent(new Vector3(-8f, 0f, 1f)), _scene.Agent(new Vector3(8f, 0f, -1f)), _scene.Agent(new Vector3(0f, 0f, 9f)) };
        var targets = new[] { new Vector3(8f, 0f, 0f), new Vector3(-8f, 0f, 0f), new Vector3(0f, 0f, -9f) };
        for (var i = 0; i < agents.Length; i++) agents[i].SetDestination(targets[i]);
        _scene.Tick(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame % 20 == 0)
            {
                // Replans at frames 0, 20, 40, 60, 80 and 100, switching between the target and
                // its mirror through the origin, so planning is measured along with walking.
                for (var i = 0; i < agents.Length; i++) agents[i].SetDestination(frame % 40 == 0 ? targets[i] : -targets[i]);
            }

            _scene.Tick();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
