/*
 * Checks the ring and knob images that show the joystick: where they stand, how large the ring is,
 * and how they fade, hide and stop with the touch. JoystickRig builds the images when its Images
 * option is set and plays the finger, and the tests read positions and alpha from rig.Widgets.
 * Fades advance only with ticks, so a value read straight after a call shows what that call did by
 * itself.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.InputJoystick;

public sealed class JoystickImageTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The finger ends 240 up, twice the radius. With moving images the ring follows to 120 and the
    /// knob stays under the finger at 240; with static ones the ring stays and the knob stops one
    /// radius out, at 120.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 120f, 0f, 240f)]
    [InlineData(true, 0f, 0f, 0f, 120f)]
    public void The_ring_marks_the_centre_or_stays_put_and_the_knob_follows_the_finger(bool staticImages, float ringX, float ringY, float knobX, float knobY)
    {
        using var rig = new JoystickRig(new JoystickRig.Options { Images = true, StaticImages = staticImages });
        rig.Press(V(0, 0));
        JoystickRig.AssertNear(JoystickRig.Origin, JoystickRig.CenterOf(rig.Widgets.Ring));
        JoystickRig.AssertNear(JoystickRig.Origin, JoystickRig.CenterOf(rig.Widgets.Knob));

        rig.Hold(V(0, 240));

        JoystickRig.AssertNear(JoystickRig.Origin + V(ringX, ringY), JoystickRig.CenterOf(rig.Widgets.Ring));
        JoystickRig.AssertNear(JoystickRig.Origin + V(knobX, knobY), JoystickRig.CenterOf(rig.Widgets.Knob));
    }

    [Fact]
    public void The_ring_is_sized_to_the_radius_on_any_screen()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { Images = true, ScreenHeight = 2160 });
        // The width is twice the radius: a screen height of 2160 doubles 120 to 240, which makes
        // 480. No touch is needed for it.
        Assert.Equal(480f, rig.Widgets.Ring.UiRect.GetScreenRect().Width, 2);
        Assert.Equal(240f, rig.Manager.joystickMaxDistance, 2);
    }

    [Fact]
    public void The_images_start_invisible_fade_fully_in_on_touch_and_fully_out_on_lift()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { Images = true, FadeDuration = 0.25f });
        var ring = rig.Widgets.Ring;
        var knob = rig.Widgets.Knob;
        // Before the first touch the images are hidden by an alpha of 0, not by being inactive.
        Assert.True(ring.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, ring.Alpha);
        Assert.Equal(0f, knob.Alpha);

        rig.Press(V(0, 0));
        rig.Run(4);
        // Four of the fade's fifteen frames have run. The wide range only asks that the fade is
        // under way and does not fix its curve.
        Assert.InRange(ring.Alpha, 0.1f, 0.9f);
        Assert.Equal(ring.Alpha, knob.Alpha);

        // 0.25 s at 60 frames a second: a fade that stopped short would leave 14/15 of the way.
        rig.Run(20);
        Assert.Equal(1f, ring.Alpha);
        Assert.Equal(1f, knob.Alpha);

        rig.Lift(V(0, 0));
        rig.Run(4);
        Assert.InRange(ring.Alpha, 0.1f, 0.9f);
        rig.Run(20);
        Assert.Equal(0f, ring.Alpha);
        Assert.Equal(0f, knob.Alpha);
    }

    [Fact]
    public void A_fade_out_starts_from_where_the_fade_in_stood_and_a_reset_fades_out_too()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { Images = true, FadeDuration = 0.25f });
        var ring = rig.Widgets.Ring;
        rig.Press(V(0, 0));
        rig.Run(5);
        var reached = ring.Alpha;

        rig.Manager.ResetInputManager();
        rig.World.Tick(JoystickRig.Dt);
        // After one frame the alpha has to lie just under the value reached. A fade out that began
        // at full alpha would stand above it, and a cut would already be at 0.
        Assert.True(ring.Alpha < reached && ring.Alpha > 0f, $"alpha {ring.Alpha} after {reached}");
        rig.Run(20);
        Assert.Equal(0f, ring.Alpha);
    }

    [Fact]
    public void Images_switched_off_are_hidden_and_left_alone()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { Images = true });
        var ring = rig.Widgets.Ring;
        rig.Manager.useJoystickImages = false;
        // The images are handed over again after the flag changes, so that the manager applies the
        // new setting to them.
        rig.Manager.SetJoystickImages(ring, rig.Widgets.Knob);
        var before = JoystickRig.CenterOf(ring);

        rig.Drag(V(0, 0), V(300, 0));
        rig.Run(20);

        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.False(rig.Widgets.Knob.SceneObject.ActiveSelf);
        Assert.Equal(before, JoystickRig.CenterOf(ring));
        // Steering does not depend on the images: 300 pixels are beyond the radius and still give
        // full tilt.
        JoystickRig.AssertNear(new Vector3(1f, 0f, 0f), rig.Direction);
    }

    [Fact]
    public void Disabling_the_joystick_ends_the_touch_and_hides_the_images()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { Images = true });
        rig.Drag(V(0, 0), V(60, 0));
        // The fade in is completed first, so that the zeros below mark a real change.
        rig.Run(20);
        Assert.Equal(1f, rig.Widgets.Ring.Alpha);

        rig.Manager.SceneObject.SetActive(false);

        Assert.Equal(Vector3.Zero, rig.Direction);
        // No tick runs after the switch-off, so the images have to vanish within that call and not
        // through a fade.
        Assert.Equal(0f, rig.Widgets.Ring.Alpha);
        Assert.Equal(0f, rig.Widgets.Knob.Alpha);
        Assert.False(rig.Manager.IsGettingInput);
    }

    [Fact]
    public void Dragging_with_the_images_shown_allocates_nothing_per_frame()
    {
        // Recording events and keeping log lines would allocate in the test's own helpers, so both
        // are switched off.
        using var rig = new JoystickRig(new JoystickRig.Options { Images = true, RecordEvents = false });
        rig.World.Capture.KeepLines = false;
        rig.Drag(V(0, 0), V(10, 0));
        // These frames come before the count so that one-time costs, such as first use of the code
        // and the fade in, are not measured.
        rig.Run(30);
        rig.World.Input.SetKey(Key.W, true);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Hold takes a single point, whereas Drag would allocate an array for its points. From i =
        // 16 the offset is longer than 120, so the frames with a centre that is pulled along are
        // measured too.
        for (var i = 0; i < 120; i++) rig.Hold(V(i * 7f, i * 3f));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Makes sure the measured frames really steered; an ignored touch could also allocate
        // nothing.
        Assert.NotEqual(Vector3.Zero, rig.Direction);
    }
}
