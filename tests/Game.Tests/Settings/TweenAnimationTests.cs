/*
 * Tests the scale and rotation animations as a TweenController drives them. Rig puts an animation
 * and its controller on one object in a new world, where the tween starts by itself, and Run
 * advances that world in small steps. Each test then reads the transform at chosen times; the
 * caller owns the world and disposes it.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Settings;

public sealed class TweenAnimationTests
{
    private static (World World, TweenController Controller, Transform Target) Rig(TweenAnimation animation)
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        var obj = new SceneObject("Decoration");
        obj.AddComponent(animation);
        var controller = obj.AddComponent(new TweenController { tweenAnimation = animation, startOnEnable = true });
        world.Add(obj);
        return (world, controller, obj.Transform);
    }

    private static void Run(World world, float seconds)
    {
        // Steps of 0.05 s. The small margin keeps float rounding from adding a tick, so 0.5 s is
        // 10 ticks.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) world.Tick(0.05f);
    }

    [Fact]
    public void A_scale_up_grows_from_nothing_once_and_a_pulse_swings_between_one_and_a_tenth_more_for_ever()
    {
        var (world, _, target) = Rig(new ScaleUpAnimation { scaleUpAmount = 1.5f, duration = 0.5f });
        using (world)
        {
            // The scale is already zero on being added, before the first tick.
            Assert.Equal(Vector3.Zero, target.LocalScale);
            // Four times the duration, so a tween that repeated or overshot would not rest at 1.5.
            Run(world, 2f);
            Assert.Equal(1.5f, target.LocalScale.X, 3);
        }

        var (pulseWorld, controller, pulsed) = Rig(new ScaleUpDownAnimation());
        using (pulseWorld)
        {
            // At 10.5 s the pulse must be at its peak and at 11 s back at 1, still swinging after
            // many rounds.
            Run(pulseWorld, 10.5f);
            Assert.Equal(ScaleUpDownAnimation.PulseScale, pulsed.LocalScale.X, 2);
            Run(pulseWorld, 0.5f);
            Assert.Equal(1f, pulsed.LocalScale.X, 2);
            controller.StopTween(reset: true);
            Assert.False(controller.tweenAnimation!.IsPlaying);
        }
    }

    [Fact]
    public void A_continuous_rotation_keeps_turning_past_a_full_turn_and_a_reset_puts_it_back()
    {
        var (world, controller, target) = Rig(new ContinuousRotateAnimation { duration = 2f, axisToRotate = RotateAxis.YAxis });
        using (world)
        {
            // 5 s at 2 s a turn is 2.5 turns, or 900 degrees, which leaves 180.
            Run(world, 5f);
            var forward = Vector3.Transform(Vector3.UnitZ, target.LocalRotation);
            // Two and a half turns: facing backwards.
            Assert.Equal(-1f, forward.Z, 2);
            Assert.True(controller.tweenAnimation!.IsPlaying);

            controller.StopTween(reset: true);
            Assert.Equal(Quaternion.Identity, target.LocalRotation);
        }
    }
}
