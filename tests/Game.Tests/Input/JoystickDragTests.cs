/*
 * Checks how a finger's path becomes a direction in the joystick input manager. JoystickRig plays
 * the finger: Drag puts it down at the first point and moves it once for each further point, Hold
 * moves it on, and Lift raises it. Points are offsets from JoystickRig.Origin. The tests then read
 * the direction, the joystick's centre and the recorded down, update and up events, covering
 * screen sizes, blocked input, widgets under the finger and unusable settings.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.InputManagers;

namespace Domeworks.Game.Tests.InputJoystick;

public sealed class JoystickDragTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Each case holds a label, the path, the expected direction and the expected centre. When the
    /// finger is more than a radius from the centre, the centre is pulled along to one radius
    /// behind it: (300, 400) is 500 long with unit vector (0.6, 0.8), so the centre lands at (300 -
    /// 72, 400 - 96) = (228, 304). It then stays until it is outrun again, so going back from 240
    /// to 180 leaves 60 of 120, a direction of 0.5.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector3, Vector2> Drags => new()
    {
        // Offsets from the touch point (pixels, y up); the radius is 120 on a 1080-pixel screen.
        { "touch only: no update yet", new[] { V(0, 0) }, Vector3.Zero, V(0, 0) },
        { "half a radius right", new[] { V(0, 0), V(60, 0) }, new Vector3(0.5f, 0f, 0f), V(0, 0) },
        { "left and down inside", new[] { V(0, 0), V(-60, -30) }, new Vector3(-0.5f, 0f, -0.25f), V(0, 0) },
        { "twice the radius up", new[] { V(0, 0), V(0, 240) }, new Vector3(0f, 0f, 1f), V(0, 120) },
        { "beyond on a diagonal", new[] { V(0, 0), V(300, 400) }, new Vector3(0.6f, 0f, 0.8f), V(228, 304) },
        { "back down a little", new[] { V(0, 0), V(0, 240), V(0, 180) }, new Vector3(0f, 0f, 0.5f), V(0, 120) },
        { "reversed past the centre", new[] { V(0, 0), V(0, 240), V(0, 60) }, new Vector3(0f, 0f, -0.5f), V(0, 120) },
        { "reversed fully drags the centre back", new[] { V(0, 0), V(0, 240), V(0, -60) }, new Vector3(0f, 0f, -1f), V(0, 60) },
    };

    /// <summary>
    /// The first parameter only labels the case in the test results. Screen up becomes Z in the
    /// direction, and Y stays exactly 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void The_direction_is_the_offset_from_a_centre_that_follows_one_radius_behind(string _, Vector2[] path, Vector3 direction, Vector2 centre)
    {
        using var rig = new JoystickRig();
        rig.Drag(path);

        JoystickRig.AssertNear(direction, rig.Direction);
        Assert.Equal(0f, rig.Direction.Y);
        JoystickRig.AssertNear(new Vector3(JoystickRig.Origin + centre, 0f), rig.Manager.JoystickCenter, 1e-3f);
        // The limit has no tolerance: a direction even slightly longer than 1 fails.
        Assert.True(rig.Direction.Length() <= 1f);
    }

    /// <summary>
    /// The radius is 120 × height / 1080, so 80 at a height of 720, and stays 120 when the
    /// resolution is not considered. The same 60 pixels therefore tilt by 0.75 on the small screen
    /// and by 0.25 on the large one.
    /// </summary>
    [Theory]
    [InlineData(1080, true, 120f)]
    [InlineData(2160, true, 240f)]
    [InlineData(720, true, 80f)]
    [InlineData(2160, false, 120f)]
    public void The_radius_follows_the_screen_height(int height, bool considerResolution, float radius)
    {
        using var rig = new JoystickRig(new JoystickRig.Options { ScreenHeight = height, ConsiderScreenResolution = considerResolution });
        rig.Drag(V(0, 0), V(60, 0));

        Assert.Equal(radius, rig.Manager.joystickMaxDistance, 3);
        JoystickRig.AssertNear(new Vector3(60f / radius, 0f, 0f), rig.Direction);
    }

    [Fact]
    public void A_resized_window_rescales_the_radius_from_the_authored_value()
    {
        using var rig = new JoystickRig();
        rig.World.Screen.Height = 2160;
        rig.Drag(V(0, 0), V(60, 0));
        JoystickRig.AssertNear(new Vector3(0.25f, 0f, 0f), rig.Direction);

        // Halving the authored 120 gives 60, so 30 pixels tilt by 0.5. Scaling the 240 in use by
        // 540 / 1080 would give 120 instead. The finger is still down, so the new radius applies
        // in the middle of a drag.
        rig.World.Screen.Height = 540;
        rig.Hold(V(30, 0));
        Assert.Equal(60f, rig.Manager.joystickMaxDistance, 3);
        JoystickRig.AssertNear(new Vector3(0.5f, 0f, 0f), rig.Direction);
    }

    [Fact]
    public void Lifting_the_finger_zeroes_the_direction_in_that_frame_and_reports_where()
    {
        using var rig = new JoystickRig();
        rig.Drag(V(0, 0), V(90, 0), V(90, 0));
        JoystickRig.AssertNear(new Vector3(0.75f, 0f, 0f), rig.Direction);
        // The last point repeats the one before, yet the speed still reads 90 pixels in 1/60 s,
        // which is 5400 a second. Lifting leaves it unchanged too.
        var speed = rig.Manager.InputSpeed;
        Assert.Equal(90f * 60f, speed, 1);

        rig.Lift(V(95, 0));

        Assert.Equal(Vector3.Zero, rig.Direction);
        Assert.False(rig.Manager.IsGettingInput);
        Assert.Equal(speed, rig.Manager.InputSpeed);
        // The lifting frame sends "up" without a further update, and "up" carries the lift's own
        // position, 95, not the last held one.
        Assert.Equal(new[] { "down", "update", "update", "up" }, rig.Events.Select(e => e.Kind));
        Assert.Equal(new Vector3(JoystickRig.Origin + V(95, 0), 0f), rig.Events[^1].Position);
        Assert.Equal(new Vector3(JoystickRig.Origin + V(90, 0), 0f), rig.Events[1].Position);
    }

    [Fact]
    public void A_touch_begun_while_input_is_off_never_steers_even_when_input_comes_on_mid_drag()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { CanGetInput = false });
        rig.Drag(V(0, 0), V(60, 0));
        rig.Manager.SetCanGetInput(true);
        // Whether a touch steers is settled when it begins, so moves made after input is switched
        // on still count for nothing, and neither does the lift.
        rig.Hold(V(100, 0));
        rig.Hold(V(0, 200));

        Assert.Equal(Vector3.Zero, rig.Direction);
        rig.Lift(V(0, 200));
        Assert.Empty(rig.Events);

        // The next touch is taken.
        rig.Drag(V(0, 0), V(60, 0));
        JoystickRig.AssertNear(new Vector3(0.5f, 0f, 0f), rig.Direction);
    }

    [Fact]
    public void Blocking_alone_freezes_a_drag_and_a_reset_ends_it_without_a_report()
    {
        using var rig = new JoystickRig();
        rig.Drag(V(0, 0), V(60, 0));
        rig.Manager.SetCanGetInput(false);
        // A finger at (0, 120) would turn the direction upward if it were read; the old value of
        // 0.5 to the right has to remain, and the touch still counts as active.
        rig.Hold(V(0, 120));
        JoystickRig.AssertNear(new Vector3(0.5f, 0f, 0f), rig.Direction);
        Assert.True(rig.Manager.IsGettingInput);

        rig.Manager.ResetInputManager();
        Assert.Equal(Vector3.Zero, rig.Direction);
        Assert.Equal(0f, rig.Manager.InputSpeed);

        // The same finger stays ignored after input returns, and its lift reports nothing.
        rig.Manager.SetCanGetInput(true);
        rig.Hold(V(90, 0));
        rig.Lift(V(90, 0));
        Assert.Equal(Vector3.Zero, rig.Direction);
        // The events stop at the first update: neither the move while blocked, nor the reset, nor
        // the later lift adds one.
        Assert.Equal(new[] { "down", "update" }, rig.Events.Select(e => e.Kind));
    }

    /// <summary>
    /// A touch is dropped only when both hold: the check is on and the touch begins on the button.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_touch_that_begins_on_a_widget_is_ignored_when_asked(bool considerFingerOverUI, bool startOnButton, bool steers)
    {
        using var rig = new JoystickRig(new JoystickRig.Options { ConsiderFingerOverUI = considerFingerOverUI, WithCanvas = true });
        var canvas = rig.World.FindFirst<UiCanvas>()!;
        var button = new SceneObject("Button", canvas.SceneObject);
        button.AddComponent<UiRect>().SetAnchored(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(500f, 400f), new Vector2(200f, 200f));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        rig.World.Tick(JoystickRig.Dt);

        // The origin (600, 500) lies on the button; dragging moves off it.
        var start = startOnButton ? V(0, 0) : V(-400, 0);
        rig.Drag(start, start + V(60, 0), start + V(300, 0));
        // Read before the lift, because lifting sets the direction back to zero.
        var steered = rig.Direction != Vector3.Zero;
        rig.Lift(start + V(300, 0));

        Assert.Equal(steers, steered);
        Assert.Equal(steers ? 1 : 0, rig.Count("down"));
        Assert.Equal(steers ? 2 : 0, rig.Count("update"));
        Assert.Equal(steers ? 1 : 0, rig.Count("up"));
    }

    /// <summary>
    /// Zero, a negative number and NaN are all useless as a divisor. NaN needs care of its own,
    /// because a test such as radius &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-50f)]
    [InlineData(float.NaN)]
    public void A_radius_that_is_not_positive_gives_full_tilt_toward_the_movement_and_logs_once(float radius)
    {
        using var rig = new JoystickRig(new JoystickRig.Options { MaxDistance = radius, Images = true });
        rig.Drag(V(0, 0), V(30, 0));
        JoystickRig.AssertNear(new Vector3(1f, 0f, 0f), rig.Direction);

        rig.Hold(V(30, 0));
        JoystickRig.AssertNear(new Vector3(1f, 0f, 0f), rig.Direction);
        // The finger moves by (0, 40) from its last position, so the tilt is straight up. Measured
        // from the touch point, (30, 40) would give (0.6, 0.8). In the hold before, with no
        // movement, the last direction was kept.
        rig.Hold(V(30, 40));
        JoystickRig.AssertNear(new Vector3(0f, 0f, 1f), rig.Direction);
        Assert.True(float.IsFinite(rig.Manager.InputSpeed));
        // The images are on in this test so that the knob's placement, too, is tried with the bad
        // radius.
        Assert.True(float.IsFinite(JoystickRig.CenterOf(rig.Widgets.Knob).X));

        rig.Lift(V(30, 40));
        rig.Drag(V(0, 0), V(-10, 0));
        JoystickRig.AssertNear(new Vector3(-1f, 0f, 0f), rig.Direction);
        // Two touches were made, so the message must not come once per touch.
        Assert.Equal(1, rig.World.Capture.Count(ContinuousDynamicJoystickInputManager.InvalidMaxDistanceMessage));
    }

    [Fact]
    public void Without_a_provider_the_joystick_logs_and_stays_still()
    {
        using var rig = new JoystickRig(new JoystickRig.Options { WithProvider = false });
        rig.Drag(V(0, 0), V(60, 0));

        Assert.True(rig.World.Capture.Contains("Input Provider Is Missing!", LogLevel.Error));
        Assert.Equal(Vector3.Zero, rig.Direction);
        Assert.Empty(rig.Events);
    }
}
