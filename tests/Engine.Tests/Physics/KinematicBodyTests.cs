/*
 * Throws single bodies around a scene that holds no colliders and checks flight, landing, gravity
 * and the kinematic switch. Each test gets its own scene, places bodies in it, pushes them with an
 * impulse or a direct move, and runs fixed steps until the outcome can be read from position,
 * velocity and InFlight. Time passes only through Step, so durations are counted in steps of 0.02
 * s.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

public sealed class KinematicBodyTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private KinematicBody Body(Vector3 position) => _scene.Object("body", position).AddComponent<KinematicBody>();

    [Fact]
    public void An_impulse_flies_a_ballistic_arc_and_stops_on_the_ground()
    {
        var body = Body(new(0, 0, 0));
        var landings = 0;
        body.Landed += _ => landings++;
        _scene.Step();

        body.AddImpulse(new(2f, 5f, 0f));
        Assert.True(body.InFlight);
        var apex = 0f;
        var steps = 0;
        // The cap keeps a body that never lands from hanging the run: 500 steps are 10 s, which
        // then fails the duration range below.
        while (body.InFlight && steps < 500)
        {
            _scene.Step();
            apex = MathF.Max(apex, body.Transform.Position.Y);
            steps++;
        }

        // v²/2g = 1.27 high and 2v/g = 1.02 s long, within a step or two of integration error.
        Assert.InRange(apex, 1.15f, 1.35f);
        Assert.InRange(steps * 0.02f, 0.96f, 1.08f);
        // Compared without a tolerance: landing has to put the body on height 0 exactly, not
        // merely close to it.
        Assert.Equal(0f, body.Transform.Position.Y);
        Assert.InRange(body.Transform.Position.X, 1.9f, 2.2f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(1, landings);

        // Twenty more steps must neither move the body nor raise Landed again.
        var rest = body.Transform.Position;
        for (var i = 0; i < 20; i++) _scene.Step();
        Assert.Equal(rest, body.Transform.Position);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void Gravity_is_configurable_and_can_be_switched_off()
    {
        _scene.Physics.Gravity = new(0f, -20f, 0f);
        var heavy = Body(Vector3.Zero);
        var floating = Body(new(0, 2, 0));
        floating.UseGravity = false;
        _scene.Step();

        heavy.AddImpulse(new(0, 5, 0));
        floating.AddImpulse(new(1, 0, 0));
        for (var i = 0; i < 30; i++) _scene.Step();

        // 2v/g = 0.5 s: long down by 0.6 s under the stronger pull.
        Assert.False(heavy.InFlight);
        Assert.Equal(0f, heavy.Transform.Position.Y);
        Assert.True(floating.InFlight);
        // Thirty steps at 1 unit per second give x = 0.6, and y stays at 2 without gravity. The
        // tolerance absorbs the rounding summed over the steps.
        OverlapSphereTests.AssertNear(new Vector3(0.6f, 2f, 0f), floating.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_ignores_impulses_and_keeps_zero_velocities()
    {
        var body = Body(new(0, 3, 0));
        body.IsKinematic = true;
        _scene.Step();

        body.AddImpulse(new(1, 1, 1));
        // A velocity set directly must be dropped just like the impulse above.
        body.Velocity = new(4, 0, 0);
        _scene.Step();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(body.InFlight);
        Assert.Equal(new Vector3(0, 3, 0), body.Transform.Position);

        // Turning kinematic mid-flight stops the body where it is.
        body.IsKinematic = false;
        body.AddImpulse(new(0, 2, 0));
        _scene.Step();
        body.IsKinematic = true;
        // Read after the switch and before the next step, so any leftover motion would show as a
        // difference.
        var there = body.Transform.Position;
        _scene.Step();
        Assert.Equal(there, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Move_position_places_at_once_and_zeroing_stops_a_flight_in_the_air()
    {
        var body = Body(Vector3.Zero);
        body.MovePosition(new(3, 4, 5));
        // No step has run since the move, so the new position cannot come from the simulation.
        Assert.Equal(new Vector3(3, 4, 5), body.Transform.Position);

        _scene.Step();
        body.AddImpulse(new(0, 1, 0));
        _scene.Step();
        body.ZeroVelocities();
        var there = body.Transform.Position;
        for (var i = 0; i < 10; i++) _scene.Step();
        Assert.Equal(there, body.Transform.Position);
        // Above the starting height of 4, so the impulse did lift the body before it was stopped.
        Assert.True(there.Y > 4f);
    }
}
