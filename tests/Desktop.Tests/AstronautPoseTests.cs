/*
 * Drives AstronautPose from an animator in a real world and checks where the figure's parts end
 * up. Each test sets parameters, layer weights or bone rotations, then advances the pose, mostly
 * in steps of a sixtieth of a second. Moved carries a fixed point such as a foot, glove or visor
 * through its part's matrix, so the walking and aiming tests judge visible positions and not
 * matrix entries. The world made with each test instance is disposed after it, because the engine
 * keeps one current world.
 */
using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

public sealed class AstronautPoseTests : IDisposable
{
    private readonly World _world = new(new WorldOptions());
    private readonly Animator _animator;

    public AstronautPoseTests()
    {
        var obj = new SceneObject("Astronaut");
        _animator = obj.AddComponent<Animator>();
        _world.Add(obj);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Where a point of a part ends up in the figure's space under the current pose.</summary>
    private static Vector3 Moved(AstronautPose pose, AstronautPart part, Vector3 point) => Vector3.Transform(point, pose.Part(part));

    /// <summary>
    /// These limb points are given in the rest pose with Z at 0, so after Moved the sign of Z alone
    /// tells whether a foot or hand has swung forward or back.
    /// </summary>
    private static readonly Vector3 LeftFoot = new(-ProceduralMeshes.HipPivot.X, 0.05f, 0f);
    private static readonly Vector3 RightFoot = new(ProceduralMeshes.HipPivot.X, 0.05f, 0f);
    private static readonly Vector3 RightGlove = new(ProceduralMeshes.ShoulderPivot.X, 0.86f, 0f);
    private static readonly Vector3 Visor = new(0f, 1.59f, 0.2f);

    [Fact]
    public void Standing_still_is_the_rest_pose()
    {
        var pose = new AstronautPose();
        for (var i = 0; i < 30; i++) pose.Update(_animator, 1f / 60f);
        // IsIdentity compares exactly, so even a tiny drift over the thirty frames fails.
        foreach (var part in Enum.GetValues<AstronautPart>()) Assert.True(pose.Part(part).IsIdentity, $"{part} moved");
        Assert.False(pose.ShowsGun);
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other_and_each_arm_against_its_leg()
    {
        _animator.SetBool("move", true);
        _animator.SetFloat("movementSpeed", 1f);
        var pose = new AstronautPose();
        var widest = 0f;
        for (var i = 0; i < 120; i++)
        {
            pose.Update(_animator, 1f / 60f);
            var left = Moved(pose, AstronautPart.LegLeft, LeftFoot).Z;
            var right = Moved(pose, AstronautPart.LegRight, RightFoot).Z;
            // Near the crossing both feet are close to zero and the sign means little, so only a
            // clear swing is judged; the arm check below waits for a wider one.
            if (MathF.Abs(left) > 0.05f) Assert.True(left * right < 0f, "the feet should be on either side");
            // Multiplying by (-1, 1, 1) mirrors the right glove to the left side.
            var leftHand = Moved(pose, AstronautPart.ArmLeft, RightGlove * new Vector3(-1f, 1f, 1f)).Z;
            if (MathF.Abs(left) > 0.1f) Assert.True(leftHand * left < 0f, "an arm swings against the leg on its side");
            widest = MathF.Max(widest, MathF.Abs(left - right));
        }

        Assert.InRange(widest, 0.5f, 1.2f); // a real stride, not a twitch
        Assert.True(pose.Walk > 0.95f);

        // Stopping settles back to rest.
        _animator.SetBool("move", false);
        // One second of frames, since the stride fades out over time and does not stop at once.
        for (var i = 0; i < 60; i++) pose.Update(_animator, 1f / 60f);
        Assert.InRange(MathF.Abs(Moved(pose, AstronautPart.LegLeft, LeftFoot).Z), 0f, 0.01f);
    }

    [Fact]
    public void Aiming_turns_the_upper_body_by_the_spine_and_chest_bends_and_raises_the_gun_arm()
    {
        // The rig bends the spine a quarter turn and the chest a little more to the right (+X).
        _animator.SetLayerWeight("Aim", 1f);
        // Both bones turn about the same axis, so their angles add up: 0.5 + 0.3 = 0.8 radians.
        _animator.SetBoneRotation("Spine", Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        _animator.SetBoneRotation("Chest", Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        var pose = new AstronautPose();
        for (var i = 0; i < 60; i++) pose.Update(_animator, 1f / 60f);

        var visor = Moved(pose, AstronautPart.Torso, Visor) - ProceduralMeshes.WaistPivot;
        // The turn about the vertical axis, 0 when the visor faces +Z and positive toward +X.
        var turned = MathF.Atan2(visor.X, visor.Z);
        Assert.Equal(AstronautPose.MaxBend, turned, 1); // 0.8 asked, drawn no further than the limit

        // With the chest straight only the spine's 0.4 is left, which is below the limit and must
        // be drawn as asked. A single update follows, so the bend has to track the bones within
        // one frame.
        _animator.SetBoneRotation("Chest", Quaternion.Identity);
        _animator.SetBoneRotation("Spine", Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        pose.Update(_animator, 1f / 60f);
        visor = Moved(pose, AstronautPart.Torso, Visor) - ProceduralMeshes.WaistPivot;
        Assert.Equal(0.4f, MathF.Atan2(visor.X, visor.Z), 2);
        Assert.True(pose.Part(AstronautPart.Hips).IsIdentity, "the legs and hips stay facing the way they walk");
        Assert.True(pose.ShowsGun);
        var glove = Moved(pose, AstronautPart.ArmRight, RightGlove);
        // The glove hangs at 0.86 in the rest pose, so passing 1.1 shows that the arm was really
        // raised.
        Assert.True(glove.Y > 1.1f, $"the glove should come up to the gun, is at {glove}");
    }

    [Fact]
    public void Broken_values_and_a_missing_animator_leave_a_usable_pose()
    {
        _animator.SetBool("move", true);
        _animator.SetFloat("movementSpeed", float.NaN);
        _animator.SetBoneRotation("Spine", new Quaternion(float.NaN, 0f, 0f, 1f));
        var pose = new AstronautPose();
        // The same pose takes the NaN speed, the NaN bone and an infinite time step, then a null
        // animator, so a broken number kept from the first call would still show after the second.
        pose.Update(_animator, float.PositiveInfinity);
        pose.Update(null, 1f / 60f);
        foreach (var part in Enum.GetValues<AstronautPart>())
        {
            var m = pose.Part(part);
            // A NaN or an infinity in any term makes the whole sum non-finite, so one test covers
            // the diagonal and the translation.
            Assert.True(float.IsFinite(m.M11 + m.M22 + m.M33 + m.M41 + m.M42 + m.M43), $"{part} is not finite");
        }
    }
}
