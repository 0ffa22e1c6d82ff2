/*
 * Checks which colliders a sphere query returns, in what order, and how bounds and closest points
 * follow a collider's transform. Each test fills its own scene, queries it and compares the names
 * joined by commas, so one string covers both membership and order. Several tests query, change a
 * collider and query again, which shows whether the lookup keeps up with moves, switches, resizes
 * and new parents. The shape table feeds one theory that builds a single collider per case.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

public sealed class OverlapSphereTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Build is a delegate so that a case creates its collider in the scene of the running test.
    /// Name is also the lookup key and has to be unique, since the search takes the first match.
    /// </summary>
    private sealed record ShapeCase(string Name, Func<PhysicsScene, Collider> Build, Vector3 Query, float Radius, bool Hit);

    /// <summary>
    /// Most cases come in pairs on either side of a limit. Two spheres of radius 1 touch at
    /// distance 2, so 1.9 hits and 2.1 misses. A box of size 2 has its face at 1 and, turned by 45
    /// degrees, its corner at 1.414; a query at 1.8 with radius 0.45 reaches in to 1.35, so it hits
    /// only the turned box. The cylinder's rim point (1, 1, 0) lies 0.424 from (1.3, 1.3, 0), so
    /// radius 0.45 hits and 0.4 misses.
    /// </summary>
    private static readonly ShapeCase[] ShapeCases =
    [
        new("sphere reached", s => s.Sphere("c", Vector3.Zero, 1f), new(1.9f, 0, 0), 1f, true),
        new("sphere missed", s => s.Sphere("c", Vector3.Zero, 1f), new(2.1f, 0, 0), 1f, false),
        new("sphere offset centre", s => WithCenter(s.Sphere("c", Vector3.Zero, 1f), new(5, 0, 0)), new(6.9f, 0, 0), 1f, true),
        new("sphere scaled by largest axis", s => Scaled(s.Sphere("c", Vector3.Zero, 1f), new(1, 3, 1)), new(3.9f, 0, 0), 1f, true),
        new("box face", s => s.Box("c", Vector3.Zero, new(2, 2, 2)), new(1.4f, 0, 0), 0.5f, true),
        new("box unrotated misses its corner diagonal", s => s.Box("c", Vector3.Zero, new(2, 2, 2)), new(1.8f, 0, 0), 0.45f, false),
        new("box turned 45 reaches with its corner", s => s.Box("c", Vector3.Zero, new(2, 2, 2), 45f), new(1.8f, 0, 0), 0.45f, true),
        new("box unrotated corner", s => s.Box("c", Vector3.Zero, new(2, 2, 2)), new(1.2f, 0, 1.2f), 0.3f, true),
        new("box turned 45 leaves the old corner", s => s.Box("c", Vector3.Zero, new(2, 2, 2), 45f), new(1.2f, 0, 1.2f), 0.3f, false),
        new("long box turned 90 lies along z", s => s.Box("c", Vector3.Zero, new(4, 1, 1), 90f), new(0, 0, 2.4f), 0.5f, true),
        new("long box turned 90 no longer along x", s => s.Box("c", Vector3.Zero, new(4, 1, 1), 90f), new(2.4f, 0, 0), 0.5f, false),
        new("box scaled per axis", s => Scaled(s.Box("c", Vector3.Zero, new(1, 1, 1)), new(4, 1, 1)), new(2.4f, 0, 0), 0.5f, true),
        new("cylinder side", s => s.Cylinder("c", Vector3.Zero, 1f, 2f), new(1.4f, 0, 0), 0.5f, true),
        new("cylinder beyond side", s => s.Cylinder("c", Vector3.Zero, 1f, 2f), new(1.6f, 0, 0), 0.5f, false),
        new("cylinder top", s => s.Cylinder("c", Vector3.Zero, 1f, 2f), new(0, 1.4f, 0), 0.5f, true),
        new("cylinder above its height", s => s.Cylinder("c", Vector3.Zero, 1f, 2f), new(0, 1.6f, 0), 0.5f, false),
        new("cylinder rim", s => s.Cylinder("c", Vector3.Zero, 1f, 2f), new(1.3f, 1.3f, 0), 0.45f, true),
        new("cylinder past the rim", s => s.Cylinder("c", Vector3.Zero, 1f, 2f), new(1.3f, 1.3f, 0), 0.4f, false),
        new("cylinder stays upright when turned", s => Tilted(s.Cylinder("c", Vector3.Zero, 0.5f, 4f)), new(0, 0, 1.5f), 0.2f, false),
        new("turned cylinder keeps its height", s => Tilted(s.Cylinder("c", Vector3.Zero, 0.5f, 4f)), new(0, 1.8f, 0), 0.2f, true),
        new("cylinder radius scales by larger of x and z", s => Scaled(s.Cylinder("c", Vector3.Zero, 0.5f, 1f), new(2, 1, 3)), new(0, 0, 1.9f), 0.5f, true),
        new("cylinder height scales by y", s => Scaled(s.Cylinder("c", Vector3.Zero, 0.5f, 1f), new(3, 1, 1)), new(0, 0.9f, 0), 0.3f, false),
    ];

    /// <summary>
    /// Hands out names only: the member is public while ShapeCase is private, so the cases
    /// themselves could not appear in its type.
    /// </summary>
    public static TheoryData<string> ShapeCaseNames => new(ShapeCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ShapeCaseNames))]
    public void Overlap_follows_the_shape(string name)
    {
        // The names come from this same array, so the search finds a case and the null-forgiving
        // mark holds.
        var c = Array.Find(ShapeCases, x => x.Name == name)!;
        c.Build(_scene);
        Assert.Equal(c.Hit ? "c" : "", _scene.Overlap(c.Query, c.Radius));
    }

    [Fact]
    public void Bounds_and_closest_point_follow_rotation_scale_and_offset()
    {
        var box = _scene.Box("box", new(10, 0, 0), new(2, 2, 2), 45f);
        // Half the box's edge is 1, so after a turn of 45 degrees its corners lie on the x and z
        // axes at a distance of √2.
        var r2 = MathF.Sqrt(2f);
        AssertNear(new Vector3(10 - r2, -1, -r2), box.Bounds.Min);
        AssertNear(new Vector3(10 + r2, 1, r2), box.Bounds.Max);
        AssertNear(new Vector3(10 + r2, 0, 0), box.ClosestPoint(new(20, 0, 0)));
        // A point inside the box is its own closest point.
        AssertNear(new Vector3(10.5f, 0.5f, 0), box.ClosestPoint(new(10.5f, 0.5f, 0)));

        // Half the height, 1, is doubled by the y scale, so the cylinder spans 3 to 7 around y =
        // 5. The tilt must change nothing, because the shape stays upright.
        var cylinder = Tilted(Scaled(_scene.Cylinder("cyl", new(0, 5, 0), 1f, 2f), new(1, 2, 1)));
        AssertNear(new Vector3(-1, 3, -1), cylinder.Bounds.Min);
        AssertNear(new Vector3(1, 7, 1), cylinder.Bounds.Max);
        // The query lies beyond both the side and the top, so the answer is clamped to the rim.
        AssertNear(new Vector3(1, 7, 0), cylinder.ClosestPoint(new(5, 9, 0)));

        // The offset puts the sphere's real centre at (0, 1, 10), and both results are measured
        // from there.
        var sphere = WithCenter(_scene.Sphere("sphere", new(0, 0, 10), 1f), new(0, 1, 0));
        AssertNear(new Vector3(-1, 0, 9), sphere.Bounds.Min);
        AssertNear(new Vector3(0, 1, 9), sphere.ClosestPoint(new(0, 1, 0)));
    }

    [Fact]
    public void Results_come_in_registration_order_whatever_the_cells()
    {
        // Registered east to west and back, so cell order and registration order disagree.
        _scene.Sphere("a", new(13, 0, 0), 0.5f);
        _scene.Sphere("b", new(-13, 0, -9), 0.5f);
        _scene.Box("wide", new(0, 0, 0), new(30, 1, 1));
        _scene.Sphere("c", new(1, 0, 1), 0.5f);
        _scene.Box("huge", new(0, -1, 0), new(5000, 1, 5000));
        var d = _scene.Sphere("d", new(-5, 0, 9), 0.5f);
        Assert.Equal("a,b,wide,c,huge,d", _scene.Overlap(Vector3.Zero, 20f));

        // Moving, switching off and on, and re-bucketing keep each collider's place; a newcomer goes last.
        var a = _scene.World.Roots[0];
        // The new place is 19.8 from the origin, still within the query radius of 20, but on the
        // other side of the scene.
        a.Transform.Position = new(-14, 0, 14);
        d.Enabled = false;
        // Querying while d is off makes the lookup work without it, so switching it back on has to
        // restore its place rather than append it.
        _scene.Overlap(Vector3.Zero, 20f);
        d.Enabled = true;
        // Changed with colliders already placed, so they have to be sorted into cells of the new
        // size.
        _scene.Physics.CellSize = 1.5f;
        _scene.Sphere("e", new(0, 0, -1), 0.5f);
        Assert.Equal("a,b,wide,c,huge,d,e", _scene.Overlap(Vector3.Zero, 20f));
    }

    [Fact]
    public void Masks_and_triggers_filter_the_results()
    {
        // All four spheres coincide, so only layer and trigger flag can tell them apart.
        _scene.Sphere("l0", Vector3.Zero, 1f);
        _scene.Sphere("l3", Vector3.Zero, 1f, layer: 3);
        _scene.Sphere("l5-trigger", Vector3.Zero, 1f, layer: 5, trigger: true);
        _scene.Sphere("l31", Vector3.Zero, 1f, layer: 31);

        Assert.Equal("l0,l3,l5-trigger,l31", _scene.Overlap(Vector3.Zero, 1f));
        Assert.Equal("l3,l5-trigger", _scene.Overlap(Vector3.Zero, 1f, LayerMask.Of(3, 5)));
        // The mask still admits layer 5; the trigger flag alone removes that collider.
        Assert.Equal("l3", _scene.Overlap(Vector3.Zero, 1f, LayerMask.Of(3, 5), includeTriggers: false));
        Assert.Equal("l31", _scene.Overlap(Vector3.Zero, 1f, LayerMask.Of(31)));
        Assert.Equal("", _scene.Overlap(Vector3.Zero, 1f, LayerMask.Nothing));

        // A layer changed after registration is read at query time.
        _scene.World.Roots[0].Layer = 3;
        // The first root is l0, which now matches the mask for layer 3 without being registered
        // again.
        Assert.Equal("l0,l3", _scene.Overlap(Vector3.Zero, 1f, LayerMask.Of(3)));
    }

    [Fact]
    public void Layer_mask_helpers()
    {
        Assert.Equal((1 << 3) | (1 << 5), LayerMask.Of(3, 5));
        // Layers outside 0 to 31 add no bit. A plain C# shift would wrap them: 1 << 40 equals 1 <<
        // 8, and 1 << -1 equals 1 << 31.
        Assert.Equal(1 << 2, LayerMask.Of(2, 40, -1));
        Assert.True(LayerMask.Contains(LayerMask.Of(3, 5), 5));
        Assert.False(LayerMask.Contains(LayerMask.Of(3, 5), 4));
        Assert.True(LayerMask.Contains(LayerMask.Everything, 31));
        // A wrapped shift would test bit 0 here and answer true, so the range has to be checked
        // first.
        Assert.False(LayerMask.Contains(LayerMask.Everything, 32));
        Assert.False(LayerMask.Contains(LayerMask.Everything, -1));
    }

    [Fact]
    public void Only_enabled_colliders_on_live_active_objects_are_found()
    {
        _scene.Sphere("live", Vector3.Zero, 1f);
        var disabled = _scene.Sphere("disabled", Vector3.Zero, 1f);
        var inactive = _scene.Sphere("inactive", Vector3.Zero, 1f);
        var parent = _scene.Object("parent", Vector3.Zero);
        // Has no switch of its own touched later; it drops out and returns through its parent.
        var child = _scene.Object("child", Vector3.Zero, parent).AddComponent<SphereCollider>();
        var destroyed = _scene.Sphere("destroyed", Vector3.Zero, 1f);
        var removed = _scene.Sphere("removed", Vector3.Zero, 1f);
        // Belongs to no world, so it must be missing even from the first result.
        new SceneObject("never added").AddComponent<SphereCollider>();
        Assert.Equal("live,disabled,inactive,child,destroyed,removed", _scene.Overlap(Vector3.Zero, 1f));

        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        parent.SetActive(false);
        // One case destroys the whole object, the next only the collider on it.
        Component.Destroy(destroyed.SceneObject);
        Component.Destroy(removed);
        // Still before the end of the frame: destruction already counts.
        Assert.Equal("live", _scene.Overlap(Vector3.Zero, 1f));
        // Disabled and inactive colliders leave the count as well, not just the destroyed ones.
        Assert.Equal(1, _scene.Physics.ColliderCount);
        _scene.Step();
        Assert.Equal("live", _scene.Overlap(Vector3.Zero, 1f));

        disabled.Enabled = true;
        inactive.SceneObject.SetActive(true);
        parent.SetActive(true);
        // The three that were only switched off return in their old order, while the destroyed
        // ones stay away.
        Assert.Equal("live,disabled,inactive,child", _scene.Overlap(Vector3.Zero, 1f));
    }

    [Fact]
    public void A_full_buffer_holds_the_first_colliders_in_order()
    {
        // Registration order runs against the cells' order on x.
        for (var i = 0; i < 6; i++) _scene.Sphere($"s{i}", new(20 - i * 8, 0, 0), 1f);
        var buffer = new Collider[3];

        // All six spheres are in reach, but the buffer holds three. The first registered win, not
        // the nearest: s0 at x = 20 is kept while s3 at x = -4 is left out.
        var n = _scene.Physics.OverlapSphere(Vector3.Zero, 30f, LayerMask.Everything, buffer);

        Assert.Equal(3, n);
        Assert.Equal("s0,s1,s2", PhysicsScene.Names(buffer, n));
        // An empty buffer is allowed and gives 0, although there are hits.
        Assert.Equal(0, _scene.Physics.OverlapSphere(Vector3.Zero, 30f, LayerMask.Everything, []));
    }

    [Fact]
    public void A_collider_is_found_where_it_went_not_where_it_was()
    {
        var mover = _scene.Sphere("mover", new(1, 0, 1), 0.5f);
        // Has no collider itself, so the box below it must notice a move made on another object's
        // transform.
        var parent = _scene.Object("parent", new(-1, 0, -1));
        var carried = _scene.Object("carried", Vector3.Zero, parent).AddComponent<BoxCollider>();
        var grower = _scene.Sphere("grower", new(3.9f, 0, 20), 0.05f);
        // This query runs before the moves, so the lookup has already seen the old positions and
        // could return stale ones.
        Assert.Equal("mover", _scene.Overlap(new(1, 0, 1), 0.1f));

        mover.Transform.Position = new(30, 0, -25);
        parent.Transform.Position = new(-40, 0, 37);
        // The edge moves from x = 3.95 to 6.9 while the centre stays put, so a change of size
        // alone must update the lookup.
        grower.Radius = 3f;

        Assert.Equal("", _scene.Overlap(new(1, 0, 1), 0.1f));
        Assert.Equal("mover", _scene.Overlap(new(30, 0, -25), 0.1f));
        Assert.Equal("", _scene.Overlap(new(-1, 0, -1), 0.1f));
        Assert.Equal("carried", _scene.Overlap(new(-40, 0, 37), 0.1f));
        // The grown sphere now reaches into the next cell east.
        Assert.Equal("grower", _scene.Overlap(new(6.5f, 0, 20), 0.3f));

        // Through the static facade on the current world, and far beyond where the grid began.
        mover.SceneObject.AddComponent<KinematicBody>().MovePosition(new(900, 0, 900));
        var results = new Collider[4];
        Assert.Equal(1, Engine.Physics.OverlapSphere(new(900, 0, 900), 0.1f, LayerMask.Everything, results));
        Assert.Same(mover, results[0]);

        // Moved again after a query, and carried away while switched off.
        mover.Transform.Position = new(12, 0, -25);
        // The parent moves while the box is off, so the box has to take up its current position
        // when it is switched on again.
        carried.Enabled = false;
        parent.Transform.Position = new(-60, 0, 37);
        carried.Enabled = true;
        Assert.Equal("", _scene.Overlap(new(900, 0, 900), 0.1f));
        Assert.Equal("mover", _scene.Overlap(new(12, 0, -25), 0.1f));
        Assert.Equal("carried", _scene.Overlap(new(-60, 0, 37), 0.1f));

        // Handed to another parent, it follows that one.
        carried.Transform.SetParent(mover.Transform, worldPositionStays: false);
        // The box keeps its local position of zero under the new parent, so it ends up at the
        // mover's centre and one small query finds both.
        mover.Transform.Position = new(20, 0, 20);
        Assert.Equal("", _scene.Overlap(new(-60, 0, 37), 0.1f));
        Assert.Equal("mover,carried", _scene.Overlap(new(20, 0, 20), 0.1f));
    }

    /// <summary>
    /// This helper and the two after it return the collider they changed, with its concrete type,
    /// so a shape case fits in one expression.
    /// </summary>
    private static T WithCenter<T>(T c, Vector3 center) where T : Collider
    {
        c.Center = center;
        return c;
    }

    private static T Scaled<T>(T c, Vector3 scale) where T : Collider
    {
        c.Transform.LocalScale = scale;
        return c;
    }

    /// <summary>
    /// A quarter turn about x would lay the cylinder's axis along z if the shape followed the
    /// rotation.
    /// </summary>
    private static T Tilted<T>(T c) where T : Collider
    {
        c.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        return c;
    }

    /// <summary>
    /// Limits the distance between the two points, not each component alone. The default suits
    /// single calculations; callers that sum over many steps pass a wider one.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
