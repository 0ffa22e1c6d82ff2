/*
 * Checks two effects that change over frames: the bend of the world set through
 * CurvedWorldManager, and the sky that SkyboxPlane shifts as the player moves. Each test fills its
 * own small world and advances it by fixed frames of 1/60 s, so the results depend on the number
 * of ticks and not on real time.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.Flow;

public sealed class SurfaceEffectsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    private void Run(float seconds)
    {
        // The margin absorbs the rounding that builds up in t: half a second gives exactly 30
        // ticks, where a sum slightly under 0.5 would otherwise add another.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) _world.Tick(Frame);
    }

    private CurvedWorldManager Curves() => _world.Add(new SceneObject("CurvedWorldManager")).AddComponent<CurvedWorldManager>();

    [Fact]
    public void A_curve_change_without_duration_is_set_at_once_and_stops_a_running_one()
    {
        var curves = Curves();
        curves.SetCurveAmount(50f, 2f);
        Run(0.5f);

        curves.SetCurveAmount(5f, 0f);
        Assert.Equal(5f, _world.Render.CurveAmount);
        // The first change had 1.5 s left, so running for 2 s would reveal it if it were still
        // going.
        Run(2f);
        Assert.Equal(5f, _world.Render.CurveAmount);
    }

    [Fact]
    public void A_second_curve_change_starts_where_the_first_has_got_to()
    {
        var curves = Curves();
        curves.SetCurveAmount(50f, 2f);
        Run(1f);
        var reached = _world.Render.CurveAmount;
        Assert.InRange(reached, 1f, 49f);

        curves.SetCurveAmount(10f, 1f);
        _world.Tick(Frame);
        Assert.InRange(_world.Render.CurveAmount, 10f, reached);
        // A restart from another value would show as a jump. Even the longest way allowed here,
        // from 49 to 10 in 60 frames, averages 0.65 a frame, so 2 leaves room for uneven speed.
        Assert.True(MathF.Abs(_world.Render.CurveAmount - reached) < 2f);
        Run(2f);
        Assert.Equal(10f, _world.Render.CurveAmount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(-2f, 5f)]
    public void The_sky_drifts_against_the_player_by_movement_times_frame_time_times_speed(float dx, float dz)
    {
        var player = _world.Add(new SceneObject("Player") { Position = new Vector3(1f, 0f, 1f) });
        var skyObject = new SceneObject("Sky");
        var renderer = skyObject.AddComponent(new MeshRenderer { Mesh = Meshes.Plane, Material = new Material(Shaders.Sky) });
        var sky = skyObject.AddComponent<SkyboxPlane>();
        _world.Add(skyObject);
        sky.SetPlayer(player.Transform);
        // A tick before the move lets the sky take in where the player stands, so that the offset
        // below comes from the move alone.
        _world.Tick(Frame);

        player.Position += new Vector3(dx, 0f, dz);
        _world.Tick(Frame);

        // The player's x and z become the offset's x and y with the sign turned: a move of (-2, 5)
        // gives (2, -5) / 60 times the speed.
        var expected = new Vector2(-dx, -dz) * Frame * sky.offsetChangeSpeed;
        Assert.True(Vector2.Distance(expected, sky.CurrentOffset) < 1e-6f);
        Assert.Equal(new Vector4(expected, 0f, 0f), renderer.Material.GetVector("_Offset"));
    }
}
