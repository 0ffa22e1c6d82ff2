/*
 * Checks ray queries against spheres, boxes and cylinders placed in a physics scene. xUnit creates
 * a new instance of the class for each test case, so no collider carries over from one case to the
 * next. One theory runs a table of single-shape cases whose distances and normals are worked out
 * by hand. The facts cover which of several colliders wins, rays that start inside a collider, and
 * filling a result buffer.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Build takes the scene as an argument because the table is static while the scene belongs to
    /// one test instance. Distance is in world units along the ray, whatever the length of
    /// Direction.
    /// </summary>
    private sealed record RayCase(string Name, Func<PhysicsScene, Collider> Build, Vector3 Origin, Vector3 Direction, float Distance, Vector3 Normal);

    /// <summary>
    /// Sizes are full extents, so a 2-unit box at z = 10 has its near face at 9. The grazed sphere
    /// is hit 0.6 off its axis, where its depth is sqrt(1 - 0.36) = 0.8, giving 10 - 0.8 = 9.2. The
    /// turned box points an edge at the ray at 10 - sqrt(2), and its 45 degree face recedes by as
    /// much as x grows, so x = 0.3 adds 0.3.
    /// </summary>
    private static readonly RayCase[] RayCases =
    [
        new("sphere front", s => s.Sphere("c", new(0, 0, 10), 1f), Vector3.Zero, Vector3.UnitZ, 9f, -Vector3.UnitZ),
        new("sphere grazed off-centre", s => s.Sphere("c", new(0, 0, 10), 1f), new(0.6f, 0, 0), Vector3.UnitZ, 9.2f, new(0.6f, 0, -0.8f)),
        new("box face", s => s.Box("c", new(0, 0, 10), new(2, 2, 2)), Vector3.Zero, Vector3.UnitZ, 9f, -Vector3.UnitZ),
        new("box turned 45 meets a slanted face", s => s.Box("c", new(0, 0, 10), new(2, 2, 2), 45f), new(0.3f, 0, 0), Vector3.UnitZ, 10.3f - MathF.Sqrt(2f), new(MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f))),
        new("box from above, unnormalised direction", s => s.Box("c", new(3, 0, 3), new(2, 2, 2)), new(3, 10, 3), new(0, -5, 0), 9f, Vector3.UnitY),
        new("cylinder side", s => s.Cylinder("c", new(10, 0, 0), 1f, 2f), Vector3.Zero, Vector3.UnitX, 9f, -Vector3.UnitX),
        new("cylinder top cap", s => s.Cylinder("c", new(10, 0, 0), 1f, 2f), new(10.5f, 6, 0), -Vector3.UnitY, 5f, Vector3.UnitY),
        new("cylinder bottom cap", s => s.Cylinder("c", new(10, 5, 0), 1f, 2f), new(10, 0, 0.5f), Vector3.UnitY, 4f, -Vector3.UnitY),
        new("cylinder upright when turned", s => { var c = s.Cylinder("c", new(10, 0, 0), 1f, 2f); c.Transform.Rotation = MathX.FromEuler(0, 0, 90); return c; },
            new(10, 10, 0), -Vector3.UnitY, 9f, Vector3.UnitY),
    ];

    /// <summary>
    /// Only the names travel as theory data, and the test looks the case up again, so each name
    /// must be unique: a duplicate would run the first match twice.
    /// </summary>
    public static TheoryData<string> RayCaseNames => new(RayCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(RayCaseNames))]
    public void A_ray_meets_each_shape_where_its_surface_is(string name)
    {
        var c = Array.Find(RayCases, x => x.Name == name)!;
        var collider = c.Build(_scene);

        Assert.True(_scene.Physics.Raycast(c.Origin, c.Direction, 100f, LayerMask.Everything, false, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(c.Distance, hit.Distance, 3);
        OverlapSphereTests.AssertNear(c.Normal, hit.Normal, 1e-3f);
        // Direction is normalised before scaling by the distance: for the (0, -5, 0) ray from y =
        // 10, 9 units down ends at y = 1, the top of the box.
        OverlapSphereTests.AssertNear(c.Origin + Vector3.Normalize(c.Direction) * c.Distance, hit.Point, 1e-3f);
        // The same ray cut 0.01 short of the surface must miss, which pins the length limit as
        // well as the distance.
        Assert.False(_scene.Physics.Raycast(c.Origin, c.Direction, c.Distance - 0.01f, LayerMask.Everything, false, out _));
    }

    [Fact]
    public void The_nearest_hit_wins_within_length_mask_and_trigger_rules()
    {
        // The front faces along +Z lie at 4.5 for the trigger, 7.5 for near, 9.5 for the wall and
        // 29 for far; the checks below select among these.
        var trigger = _scene.Box("trigger", new(0, 0, 5), new(1, 1, 1), trigger: true);
        var wall = _scene.Box("wall", new(0, 0, 10), new(4, 4, 1), layer: 2);
        // Registered last but nearer than the wall, and many cells further along than the origin.
        var far = _scene.Sphere("far", new(0, 0, 30), 1f);
        _scene.Sphere("near", new(0, 0, 8), 0.5f);

        Assert.True(_scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, false, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);

        // Passing true leaves triggers out, so the box at 4.5 no longer hides the sphere behind
        // it.
        Assert.True(_scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, true, out hit));
        Assert.Equal("near", hit.Collider.Name);

        Assert.True(_scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Of(2), true, out hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(_scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Of(0), true, out hit));
        Assert.Equal("near", hit.Collider.Name);
        // With the trigger left out, the first surface is at 7.5, beyond a length of 7.
        Assert.False(_scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 7f, LayerMask.Everything, true, out _));
        Assert.False(_scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Of(5), false, out _));

        // From the far side the same line meets the far sphere first.
        Assert.True(Engine.Physics.Raycast(new(0, 0, 50), -Vector3.UnitZ, float.PositiveInfinity, LayerMask.Everything, false, out hit));
        Assert.Same(far, hit.Collider);
        // The far sphere ends at z = 31, so a ray coming down from 50 travels 19.
        Assert.Equal(19f, hit.Distance, 4);
        // A zero direction cannot be normalised; the query has to report a miss.
        Assert.False(_scene.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, LayerMask.Everything, false, out _));
    }

    [Fact]
    public void A_ray_from_inside_a_collider_passes_out_through_it()
    {
        // All three shapes contain the origin, so a ray starting there must ignore them and reach
        // the target.
        var own = _scene.Sphere("own", Vector3.Zero, 1f);
        _scene.Box("own box", Vector3.Zero, new(3, 3, 3));
        _scene.Cylinder("own cylinder", Vector3.Zero, 2f, 3f);
        _scene.Sphere("target", new(0, 0, 6), 1f);

        Assert.True(_scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, false, out var hit));
        Assert.Equal("target", hit.Collider.Name);
        Assert.False(own.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _));
        // The same sphere is hit when the ray starts outside: from z = -5 to its surface at -1 is
        // 4.
        Assert.True(own.Raycast(new(0, 0, -5), Vector3.UnitZ, 100f, out hit));
        Assert.Equal(4f, hit.Distance, 4);
    }

    [Fact]
    public void Raycast_all_returns_hits_nearest_first_as_many_as_fit()
    {
        // Registered far to near, spread over several cells.
        for (var z = 5; z >= 1; z--) _scene.Sphere($"s{z}", new(0, 0, z * 6f), 1f);
        _scene.Sphere("aside", new(5, 0, 12), 1f);
        var hits = new RaycastHit[8];

        // The return value is the number of entries written, so only the first n are read.
        // Surfaces lie at 6z - 1, and the sphere at x = 5 is too far off the line to count.
        var n = _scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, false, hits);
        Assert.Equal("s1,s2,s3,s4,s5", string.Join(",", hits.Take(n).Select(h => h.Collider.Name)));
        Assert.Equal([5f, 11f, 17f, 23f, 29f], hits.Take(n).Select(h => MathF.Round(h.Distance, 3)));

        var two = new RaycastHit[2];
        // A full buffer must keep the two nearest hits, not the first two registered, and the
        // count stops at its size.
        Assert.Equal(2, _scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, false, two));
        Assert.Equal("s1,s2", string.Join(",", two.Select(h => h.Collider.Name)));
        // A length of 18 takes in the hits at 5, 11 and 17 but not the one at 23.
        Assert.Equal(3, _scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 18f, LayerMask.Everything, false, hits));
    }
}
