using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.InputManagers;

namespace Domeworks.Game.Tests.MovementTests;

public sealed class HeldInputAndGamepadTests
{
    public enum Held
    {
        Finger,
        Key,
        Stick,
    }

    [Theory]
    [InlineData(Held.Finger)]
    [InlineData(Held.Key)]
    [InlineData(Held.Stick)]
    public void A_press_held_through_the_fly_in_moves_the_astronaut_once_input_is_on(Held held)
    {
        using var host = new GameHost().UntilGameScene();
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var joystick = astronaut.GetComponent<ContinuousDynamicJoystickInputManager>()!;
        Assert.False(joystick.CanGetInput);

        var centre = new Vector2(host.World.Screen.Width * 0.5f, host.World.Screen.Height * 0.5f);
        var before = astronaut.Transform.Position;
        Press(host.World.Input, held, centre);
        host.UntilPlanetPlayable();

        // The finger drags on without being lifted first; keys and the stick simply stay down.
        for (var i = 1; i <= 30; i++)
        {
            if (held == Held.Finger) host.World.Input.SetPointer(true, centre - new Vector2(0f, Math.Min(i * 10f, 100f)));
            host.Tick();
        }

        // Away from the pump, which stands in the way the other side. It walks from the moment input is on.
        Assert.True(before.Z - astronaut.Transform.Position.Z > 0.5f, $"moved {astronaut.Transform.Position - before}");
    }

    [Fact]
    public void A_scripted_stick_steers_like_the_keys_and_a_resting_stick_does_not()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var joystick = astronaut.GetComponent<ContinuousDynamicJoystickInputManager>()!;
        var input = host.World.Input;

        // Drift inside the dead zone is not a push.
        input.SetGamepadStick(new Vector2(0.1f, -0.1f));
        host.Tick(10);
        Assert.Equal(Vector3.Zero, joystick.InputDirection);

        var start = astronaut.Transform.Position;
        input.SetGamepadStick(new Vector2(1f, 0f));
        host.Run(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), joystick.InputDirection);
        var moved = astronaut.Transform.Position - start;
        Assert.True(moved.X > 1.5f && MathF.Abs(moved.Z) < 0.2f, $"moved {moved}");

        // Half pushed diagonally: a slower walk the same way a drag of that length gives.
        input.SetGamepadStick(new Vector2(-0.4f, 0.3f));
        host.Tick();
        Assert.Equal(0.5f, joystick.InputDirection.Length(), 3);
        Assert.True(joystick.InputDirection.X < 0f && joystick.InputDirection.Z > 0f);

        input.SetGamepadStick(Vector2.Zero);
        host.Tick(2);
        Assert.Equal(Vector3.Zero, joystick.InputDirection);
    }

    private static void Press(InputState input, Held held, Vector2 at)
    {
        switch (held)
        {
            case Held.Finger: input.SetPointer(true, at); break;
            case Held.Key: input.SetKey(Key.S, true); break;
            default: input.SetGamepadStick(new Vector2(0f, -1f)); break;
        }
    }
}
