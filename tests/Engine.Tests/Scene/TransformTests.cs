/*
 * Checks how transforms combine with their parents, what reparenting keeps or changes, and the
 * rotation helpers in MathX. The expected numbers are worked out by hand and compared within a
 * small tolerance through AssertNear from LifecycleTests. A world is needed just where activity or
 * the list of roots matters; placement alone works on objects that were never added to one.
 */
using System.Numerics;
using Domeworks.Engine;
using static Domeworks.Engine.Tests.Scene.LifecycleTests;

namespace Domeworks.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void World_placement_composes_scale_rotation_and_translation()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalRotation = MathX.YawRotation(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to +X; scale 2 doubles the offset.
        AssertNear(new Vector3(7, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.LocalPosition = new Vector3(0, 1, 0);
        AssertNear(new Vector3(2, 1, 0), child.Transform.Position); // cache follows the parent's change
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_not_to()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(3, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 10);
        b.Transform.LocalRotation = MathX.YawRotation(180);
        b.Transform.LocalScale = new Vector3(2, 1, 1);
        var c = new SceneObject("c", a);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        _world.Add(a);
        _world.Add(b);

        // c stands at x = 3 + 1 = 4 in the world and must stay there. Under b, which is turned by
        // 180 degrees, moved by 10 along Z and stretched by 2 along X, that takes a local position
        // of (-2, 0, 10).
        c.Transform.SetParent(b.Transform);
        AssertNear(new Vector3(4, 0, 0), c.Transform.Position);
        // A quaternion and its negative are the same rotation, so a dot product near -1 is as good
        // as one near 1.
        Assert.True(Quaternion.Dot(Quaternion.Identity, c.Transform.Rotation) is > 0.9999f or < -0.9999f);
        AssertNear(Vector3.One, c.Transform.LossyScale);

        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Assert.Same(a.Transform, c.Transform.Parent);
        // The child lists must follow the move: c appears once under a and no longer under b.
        Assert.Single(a.Transform.Children);
        Assert.Empty(b.Transform.Children);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var thing = new SceneObject("thing");
        _world.Add(hidden);
        _world.Add(thing);

        // Leaves the object's own switch on, which is why it is active again as soon as it returns
        // to the top level. Its place among the roots follows the parent in the same way.
        thing.Transform.SetParent(hidden.Transform);
        Assert.False(thing.ActiveInHierarchy);
        Assert.DoesNotContain(thing, _world.Roots);
        thing.Transform.SetParent(null);
        Assert.True(thing.ActiveInHierarchy);
        Assert.Contains(thing, _world.Roots);
    }

    [Fact]
    public void A_cycle_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // b is already a child of a, so this would make a its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        var back = MathX.FromEuler(MathX.ToEuler(q));
        // Compares rotations and not angles, since different angle triples can describe the same
        // rotation; the absolute value accepts either sign of the quaternion.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        // The target lies at (0, 0, -6) from the object, so forward must be -Z.
        o.Transform.LookAt(new Vector3(1, 0, -5));
        AssertNear(-Vector3.UnitZ, o.Transform.Forward);
        AssertNear(Vector3.UnitY, o.Transform.Up);
    }
}
