/*
 * Checks the camera rig's two ways of moving, timed moves to a pose and following a target, and
 * how one cancels the other. The constructor builds a target and a rig with a child camera in a
 * fresh World, and the tests drive it frame by frame through Run, then compare the rig's position
 * and rotation with the expected pose. Moves and teleports turn following off, while SetCanFollow
 * turns it on or off, at once or after a delay. Callbacks count only for moves that reach their
 * end.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.Flow;

public sealed class CameraControllerTests : IDisposable
{
    private static readonly Vector3 Offset = new(0f, 14f, -10f);
    private static readonly Vector3 TargetStart = new(0f, 0f, -3f);

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly SceneObject _target;
    private readonly CameraController _camera;

    public CameraControllerTests()
    {
        _target = _world.Add(new SceneObject("Astronaut") { Position = TargetStart });
        // The rig starts at (0, 14, -13), which is the target's start plus the offset, and looks
        // back along the offset at the target. This is the pose the controller keeps as its follow
        // rotation.
        var rig = new SceneObject("CameraRig") { Position = TargetStart + Offset };
        rig.Transform.Rotation = MathX.LookRotation(-Offset, Vector3.UnitY);
        _camera = rig.AddComponent(new CameraController { followTarget = _target.Transform, offset = Offset, followSpeed = 6f });
        new SceneObject("MainCamera", rig).AddComponent<Camera>();
        // The rig joins the world only when its follow settings and child camera are in place,
        // since the first test reads MainCamera and FollowRotation without ticking a frame.
        _world.Add(rig);
    }

    public void Dispose() => _world.Dispose();

    private Transform Rig => _camera.Transform;

    private void Run(float seconds, float frame = 1f / 60f)
    {
        // The small tolerance absorbs rounding in the summed time, so that a sum a hair short of
        // the goal does not add a frame. Run(0.75) at 1/60 s gives 45 ticks.
        for (var t = 0f; t < seconds - 1e-4f; t += frame) _world.Tick(frame);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. The clamp keeps rounding above 1 from turning the arc cosine into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathX.Rad2Deg;

    [Fact]
    public void It_finds_its_camera_and_keeps_its_first_rotation_as_the_follow_rotation()
    {
        Assert.Same(_camera.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Camera>(), _camera.MainCamera);
        Assert.Equal(MathX.LookRotation(-Offset, Vector3.UnitY), _camera.FollowRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MoveToPoint_eases_to_the_pose_and_calls_back_once(bool byTransform)
    {
        var position = new Vector3(5f, 20f, -7f);
        var angles = new Vector3(30f, 45f, 0f);
        var point = _world.Add(new SceneObject("Point") { Position = position });
        point.Transform.EulerAngles = angles;
        // Following is switched on first, so the check after the call shows that the move itself
        // switched it off.
        _camera.SetCanFollow(true, 0f);
        var calls = 0;

        if (byTransform) _camera.MoveToPoint(point.Transform, 1.5f, () => calls++);
        else _camera.MoveToPoint(position, angles, 1.5f, () => calls++);
        Assert.False(_camera.CanFollow);
        Run(0.75f);
        var halfway = Rig.Position;
        // Together with the first 0.75 s this makes 1.55 s, a few frames past the 1.5 s move, so a
        // callback repeated on later frames would be counted.
        Run(0.8f);

        // The whole way is about 9.85 units, from (0, 14, -13) to (5, 20, -7). Halfway through the
        // time the rig must be at least 1 unit from either end in distance to the goal, which
        // rules out a jump without fixing the easing curve.
        Assert.InRange(Vector3.Distance(halfway, position), 1f, Vector3.Distance(TargetStart + Offset, position) - 1f);
        Assert.True(Vector3.Distance(position, Rig.Position) < 1e-4f);
        Assert.True(Angle(MathX.FromEuler(angles), Rig.Rotation) < 0.01f);
        Assert.Equal(1, calls);
        Assert.False(_camera.CanFollow);
    }

    [Fact]
    public void MoveToFollowPosition_goes_to_target_plus_offset_at_the_follow_rotation_and_leaves_following_off()
    {
        _camera.TeleportCamera(new Vector3(0f, 110f, 0f), new Vector3(90f, 0f, 0f));
        // The target has moved since the rig was built, so the goal is (2, 14, -6) and not the
        // starting place.
        _target.Position = new Vector3(2f, 0f, 4f);
        var arrived = false;

        _camera.MoveToFollowPosition(2f, () => arrived = true);
        Run(2.05f);

        Assert.True(arrived);
        Assert.True(Vector3.Distance(_target.Position + Offset, Rig.Position) < 1e-4f);
        Assert.True(Angle(_camera.FollowRotation, Rig.Rotation) < 0.01f);
        Assert.False(_camera.CanFollow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetCanFollow_with_a_delay_waits_real_time(bool value)
    {
        // Starting from the opposite value makes the change visible for both rows.
        _camera.SetCanFollow(!value, 0f);
        // Scaled time stands still from here, so the 0.5 s delay can only run out on unscaled
        // time: not yet after 0.4 s, but done after 0.55 s.
        _world.Clock.TimeScale = 0f;

        _camera.SetCanFollow(value, 0.5f);
        Run(0.4f);
        Assert.Equal(!value, _camera.CanFollow);
        Run(0.15f);
        Assert.Equal(value, _camera.CanFollow);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void The_follow_closes_a_share_of_the_gap_set_by_the_fixed_step_not_the_frame_time(float frame)
    {
        var goal = TargetStart + Offset;
        var turned = MathX.FromEuler(new Vector3(10f, 40f, 0f));
        Rig.SetPositionAndRotation(goal + new Vector3(10f, 0f, 0f), turned);
        _camera.SetCanFollow(true, 0f);

        _world.Tick(frame);

        // The 6 repeats the followSpeed given in the constructor, and the two must change
        // together. With a fixed step of 0.02 s, for example, the share would be 0.12 and the gap
        // of 10 would shrink to 8.8 after one tick, whichever frame time the row passes.
        var share = _world.Clock.FixedDeltaTime * 6f;
        Assert.Equal(10f * (1f - share), Rig.Position.X - goal.X, 3);
        Assert.True(Angle(Quaternion.Lerp(turned, _camera.FollowRotation, share), Rig.Rotation) < 0.01f);
    }

    [Fact]
    public void Following_again_kills_a_running_move_without_its_callback()
    {
        var called = false;
        _camera.MoveToPoint(new Vector3(0f, 110f, 0f), new Vector3(90f, 0f, 0f), 2f, () => called = true);
        Run(0.5f);

        _camera.SetCanFollow(true, 0f);
        // Only 1.5 s of the move were left, so a callback that survived the cancel would have
        // fired by now, and the follow has had time to settle at its goal.
        Run(3f);

        Assert.False(called);
        Assert.True(Vector3.Distance(TargetStart + Offset, Rig.Position) < 0.01f);
    }

    [Fact]
    public void A_scripted_move_cancels_a_follow_that_was_waiting_for_its_delay()
    {
        var target = new Vector3(0f, 110f, 0f);
        _camera.SetCanFollow(true, 0.5f);
        _camera.MoveToPoint(target, new Vector3(90f, 0f, 0f), 2f, null);

        // The follow was due at 0.5 s, so at 1 s its delay has run out while the 2 s move is still
        // under way. A follow left pending would show here.
        Run(1f);
        Assert.False(_camera.CanFollow);
        Run(1.1f);
        Assert.True(Vector3.Distance(target, Rig.Position) < 1e-4f);
        Assert.False(_camera.CanFollow);
    }

    [Fact]
    public void A_destroyed_camera_drops_the_callback_of_its_move()
    {
        var called = false;
        _camera.MoveToPoint(new Vector3(0f, 110f, 0f), new Vector3(90f, 0f, 0f), 1f, () => called = true);
        Run(0.3f);

        Component.Destroy(_camera.SceneObject);
        // This runs well past the end of the 1 s move, so a callback that outlived the camera
        // would be seen.
        Run(1.5f);

        Assert.False(called);
        Assert.Null(CameraController.Instance);
    }

    [Fact]
    public void Teleports_place_the_camera_at_once()
    {
        _camera.SetCanFollow(true, 0f);
        _camera.TeleportCamera(new Vector3(1f, 2f, 3f), new Vector3(90f, 0f, 0f));
        Assert.False(_camera.CanFollow);
        Assert.Equal(new Vector3(1f, 2f, 3f), Rig.Position);
        // A pitch of 90 degrees points the camera straight down.
        Assert.True(Vector3.Distance(-Vector3.UnitY, Rig.Forward) < 1e-4f);

        _target.Position = new Vector3(-4f, 0f, 6f);
        // No frame is ticked before the check: starting a level puts the rig at target plus
        // offset, here (-4, 14, -4), without easing.
        _camera.OnLevelStarted(_target.Transform);
        Assert.Equal(_target.Position + Offset, Rig.Position);
    }
}
