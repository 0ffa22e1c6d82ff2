/*
 * Checks the direction the joystick manager makes from keys, using JoystickRig to run one frame
 * per key change. The cases cover the mapping of keys to directions, keys held while input is off
 * or reset, and a drag made while a key is down. Since rig.Keys replaces the held set, a call
 * without arguments is the release that a fresh press needs.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.InputJoystick;

public sealed class KeyboardSteeringTests
{
    /// <summary>
    /// One over the square root of two: W with D adds up to (1, 0, 1), which scaled to length 1
    /// gives 0.7071 on both axes.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    /// <summary>
    /// Opposite keys cancel, and two keys for one way count once: W, Up and D would otherwise lean
    /// forward as (0.447, 0, 0.894).
    /// </summary>
    public static TheoryData<Key[], Vector3> KeyDirections => new()
    {
        { new[] { Key.W }, new Vector3(0f, 0f, 1f) },
        { new[] { Key.S }, new Vector3(0f, 0f, -1f) },
        { new[] { Key.A }, new Vector3(-1f, 0f, 0f) },
        { new[] { Key.Right }, new Vector3(1f, 0f, 0f) },
        { new[] { Key.W, Key.D }, new Vector3(Diagonal, 0f, Diagonal) },
        { new[] { Key.Down, Key.Left }, new Vector3(-Diagonal, 0f, -Diagonal) },
        { new[] { Key.W, Key.Up, Key.D }, new Vector3(Diagonal, 0f, Diagonal) },
        { new[] { Key.S, Key.Down }, new Vector3(0f, 0f, -1f) },
        { new[] { Key.A, Key.D }, Vector3.Zero },
        { new[] { Key.A, Key.D, Key.W }, new Vector3(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(KeyDirections))]
    public void Keys_give_the_same_kind_of_direction_as_a_drag(Key[] keys, Vector3 expected)
    {
        using var rig = new JoystickRig();
        rig.Keys(keys);
        JoystickRig.AssertNear(expected, rig.Direction);

        rig.Keys();
        Assert.Equal(Vector3.Zero, rig.Direction);
        // Keys report no update, and A with D still reports down and up though its direction is
        // zero.
        Assert.Equal(new[] { "down", "up" }, rig.Events.Select(e => e.Kind));
    }

    [Fact]
    public void Keys_held_through_a_block_or_a_reset_wait_for_a_fresh_press()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { CanGetInput = false });
        rig.Keys(Key.W);
        rig.Manager.SetCanGetInput(true);
        rig.Keys(Key.W);
        Assert.Equal(Vector3.Zero, rig.Direction);

        rig.Keys();
        rig.Keys(Key.W);
        JoystickRig.AssertNear(new Vector3(0f, 0f, 1f), rig.Direction);

        // Blocking stops the keys at once, without a lift report.
        rig.Manager.SetCanGetInput(false);
        rig.Keys(Key.W);
        Assert.Equal(Vector3.Zero, rig.Direction);
        rig.Manager.SetCanGetInput(true);
        // Adding D is not a fresh press while W is still held from before the block.
        rig.Keys(Key.W, Key.D);
        Assert.Equal(Vector3.Zero, rig.Direction);

        rig.Keys();
        rig.Keys(Key.D);
        rig.Manager.ResetInputManager();
        // Read before another tick: the reset itself clears the direction.
        Assert.Equal(Vector3.Zero, rig.Direction);
        rig.Keys(Key.D);
        Assert.Equal(Vector3.Zero, rig.Direction);
        Assert.Equal(0, rig.Count("up"));
    }

    [Fact]
    public void A_drag_overrides_the_keys_and_held_keys_resume_after_the_lift()
    {
        using var rig = new JoystickRig();
        // Set directly because Keys would run a frame; W and the touch thus arrive together.
        rig.World.Input.SetKey(Key.W, true);
        rig.Drag(Vector2.Zero, new Vector2(60f, 0f), new Vector2(60f, 0f));
        // 60 pixels of the 120 allowed at screen height 1080 give 0.5.
        JoystickRig.AssertNear(new Vector3(0.5f, 0f, 0f), rig.Direction);

        rig.Lift(new Vector2(60f, 0f));
        rig.World.Tick(JoystickRig.Dt);
        JoystickRig.AssertNear(new Vector3(0f, 0f, 1f), rig.Direction);
    }
}
