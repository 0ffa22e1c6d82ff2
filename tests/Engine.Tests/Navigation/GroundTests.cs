/*
 * Checks which points of a disc count as walkable while obstacles carve it, and where
 * SamplePosition lands. Tests change an obstacle or the ground, then ask the navigation world:
 * placing, switching and destroying show at once, whereas a moved or scaled obstacle is picked up
 * by Tick. Points are mostly probed a little inside or outside an edge, so the answers do not hang
 * on exact boundary values.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Navigation;

/// <summary>The walkable disc, carving and uncarving, and the nearest-walkable-point search.</summary>
public sealed class GroundTests : IDisposable
{
    private readonly NavScene _scene = new(radius: 10f);

    public void Dispose() => _scene.Dispose();

    private bool Walkable(float x, float z) => _scene.Nav.IsWalkable(new Vector3(x, 0f, z));

    [Fact]
    public void The_disc_is_walkable_to_its_rim_and_not_beyond()
    {
        Assert.True(Walkable(0f, 0f));
        Assert.True(Walkable(9.7f, 0f));
        Assert.True(Walkable(0f, -9.7f));
        Assert.False(Walkable(10.3f, 0f));
        // Each coordinate is below 10 but the distance from the centre is about 10.6, which tells
        // a disc from a square.
        Assert.False(Walkable(7.5f, 7.5f));

        _scene.Ground.Radius = 12f;
        Assert.True(Walkable(10.3f, 0f));
    }

    [Fact]
    public void Carving_follows_the_obstacle_on_off_moved_and_destroyed()
    {
        var box = _scene.Box(new Vector3(2f, 0f, 2f), 2f, 2f);
        Assert.False(Walkable(2f, 2f));
        Assert.True(Walkable(3.2f, 2f), "Cells beyond the footprint stay free.");

        box.Carve = false;
        Assert.True(Walkable(2f, 2f));
        box.Carve = true;
        Assert.False(Walkable(2f, 2f));

        box.Enabled = false;
        Assert.True(Walkable(2f, 2f));
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.True(Walkable(2f, 2f));
        box.SceneObject.SetActive(true);
        Assert.False(Walkable(2f, 2f));

        // Moving is picked up once a frame.
        box.Transform.Position = new Vector3(-4f, 0f, 0f);
        _scene.Tick();
        Assert.True(Walkable(2f, 2f));
        Assert.False(Walkable(-4f, 0f));

        box.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        _scene.Tick();
        // The scale stretches the width from 2 to 6, so the footprint reaches from x -7 to -1 and
        // now takes in -6.5.
        Assert.False(Walkable(-6.5f, 0f));

        Component.Destroy(box.SceneObject);
        Assert.True(Walkable(-4f, 0f));
        Assert.Equal(0, _scene.Nav.CarvingObstacleCount);
    }

    [Fact]
    public void Overlapping_footprints_free_their_shared_cells_only_when_both_are_gone()
    {
        var a = _scene.Box(new Vector3(0f, 0f, 0f), 2f, 2f);
        var b = _scene.Circle(new Vector3(0.5f, 0f, 0f), 1f);

        a.Carve = false;
        Assert.False(Walkable(0.5f, 0f));
        // Lies in the box only, about 1.5 from the circle's centre, so it is freed first; the
        // point at x 0.5 is in both and waits for the circle.
        Assert.True(Walkable(-0.8f, 0.8f));
        b.Carve = false;
        Assert.True(Walkable(0.5f, 0f));
    }

    [Fact]
    public void Obstacles_carve_ground_laid_after_them_and_a_footprint_on_a_cell_line_leaves_the_next_cell_free()
    {
        // The ground is off while the box is added, so the carving has to show once the ground
        // comes back.
        _scene.Ground.SceneObject.SetActive(false);
        _scene.Box(new Vector3(1f, 0f, 1f), 2f, 2f);
        _scene.Ground.SceneObject.SetActive(true);

        // The box spans 0..2 on both axes, on cell lines.
        Assert.False(Walkable(0.25f, 0.25f));
        Assert.False(Walkable(1.75f, 1.75f));
        Assert.True(Walkable(-0.25f, 1f));
        Assert.True(Walkable(2.25f, 1f));
    }

    [Fact]
    public void Walkers_are_told_when_the_ground_changes()
    {
        var version = _scene.Nav.Version;
        var box = _scene.Box(Vector3.Zero, 1f, 1f);
        Assert.True(_scene.Nav.Version > version);

        version = _scene.Nav.Version;
        _scene.Tick(3);
        // Ticks in which nothing moves must leave the version alone, or comparing versions would
        // report a change when there was none.
        Assert.Equal(version, _scene.Nav.Version);

        box.Carve = false;
        Assert.True(_scene.Nav.Version > version);
    }

    /// <summary>
    /// The box in the test spans x 2..4 and z -1..1. From (3.4, 0.2) its right edge is 0.6 away and
    /// the next nearest 0.8; from (3.2, 0.2) the nearest is 0.8, over the 0.5 allowed, and a failed
    /// search hands back the point asked for. The first row is 2 above the ground with only 0.5
    /// allowed, so height does not count toward the distance.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3> Samples => new()
    {
        { "on open ground: the point itself, on the ground", new Vector3(1.3f, 2f, -2.2f), 0.5f, true, new Vector3(1.3f, 0f, -2.2f) },
        { "inside the box: out across its nearest edge", new Vector3(3.4f, 0f, 0.2f), 2f, true, new Vector3(4f, 0f, 0.2f) },
        { "inside the box but the edge is further than allowed", new Vector3(3.2f, 0f, 0.2f), 0.5f, false, new Vector3(3.2f, 0f, 0.2f) },
        { "just off the rim: back onto the disc", new Vector3(11f, 0f, 0f), 2f, true, new Vector3(9.75f, 0f, 0f) },
        { "far off the disc", new Vector3(30f, 0f, 0f), 5f, false, new Vector3(30f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_nearest_walkable_point_lies_within_the_distance_asked(string why, Vector3 point, float maxDistance, bool found, Vector3 expected)
    {
        _scene.Box(new Vector3(3f, 0f, 0f), 2f, 2f);

        Assert.Equal(found, _scene.Nav.SamplePosition(point, maxDistance, out var hit));

        Assert.True(MathF.Abs(expected.X - hit.X) < 0.3f && MathF.Abs(expected.Z - hit.Z) < 0.3f && MathF.Abs(expected.Y - hit.Y) < 1e-4f, $"{why}: {hit}");
        if (found) Assert.True(_scene.Nav.IsWalkable(hit), why);
    }

    [Fact]
    public void The_nearest_point_is_the_nearest_of_all_directions()
    {
        // A long wall: from just above its middle the way out is up, not along it.
        _scene.Box(Vector3.Zero, 8f, 2f);

        // The wall spans z -1..1, so the way up is 0.4, against 1.6 down and 3 to the right end; X
        // has to stay put.
        Assert.True(_scene.Nav.SamplePosition(new Vector3(1f, 0f, 0.6f), 3f, out var hit));

        Assert.Equal(1f, hit.X, 2);
        Assert.InRange(hit.Z, 1f, 1.01f);
    }
}
