/*
 * Replays scripted touch input against a running game and checks where the astronaut ends up. Play
 * parses the script, boots a seeded GameHost, then feeds the script and ticks the world in step,
 * returning what the two tests assert on. One test checks the jump back into the dome, the other
 * that equal script and seed give an equal end position.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.Replay;

public sealed class ReplayTests
{
    // Drag from the centre of a 1280x720 window down and to the left: the astronaut walks away from the dome,
    // between the money offer straight south of it and the laser spot further west.
    private const string WalkOut = """
        # walk straight out of the dome, then keep pushing
        3.0 down 640 360
        3.1 move 600 400
        3.2 move 540 460
        9.0 up 540 460
        """;

    /// <summary>
    /// Runs 840 frames, 14 seconds at 60 frames a second, so WalkOut's last line at 9.0 leaves time
    /// for the jump back to finish. A script that does not parse fails the test with the parser's
    /// own error.
    /// </summary>
    private static (bool jumpedBack, float finalDistance, bool finalJumping, System.Numerics.Vector3 finalPosition) Play(string text, int seed)
    {
        Assert.True(InputScript.TryParse(text, out var script, out var error), error);
        // The seed is set before boot, so random draws made while the game boots are repeatable
        // too.
        using var host = new GameHost(beforeBoot: w => w.Random = new SeededRandom(seed));
        var player = new InputScriptPlayer(script);
        var jumpedBack = false;
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            // Input is applied ahead of the tick so that this frame already acts on it.
            player.Apply(host.World);
            host.Tick();
            var movement = GameManager.Instance?.Player?.GetComponent<PlayerMovementController>();
            // The flag is latched because the jump is over by the last frame. The null checks
            // cover frames in which the player does not exist yet.
            jumpedBack |= movement?.IsJumpingBack ?? false;
        }

        var final = GameManager.Instance!.Player!.GetComponent<PlayerMovementController>()!;
        var dome = LevelManager.Instance!.CurrentPlanet!.PlanetDome!;
        var position = final.Transform.Position;
        return (jumpedBack, MathX.FlatDistance(position, dome.Transform.Position), final.IsJumpingBack, position);
    }

    [Fact]
    public void Dragging_straight_out_ends_with_a_jump_back_inside_the_dome()
    {
        var (jumpedBack, distance, jumping, _) = Play(WalkOut, seed: 1);
        Assert.True(jumpedBack);
        Assert.False(jumping);
        Assert.True(distance < 6f, $"astronaut ended {distance} from the dome centre");
    }

    [Fact]
    public void The_same_script_and_seed_replay_to_the_same_place()
    {
        const string circle = """
            2.5 down 640 360
            3.0 move 740 360
            3.5 move 640 260
            4.0 move 540 360
            4.5 move 640 460
            5.0 move 740 360
            6.0 up 740 360
            """;
        var first = Play(circle, seed: 5);
        var second = Play(circle, seed: 5);
        Assert.Equal(first.finalPosition, second.finalPosition);
        // Equal positions would also come from an astronaut who never moved. A nonzero X shows
        // that the circle really displaced him.
        Assert.NotEqual(0f, first.finalPosition.X);
    }
}
