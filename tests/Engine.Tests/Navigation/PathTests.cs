/*
 * Plans paths directly through the navigation world, with no agent or tick, and checks their
 * shape. Tests carve obstacles into a disc of radius 20, call CalculatePath with _path as the
 * result, then inspect its ends, corner count and length, using AssertWalkable to sample the
 * segments in between. Length bounds tell a route round an obstacle from one through it. A refused
 * request returns false and leaves the path empty.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Navigation;

/// <summary>Paths over the walkable disc: around carved footprints, straightened, snapped, or refused.</summary>
public sealed class PathTests : IDisposable
{
    private readonly NavScene _scene = new(radius: 20f);
    private readonly NavPath _path = new();

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string> Blockers => new() { "box", "turned box", "circle" };

    /// <summary>
    /// Puts one obstacle at the origin, across the line between the test's two ends; any name but
    /// the two boxes gives the circle.
    /// </summary>
    private void Block(string kind)
    {
        switch (kind)
        {
            case "box": _scene.Box(Vector3.Zero, 3f, 8f); break;
            case "turned box": _scene.Box(Vector3.Zero, 2f, 8f, yaw: 30f); break;
            default: _scene.Circle(Vector3.Zero, 3f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_path_goes_around_a_carved_footprint_and_never_enters_it(string kind)
    {
        Block(kind);
        var from = new Vector3(-8f, 0f, 0.3f);
        var to = new Vector3(8f, 0f, -0.2f);

        Assert.False(_scene.Nav.IsWalkable(Vector3.Zero));
        Assert.True(_scene.Nav.CalculatePath(from, to, _path));

        Assert.Equal(from, _path.Start);
        Assert.Equal(to, _path.End);
        _scene.AssertWalkable(_path);
        Assert.True(_path.Count >= 3, "The way bends around the obstacle.");
        // The straight line is about 16.01 and the shortest way round the 3 by 8 box about 18.2,
        // so the bounds of 16.2 and 24 leave room on both sides.
        Assert.True(_path.Length > 16.2f, $"Longer than the straight line: {_path.Length}.");
        // Smoothed: no zigzag of grid steps, only a few corners, and not much longer than the way round.
        Assert.True(_path.Count <= 6, $"{_path.Count} corners.");
        Assert.True(_path.Length < 24f, $"Too long: {_path.Length}.");
    }

    [Fact]
    public void Across_open_ground_the_path_is_the_straight_line()
    {
        var from = new Vector3(-12.3f, 0f, -4.1f);
        var to = new Vector3(10.7f, 0f, 9.9f);

        // The ends differ by 23 in x and 14 in z, neither along an axis nor diagonal, so an
        // unsmoothed grid route would have corners; two points mean there are none.
        Assert.True(_scene.Nav.CalculatePath(from, to, _path));

        Assert.Equal(2, _path.Count);
        Assert.Equal(Vector3.Distance(from, to), _path.Length, 3);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_moves_to_the_nearest_walkable_point()
    {
        _scene.Box(new Vector3(5f, 0f, 0f), 2f, 2f);

        Assert.True(_scene.Nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5.6f, 0f, 0.1f), _path));

        // The box spans x 4..6; the nearest free ground to x 5.6 is just past its right edge.
        var end = _path.End;
        Assert.True(_scene.Nav.IsWalkable(end));
        Assert.InRange(end.X, 6f, 6.05f);
        // Snapping goes straight across the edge, so z is kept. The start is left of the box and
        // the end right of it, so the path also has to come round.
        Assert.Equal(0.1f, end.Z, 3);
        _scene.AssertWalkable(_path);
    }

    /// <summary>
    /// The first two rows rely on the pen built in the test; the other two fail on distance, with
    /// one end 20 or 10 beyond the rim.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Unreachable => new()
    {
        { "goal enclosed", new Vector3(-10f, 0f, 0f), new Vector3(8f, 0f, 8f) },
        { "start enclosed", new Vector3(8f, 0f, 8f), new Vector3(-10f, 0f, 0f) },
        { "goal far off the disc", new Vector3(0f, 0f, 0f), new Vector3(40f, 0f, 0f) },
        { "start off the disc", new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void No_path_when_a_wall_closes_one_end_in_or_an_end_lies_off_the_disc(string why, Vector3 from, Vector3 to)
    {
        // A walled pen around (8, 8), wider than the snapping distance, so the inside is walkable but shut in.
        _scene.Box(new Vector3(8f, 0f, 4f), 9f, 1f);
        _scene.Box(new Vector3(8f, 0f, 12f), 9f, 1f);
        _scene.Box(new Vector3(4f, 0f, 8f), 1f, 9f);
        _scene.Box(new Vector3(12f, 0f, 8f), 1f, 9f);
        // Guards the setup: if the inside were not walkable, the refusal would not prove that the
        // pen is closed.
        Assert.True(_scene.Nav.IsWalkable(new Vector3(8f, 0f, 8f)), why);

        Assert.False(_scene.Nav.CalculatePath(from, to, _path), why);
        Assert.True(_path.IsEmpty, why);
    }

    [Fact]
    public void Without_walkable_ground_nothing_is_found()
    {
        _scene.Ground.SceneObject.SetActive(false);

        Assert.False(_scene.Nav.HasSurface);
        Assert.False(_scene.Nav.CalculatePath(Vector3.Zero, Vector3.UnitX, _path));
        Assert.False(_scene.Nav.SamplePosition(Vector3.Zero, 5f, out _));
    }

    [Fact]
    public void A_path_never_squeezes_between_two_diagonal_blocks()
    {
        // Two blocks meeting at one corner at the origin: the diagonal gap between them is closed.
        _scene.Box(new Vector3(-1f, 0f, 1f), 2f, 2f);
        _scene.Box(new Vector3(1f, 0f, -1f), 2f, 2f);

        Assert.True(_scene.Nav.CalculatePath(new Vector3(-1.5f, 0f, -1.5f), new Vector3(1.5f, 0f, 1.5f), _path));

        _scene.AssertWalkable(_path);
        // The straight line through the corner is about 4.24, while going round either block takes
        // about 7.2, so 6 separates the two.
        Assert.True(_path.Length > 6f, $"It went through the corner: {_path.Length}.");
    }

    [Fact]
    public void Planning_paths_after_warm_up_allocates_nothing()
    {
        _scene.Box(new Vector3(0f, 0f, 0f), 3f, 10f);
        _scene.Circle(new Vector3(6f, 0f, 6f), 2f);
        // Round a wall, into a circle's middle (snapped out of it), and back along the rim.
        var trips = new[]
        {
            (new Vector3(-15f, 0f, 1f), new Vector3(15f, 0f, -2f)),
            (new Vector3(15f, 0f, -2f), new Vector3(6f, 0f, 6f)),
            (new Vector3(3f, 0f, 8f), new Vector3(-3f, 0f, 17f)),
            (new Vector3(-3f, 0f, 17f), new Vector3(-15f, 0f, 1f)),
        };
        // One pass over the trips before measuring, so working buffers that grow on first use do
        // not count.
        foreach (var (from, to) in trips) _scene.Nav.CalculatePath(from, to, _path);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        for (var round = 0; round < 50; round++)
        {
            for (var i = 0; i < trips.Length; i++)
            {
                if (_scene.Nav.CalculatePath(trips[i].Item1, trips[i].Item2, _path)) found++;
                if (_scene.Nav.SamplePosition(trips[i].Item2, 4f, out _)) found++;
            }
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // 50 rounds of 4 trips with 2 calls each give 400, so each call succeeded and the zero
        // above does not come from early refusals.
        Assert.Equal(400, found);
    }
}
