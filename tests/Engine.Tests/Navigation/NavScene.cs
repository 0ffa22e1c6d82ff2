/*
 * Builds a small world for the navigation tests: the constructor lays the ground, Box, Circle and
 * Agent add objects to it, and Tick advances time in fixed frames. The factory methods place and
 * configure an object before adding it, so it joins the world with its final position and size.
 * Tests act on the returned component and query the ground through Nav. Dispose releases the
 * world.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Navigation;

/// <summary>A world with walkable ground of a given radius, and helpers to put obstacles and agents on it.</summary>
internal sealed class NavScene : IDisposable
{
    /// <summary>
    /// A fixed step lets tests work out distances beforehand: speed 3 covers 0.05 a frame.
    /// </summary>
    public const float Frame = 1f / 60f;

    public NavScene(float radius = 20f)
    {
        Ground = World.Add(new SceneObject("Ground")).AddComponent(new NavSurface { Radius = radius });
    }

    public World World { get; } = new(new WorldOptions { RethrowExceptions = true });

    public NavigationWorld Nav => World.Navigation;

    public NavSurface Ground { get; }

    public NavObstacle Box(Vector3 position, float sizeX, float sizeZ, float yaw = 0f, string name = "box")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathX.YawRotation(yaw);
        var obstacle = obj.AddComponent(new NavObstacle { Size = new Vector3(sizeX, 1f, sizeZ) });
        World.Add(obj);
        return obstacle;
    }

    public NavObstacle Circle(Vector3 position, float radius, string name = "circle")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var obstacle = obj.AddComponent(new NavObstacle { Shape = NavObstacleShape.Circle, Radius = radius });
        World.Add(obj);
        return obstacle;
    }

    public NavAgent Agent(Vector3 position, float speed = 3f)
    {
        var obj = new SceneObject("agent");
        obj.Transform.Position = position;
        var agent = obj.AddComponent(new NavAgent { Speed = speed });
        World.Add(obj);
        return agent;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>Ticks until the agent stands still with a path (arrived), at most <paramref name="seconds"/>.</summary>
    public void UntilArrived(NavAgent agent, float seconds = 30f)
    {
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            // Ticks before testing, so at least one frame passes even if the agent is already in
            // range. The default 30 s come to about 1800 frames.
            Tick();
            if (agent.RemainingDistance <= agent.StoppingDistance + 1e-4f) return;
        }

        Assert.Fail($"The agent did not arrive within {seconds} s; {agent.RemainingDistance} left.");
    }

    /// <summary>Every point along the path (sampled finely) stands on walkable ground.</summary>
    public void AssertWalkable(NavPath path)
    {
        Assert.True(path.Count >= 2, "A path has a start and an end.");
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            // A segment 1 long gets about 20 steps, with both ends sampled too. The minimum of 1
            // keeps a very short segment from dividing by zero.
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                Assert.True(Nav.IsWalkable(p), $"Path point {p} (segment {i}) is not walkable.");
            }
        }
    }

    public void Dispose() => World.Dispose();
}
