/*
 * Checks how the astronaut walks, slows and jumps back around a dome of radius 6, and how game
 * events switch its steering. Tests usually set keys, let a frame turn them into a direction, then
 * use Place to choose the exact distance before measuring a single step. Lifting the finger or the
 * keys outside the rim starts a jump back, which holds the joystick off until the landing. Events
 * are raised straight on the bus, and their effect on the joystick is read without a tick in
 * between.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.MovementTests;

public sealed class MovementTests
{
    /// <summary>
    /// The rig places the astronaut on the −z side, so away from the centre is −z there and toward
    /// it is +z.
    /// </summary>
    private static readonly Vector3 Out = -Vector3.UnitZ;
    private static readonly Vector3 In = Vector3.UnitZ;

    private static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Range 10, speed 5 (the dome's edge is at 6; the astronaut stands on the −z side).
    public static TheoryData<string, float, Vector3, Key, float> Steps => new()
    {
        { "inside, walking out", -3f, Out, Key.S, 5f },
        { "inside next to the rim, walking out", -0.05f, Out, Key.S, 5f },
        { "2 beyond the edge, walking out", 2f, Out, Key.S, 4f },
        { "5 beyond the edge, walking back", 5f, In, Key.W, 5f },
        { "5 beyond the edge, walking along the rim", 5f, Vector3.UnitX, Key.D, 2.5f },
        { "8.9 beyond the edge, walking out", 8.9f, Out, Key.S, 0.55f },
    };

    /// <summary>
    /// Outside the edge the expected speed is 5 − 5 × beyond / 10: 2 beyond gives 4, 5 gives 2.5
    /// and 8.9 gives 0.55. Inside the dome, or walking back toward it, the full 5 remains.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Walking_outward_outside_the_dome_slows_down_in_proportion_to_the_way_beyond_the_edge(
        string where, float beyondEdge, Vector3 facing, Key key, float expectedSpeed)
    {
        using var rig = new MovementRig();
        rig.Keys(key);
        // This frame makes the key's direction live before the astronaut is placed, so the
        // measured step starts from exactly the distance under test.
        rig.Tick();
        rig.Place(beyondEdge, facing);

        var speed = rig.MeasureStep();

        AssertNear(expectedSpeed, speed);
        AssertNear(expectedSpeed, rig.Movement.CurrentSpeed);
        Assert.False(rig.Movement.IsJumpingBack, where);
        Assert.True(Vector3.Dot(rig.Astronaut.Transform.Forward, facing) > 0.999f, "the astronaut faces its way");
        // The animator gets the speed as a share of the full 5, so 4 units/s becomes 0.8.
        AssertNear(expectedSpeed / 5f, rig.Animator.GetFloat("movementSpeed"));
        Assert.True(rig.Animator.GetBool("move"));

        rig.Keys();
        rig.Tick(2);
        Assert.False(rig.Animator.GetBool("move"));
    }

    [Fact]
    public void Walking_straight_out_jumps_back_at_nine_tenths_of_the_range_and_ripples_the_glass_on_reentry()
    {
        using var rig = new MovementRig();
        rig.Place(0f, Out);
        rig.Keys(Key.S);
        rig.Tick();

        // Every step out runs at 5 − 5 / 10 × (way beyond the edge before the step).
        while (!rig.Movement.IsJumpingBack)
        {
            // Taken before the step, because the step's speed follows from where it starts. The
            // step that begins the jump is left out of the speed check.
            var passed = rig.DistanceFromCenter - MovementRig.DomeRadius;
            var speed = rig.MeasureStep();
            if (!rig.Movement.IsJumpingBack) AssertNear(MathF.Max(0f, 5f - 0.5f * passed), speed, 2e-3f);
            // Speed reaches zero only at 10, so without this limit a missing jump would leave the
            // loop creeping outward.
            Assert.True(passed < 9.05f, "walked past the jump-back point");
        }

        var passedAtJump = rig.Movement.DistanceFromDomeCenter - MovementRig.DomeRadius;
        Assert.InRange(passedAtJump, 9f, 9.02f);
        Assert.False(rig.Joystick.CanGetInput);
        // With a jump at 9 this is (0.75 + 9 + 0.5) / 10 = 1.025, so the ratio may exceed 1.
        AssertNear((0.75f + passedAtJump + 0.5f) / 10f, rig.Movement.LastPassedDistanceRatioBeforeJumpBack, 1e-4f);

        rig.RunUntil(() => !rig.Movement.IsJumpingBack, 4f, "the astronaut to land inside");
        Assert.True(rig.DistanceFromCenter <= MovementRig.DomeRadius);
        var material = rig.Dome.DomeMaterial!;
        Assert.Equal(new Vector4(rig.Position, 0f), material.GetVector("_RipplePosition"));
        // The force starts at ten times the ratio, about 10.25 here; the tolerance leaves room for
        // the fade that has already begun.
        AssertNear(10f * rig.Movement.LastPassedDistanceRatioBeforeJumpBack, material.GetFloat("_RippleForce"), 0.2f);
        Assert.True(rig.Joystick.CanGetInput);

        // The key held through the jump does not walk the astronaut out again: it needs a fresh press.
        var landed = rig.Position;
        rig.Tick(10);
        Assert.Equal(landed, rig.Position);
        // The frame with no key down is what makes the next S a fresh press.
        rig.Keys();
        rig.Tick();
        rig.Keys(Key.S);
        rig.Tick(3);
        Assert.NotEqual(landed, rig.Position);
    }

    /// <summary>
    /// The edge itself counts as outside: 0 still jumps, and only the row inside the rim leaves the
    /// astronaut where it is.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0f, true)]
    [InlineData(-0.1f, false)]
    public void Lifting_the_finger_on_or_outside_the_edge_jumps_back(float beyondEdge, bool jumps)
    {
        using var rig = new MovementRig();
        rig.Place(beyondEdge, Out);
        var before = rig.Position;
        // The ripple force before the tap, against which a new ripple, or none, is recognised.
        var idle = rig.Dome.RippleForce;

        rig.TapWithoutDragging();
        if (beyondEdge > 0f)
        {
            Assert.True(rig.Movement.IsJumpingBack);
            Assert.False(rig.Joystick.CanGetInput);
            rig.RunUntil(() => !rig.Movement.IsJumpingBack, 2f, "the landing");
        }

        // A jump from the rim is already home: it lands in the frame it starts, with its ripple.
        Assert.False(rig.Movement.IsJumpingBack);
        Assert.True(rig.Joystick.CanGetInput);
        Assert.True(rig.DistanceFromCenter <= MovementRig.DomeRadius);
        if (jumps)
        {
            Assert.True(rig.Dome.RippleForce > idle);
            // On the rim this is (0.75 + 0 + 0.5) / 10 = 0.125, and 0.1 beyond it 0.135.
            AssertNear((0.75f + beyondEdge + 0.5f) / 10f, rig.Movement.LastPassedDistanceRatioBeforeJumpBack, 1e-4f);
        }
        else
        {
            Assert.Equal((before, idle), (rig.Position, rig.Dome.RippleForce));
        }
    }

    [Fact]
    public void Without_the_automatic_jump_the_astronaut_stops_at_the_full_range_and_can_still_turn_back()
    {
        using var rig = new MovementRig(autoJumpBack: false);
        rig.Keys(Key.S);
        rig.Tick();
        // At 10 the slowdown takes the whole speed, 5 − 5 = 0. At 10.5 the same sum would be
        // −0.25, so the speed must stop at zero and not turn negative.
        foreach (var beyond in new[] { 10f, 10.5f })
        {
            rig.Place(beyond, Out);
            Assert.Equal(0f, rig.MeasureStep());
            Assert.Equal(0f, rig.Movement.CurrentSpeed);
        }

        Assert.False(rig.Movement.IsJumpingBack);

        rig.Keys(Key.W);
        rig.Tick();
        rig.Place(10f, Out);
        // The first step turns the astronaut while it still faces out; the next walks home at full speed.
        Assert.Equal(0f, rig.MeasureStep());
        AssertNear(5f, rig.MeasureStep());
    }

    [Fact]
    public void A_range_of_zero_holds_nothing_back_logs_once_and_never_makes_a_broken_position()
    {
        // The slowdown and the jump ratio both divide by the range, so zero has to be handled
        // apart from the formula.
        using var rig = new MovementRig(range: 0f);
        rig.Keys(Key.S);
        rig.Tick();
        rig.Place(3f, Out);

        for (var i = 0; i < 20; i++) AssertNear(5f, rig.MeasureStep());
        Assert.False(rig.Movement.IsJumpingBack);
        // More than twenty steps have run with the bad range, yet the message appears once.
        Assert.Equal(1, rig.World.Capture.Count(PlayerMovementController.InvalidMovementRangeMessage));

        // Letting go of the key outside is a lifted finger.
        rig.Keys();
        rig.Tick();
        Assert.True(rig.Movement.IsJumpingBack);
        // With no range to divide by, the ratio is exactly 1, which makes the landing ripple 10 ×
        // 1 = 10.
        Assert.Equal(1f, rig.Movement.LastPassedDistanceRatioBeforeJumpBack);
        for (var i = 0; i < 200 && rig.Movement.IsJumpingBack; i++)
        {
            rig.Tick();
            Assert.True(IsFinite(rig.Position));
        }

        Assert.False(rig.Movement.IsJumpingBack);
        // One frame of the fade has already run when the landing is seen.
        AssertNear(10f, rig.Dome.RippleForce, 0.2f);
    }

    [Fact]
    public void Transitions_block_and_release_the_joystick_and_a_new_planet_starts_at_the_initial_place()
    {
        using var rig = new MovementRig();
        Assert.True(rig.Joystick.CanGetInput);
        Assert.Same(rig.Dome, rig.Movement.dome);

        (Action raise, bool inputAfter)[] events =
        [
            (() => EventManager.Get<PlanetSelectionTransitionStarted>().Execute(), false),
            (() => EventManager.Get<PlanetSelectionTransitionCompleted>().Execute(), true),
            (() => EventManager.Get<PlayerDied>().Execute(), false),
            (() => EventManager.Get<LevelTransitionCompleted>().Execute(rig.Planet), true),
            (() => EventManager.Get<LevelTransitionStarted>().Execute(), false),
        ];
        // The joystick starts on and the rows alternate off and on, so each event has to change
        // the state the one before left. Reordering them could let an event that does nothing
        // pass.
        foreach (var (raise, inputAfter) in events)
        {
            raise();
            Assert.Equal(inputAfter, rig.Joystick.CanGetInput);
        }

        Assert.Equal((MovementRig.Start, Quaternion.Identity), (rig.Position, rig.Astronaut.Transform.Rotation));
    }

    [Fact]
    public void A_transition_during_a_jump_back_keeps_the_joystick_blocked_or_cancels_the_jump()
    {
        using var rig = new MovementRig();
        rig.Place(2f, Out);
        rig.TapWithoutDragging();
        Assert.True(rig.Movement.IsJumpingBack);

        // Leaving for the planet selection mid-jump: the astronaut still lands inside, but steering stays off.
        EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
        rig.RunUntil(() => !rig.Movement.IsJumpingBack, 2f, "the landing");
        // A landing normally gives the joystick back; here the transition still holds it until its
        // completed event.
        Assert.False(rig.Joystick.CanGetInput);
        EventManager.Get<PlanetSelectionTransitionCompleted>().Execute();
        Assert.True(rig.Joystick.CanGetInput);

        // Leaving for another planet mid-jump: the jump ends where the astronaut is put back.
        rig.Place(2f, Out);
        rig.TapWithoutDragging();
        EventManager.Get<LevelTransitionStarted>().Execute();
        // Enough frames for a jump that was still running to show itself by moving the astronaut
        // off its start.
        rig.Tick(60);
        Assert.False(rig.Movement.IsJumpingBack);
        Assert.Equal(MovementRig.Start, rig.Position);
        Assert.False(rig.Joystick.CanGetInput);
    }

    [Fact]
    public void A_pop_up_stops_the_astronaut_at_once_and_the_next_touch_moves_it_again()
    {
        using var rig = new MovementRig();
        rig.Keys(Key.W);
        rig.Tick(3);
        Assert.True(rig.MeasureStep() > 4.9f);

        EventManager.Get<PopUpPanelShown>().Execute();
        // Read before a tick: the pop-up clears the direction itself, although W is still down.
        Assert.Equal(Vector3.Zero, rig.Joystick.InputDirection);
        Assert.Equal(0f, rig.MeasureStep());
        // Unlike a transition, a pop-up leaves input on, so a release and a new press are enough
        // to walk again.
        Assert.True(rig.Joystick.CanGetInput);

        rig.Keys();
        rig.Tick();
        rig.Keys(Key.W);
        rig.Tick();
        Assert.True(rig.MeasureStep() > 4.9f);
    }

    [Fact]
    public void Every_step_hands_the_dome_a_point_next_to_the_astronaut_toward_the_rim()
    {
        using var rig = new MovementRig();
        rig.Place(-1f, Out);
        rig.Tick();

        // On the −z side the way from the centre through the astronaut is Out, so the offset lies
        // along it, raised by the effector height.
        var expected = rig.Position + Out * rig.Movement.effectorPosOffset + new Vector3(0f, PlayerMovementController.EffectorHeight, 0f);
        Assert.Equal(new Vector4(expected, 0f), rig.Dome.DomeMaterial!.GetVector("_EffectorPosition"));

        // Standing on the centre has no way out; the point is still a number.
        rig.Astronaut.Transform.Position = rig.Dome.Transform.Position;
        // Here the vector from centre to astronaut has no length, and scaling it to length 1
        // without a guard would give NaN.
        rig.Tick();
        var point = rig.Dome.DomeMaterial.GetVector("_EffectorPosition");
        Assert.True(IsFinite(new Vector3(point.X, point.Y, point.Z)));
    }
}
