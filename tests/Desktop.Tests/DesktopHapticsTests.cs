/*
 * Drives one DesktopHaptics without a gamepad and reads each pulse back as CameraOffset. The state
 * carries over from step to step, so the order matters: a light kick, a heavier one, a weaker
 * pulse, decay, then a continuous pulse cut off by Stop.
 */
using Domeworks.Desktop.Services;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

public sealed class DesktopHapticsTests
{
    [Fact]
    public void Without_a_gamepad_a_pulse_kicks_the_camera_a_little_and_it_settles_within_a_fifth_of_a_second()
    {
        var haptics = new DesktopHaptics();
        haptics.Play(HapticType.LightImpact);
        var light = haptics.CameraOffset;
        Assert.True(light.Y < 0f);

        haptics.Play(HapticType.HeavyImpact);
        var heavy = haptics.CameraOffset;
        Assert.True(heavy.Y < light.Y);
        Assert.True(heavy.Length() < 0.2f, "a kick is subtle");

        // A lighter pulse does not cut a stronger kick short.
        haptics.Play(HapticType.Selection);
        Assert.Equal(heavy, haptics.CameraOffset);

        // Twelve frames of 1/60 s make 0.2 s, after which the offset must be exactly zero.
        for (var i = 0; i < 12; i++) haptics.Update(1f / 60f);
        Assert.Equal(System.Numerics.Vector3.Zero, haptics.CameraOffset);

        haptics.PlayContinuous(1f, 0.2f, 0.5f);
        Assert.True(haptics.CameraOffset.Y < 0f);
        haptics.Stop();
        Assert.Equal(System.Numerics.Vector3.Zero, haptics.CameraOffset);
    }
}
