/*
 * Steps the figure poses at 60 frames a second and checks where chosen points of the figures end
 * up. An Animator on an object in a World supplies the move and rest flags, Run feeds it to the
 * pose frame by frame, and Moved carries a point through the matrix of one part. Poses ease from
 * one state to another, so the tests run for a while before they check a settled stance. xUnit
 * makes a new instance for each test, so flags set in one do not reach another.
 */
using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

/// <summary>The posed figures: the citizen's walk, seat and idle look, the rover's wheels and dish, the grazer's trot and grazing.</summary>
public sealed class FigurePoseTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly World _world = new(new WorldOptions());
    private readonly Animator _animator;

    public FigurePoseTests()
    {
        var obj = new SceneObject("Figure");
        _animator = obj.AddComponent<Animator>();
        _world.Add(obj);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The point is given in the space of the whole figure at rest, not relative to the part's
    /// joint. Vector3.Transform multiplies a row vector, so a part's translation sits in M41 to
    /// M43; that is why the tests read M42 as height.
    /// </summary>
    private static Vector3 Moved(FigurePose pose, int part, Vector3 point) => Vector3.Transform(point, pose.Part(part));

    /// <summary>
    /// The callback sees the pose after each update, which lets a test track extremes or check a
    /// rule on every frame and not just at the end.
    /// </summary>
    private void Run(FigurePose pose, float seconds, Action<FigurePose>? each = null)
    {
        for (var t = 0f; t < seconds; t += Step)
        {
            pose.Update(_animator, Step);
            each?.Invoke(pose);
        }
    }

    /// <summary>
    /// Left is at negative X and forward is positive Z. The point lies near the floor, far below
    /// the hip pivot, so a swing of the leg shows clearly in its Z.
    /// </summary>
    private static readonly Vector3 LeftFoot = new(-ProceduralMeshes.CitizenHipPivot.X, 0.03f, 0.03f);
    private static readonly Vector3 RightFoot = new(ProceduralMeshes.CitizenHipPivot.X, 0.03f, 0.03f);
    private static readonly Vector3 LeftHand = new(-ProceduralMeshes.CitizenShoulderPivot.X, 0.49f, 0f);
    /// <summary>
    /// A point in front of the face: its Y drops when the head nods and its X shifts when the head
    /// turns.
    /// </summary>
    private static readonly Vector3 Nose = new(0f, 1.05f, 0.15f);

    [Fact]
    public void A_walking_citizen_steps_with_its_legs_against_each_other_and_each_arm_against_its_leg_then_stands_again()
    {
        _animator.SetBool("move", true);
        var pose = new CitizenPose();
        var widest = 0f;
        var highest = 0f;
        Run(pose, 2f, p =>
        {
            var left = Moved(p, (int)CitizenPart.LegLeft, LeftFoot).Z;
            var right = Moved(p, (int)CitizenPart.LegRight, RightFoot).Z;
            // The feet rest at Z 0.03, not 0, so near the crossing both can be in front. Swung by
            // 0.01 either way they stand at about 0.04 and 0.02, the same sign; swung by 0.06, at
            // 0.09 and -0.03. The check therefore waits until the foot is past 0.08.
            if (MathF.Abs(left) > 0.08f) Assert.True(left * right < 0f, "the feet should be on either side");
            var hand = Moved(p, (int)CitizenPart.ArmLeft, LeftHand).Z;
            if (MathF.Abs(left) > 0.1f) Assert.True(hand * left < 0f, "an arm swings against the leg on its side");
            // The rest offset of 0.03 cancels out in the difference, leaving the stride itself.
            widest = MathF.Max(widest, MathF.Abs(left - right));
            highest = MathF.Max(highest, p.Part((int)CitizenPart.Body).M42);
        });

        Assert.InRange(widest, 0.4f, 0.8f);
        Assert.InRange(highest, 0.02f, 0.06f); // a little bob at each step
        Assert.True(pose.Walk > 0.95f);

        _animator.SetBool("move", false);
        Run(pose, 1f);
        // Measured from the rest position of the foot, so the leg must have swung back and not
        // merely stopped.
        Assert.InRange(MathF.Abs(Moved(pose, (int)CitizenPart.LegLeft, LeftFoot).Z - LeftFoot.Z), 0f, 0.01f);
        Assert.InRange(MathF.Abs(pose.Part((int)CitizenPart.Body).M42), 0f, 0.002f);
    }

    [Fact]
    public void A_resting_citizen_sits_on_the_floor_with_its_legs_out_in_front_and_its_head_nodding_even_if_asked_to_walk()
    {
        // Both flags are set on purpose: rest has to win, and the walk blend has to stay near
        // zero.
        _animator.SetBool("rest", true);
        _animator.SetBool("move", true);
        var pose = new CitizenPose();
        Run(pose, 2f);
        Assert.True(pose.Rest > 0.98f);
        Assert.True(pose.Walk < 0.01f);

        var hips = Moved(pose, (int)CitizenPart.Body, ProceduralMeshes.CitizenWaistPivot);
        Assert.InRange(hips.Y, 0.05f, 0.12f);
        foreach (var (part, foot) in new[] { (CitizenPart.LegLeft, LeftFoot), (CitizenPart.LegRight, RightFoot) })
        {
            var p = Moved(pose, (int)part, foot);
            Assert.True(p.Z > 0.4f, $"{part} foot at {p} is not out in front");
            Assert.InRange(p.Y, -0.02f, 0.2f);
        }

        var nose = Moved(pose, (int)CitizenPart.Head, Nose);
        // The same point carried by the body alone shows where the nose would be with an unbowed
        // head. Comparing the two leaves out how far the whole figure has sunk.
        var upright = Moved(pose, (int)CitizenPart.Body, Nose);
        Assert.True(nose.Y < upright.Y - 0.02f, "the head is bowed");

        // Getting up takes a moment, then it stands as before.
        _animator.SetBool("rest", false);
        _animator.SetBool("move", false);
        Run(pose, 2f);
        Assert.InRange(Moved(pose, (int)CitizenPart.Body, ProceduralMeshes.CitizenWaistPivot).Y, 0.49f, 0.51f);
    }

    [Fact]
    public void A_citizen_standing_about_keeps_its_feet_still_and_looks_round()
    {
        var pose = new CitizenPose();
        var yaws = new List<float>();
        Run(pose, 10f, p =>
        {
            // The comparison is exact, so the idle look may not move the legs even slightly.
            Assert.Equal(LeftFoot, Moved(p, (int)CitizenPart.LegLeft, LeftFoot));
            var nose = Moved(p, (int)CitizenPart.Head, Nose);
            // The heading of the nose about the neck pivot: 0 is straight ahead, and a turn to
            // either side changes the sign.
            yaws.Add(MathF.Atan2(nose.X, nose.Z - ProceduralMeshes.CitizenNeckPivot.Z));
        });

        Assert.True(yaws.Max() - yaws.Min() > 0.3f, "the head should turn now and then");
    }

    [Fact]
    public void A_rover_rolls_its_wheels_forward_while_it_moves_and_scans_with_its_dish_while_it_stands()
    {
        var pose = new RoverPose();
        var wheel = (int)RoverPart.WheelFrontLeft;
        var top = ProceduralMeshes.RoverWheelFrontLeft + new Vector3(0f, ProceduralMeshes.RoverWheelRadius, 0f);
        // The first second lets the pose settle. The wheel must then hold exactly still for the
        // next half second.
        Run(pose, 1f);
        var standing = Moved(pose, wheel, top);
        Run(pose, 0.5f);
        Assert.Equal(standing, Moved(pose, wheel, top));

        _animator.SetBool("move", true);
        Run(pose, 1f);
        // The point of the tyre now at the top, in the wheel's own (rest) space.
        var a = pose.WheelAngle;
        // Undoes the turn to find which point of the tyre is now on top. With a quarter turn, cos
        // is 0 and sin is 1, so it is the point that lies one radius behind the hub at rest.
        var atTop = ProceduralMeshes.RoverWheelFrontLeft + new Vector3(0f, MathF.Cos(a), -MathF.Sin(a)) * ProceduralMeshes.RoverWheelRadius;
        var before = Moved(pose, wheel, atTop);
        Assert.Equal(top.Y, before.Y, 3);
        pose.Update(_animator, Step);
        // The same point of the tyre one frame later; from the top of a wheel rolling forward it
        // must move towards positive Z.
        var after = Moved(pose, wheel, atTop);
        Assert.True(after.Z > before.Z + 1e-3f, "the top of the wheel goes forward");
        // About as fast as the ground passes under a rolling wheel.
        var angle = pose.WheelAngle;
        pose.Update(_animator, Step);
        // Adding a full turn before the remainder keeps the difference right if the angle wraps:
        // from 6.2 to 0.1 gives -6.1 + 6.283, about 0.18.
        var turned = (pose.WheelAngle - angle + MathF.Tau) % MathF.Tau;
        // Distance covered in one frame divided by the radius gives the turn in radians.
        Assert.Equal(RoverPose.RollSpeed * Step / ProceduralMeshes.RoverWheelRadius, turned, 3);

        _animator.SetBool("move", false);
        var dish = ProceduralMeshes.RoverMastPivot + new Vector3(0f, 0.22f, 0.1f);
        var headings = new List<float>();
        Run(pose, 6f, p =>
        {
            // Taken relative to the mast pivot, so the angle is the dish's heading about the mast.
            var d = Moved(p, (int)RoverPart.Mast, dish) - ProceduralMeshes.RoverMastPivot;
            headings.Add(MathF.Atan2(d.X, d.Z));
        });
        Assert.True(headings.Max() - headings.Min() > 1f, "the dish should sweep round");
    }

    [Fact]
    public void A_grazer_lowers_its_head_to_the_ground_while_it_stands_and_trots_head_up_on_diagonal_pairs_of_legs()
    {
        var pose = new GrazerPose();
        Run(pose, 4f);
        var muzzle = Moved(pose, (int)GrazerPart.Head, ProceduralMeshes.GrazerMuzzle);
        Assert.True(muzzle.Y < 0.22f, $"grazing muzzle at {muzzle}");

        _animator.SetBool("move", true);
        var foot = new Vector3(0f, 0.03f, 0f);
        // Zeroing the hip's Y and adding the foot offset gives a point right below the hip, 0.03
        // above the floor.
        Vector3 Foot(FigurePose p, GrazerPart leg) => Moved(p, (int)leg, ProceduralMeshes.GrazerHip(leg) * new Vector3(1f, 0f, 1f) + foot);
        var widest = 0f;
        Run(pose, 2f, p =>
        {
            // Subtracting the hip's Z leaves just the swing, so front and back legs can be
            // compared directly.
            var fl = Foot(p, GrazerPart.LegFrontLeft).Z - ProceduralMeshes.GrazerHip(GrazerPart.LegFrontLeft).Z;
            var br = Foot(p, GrazerPart.LegBackRight).Z - ProceduralMeshes.GrazerHip(GrazerPart.LegBackRight).Z;
            var fr = Foot(p, GrazerPart.LegFrontRight).Z - ProceduralMeshes.GrazerHip(GrazerPart.LegFrontRight).Z;
            // Close to zero the legs are passing each other and the sign of the swing says little,
            // so those frames are skipped.
            if (MathF.Abs(fl) > 0.03f)
            {
                Assert.Equal(fl, br, 3);
                Assert.True(fl * fr < 0f, "the other pair steps the other way");
            }

            widest = MathF.Max(widest, MathF.Abs(fl - fr));
        });

        Assert.True(widest > 0.1f, $"stride {widest}");
        muzzle = Moved(pose, (int)GrazerPart.Head, ProceduralMeshes.GrazerMuzzle);
        Assert.True(muzzle.Y > 0.35f, $"walking muzzle at {muzzle}");
    }

    [Theory]
    [InlineData(global::VillageMeshes.Citizen, ProceduralMeshes.CitizenPartCount)]
    [InlineData(global::PlanetCharacterMeshes.Rover, ProceduralMeshes.RoverPartCount)]
    [InlineData(global::PlanetCharacterMeshes.Grazer, ProceduralMeshes.GrazerPartCount)]
    public void Each_figure_is_drawn_from_its_parts_in_the_space_of_its_whole_mesh_and_survives_broken_input(string key, int parts)
    {
        Assert.True(ProceduralMeshes.IsPosedFigure(key));
        var pose = FigurePose.For(key)!;
        Assert.Equal(parts, pose.PartCount);

        var all = new MeshData();
        for (var p = 0; p < parts; p++)
        {
            var part = ProceduralMeshes.FigurePartMesh(key, p);
            Assert.True(part.TriangleCount > 0, $"part {p} is empty");
            // Identity is enough because the parts are already modelled in the space of the whole
            // figure.
            ProceduralMeshes.AppendTransformed(all, part, Matrix4x4.Identity);
        }

        // The parts stand where the whole mesh does (it gives the bounds the figure is culled by).
        var (min, max) = all.Bounds();
        var (wholeMin, wholeMax) = ProceduralMeshes.Build(key, 0).Bounds();
        Assert.True(Vector3.Distance(min, wholeMin) < 0.06f && Vector3.Distance(max, wholeMax) < 0.06f, $"parts {min}..{max}, whole {wholeMin}..{wholeMax}");
        Assert.InRange(min.Y, -0.01f, 0.01f);

        _animator.SetBool("move", true);
        // The bad steps go to the same pose one after another, so a NaN or infinity kept in its
        // state would still show in the matrices read below.
        pose.Update(_animator, float.NaN);
        pose.Update(_animator, float.PositiveInfinity);
        pose.Update(null, Step);
        for (var p = 0; p < parts; p++)
        {
            var m = pose.Part(p);
            // One NaN or infinite entry makes the whole sum not finite, so a single check covers
            // the diagonal and the translation.
            Assert.True(float.IsFinite(m.M11 + m.M22 + m.M33 + m.M41 + m.M42 + m.M43), $"part {p} is not finite");
        }
    }

    [Fact]
    public void Meshes_drawn_whole_have_no_pose()
    {
        Assert.False(ProceduralMeshes.IsPosedFigure(global::VillageMeshes.HouseLevel1));
        // For answers null for a mesh without a pose, so callers have to check before they use the
        // result.
        Assert.Null(FigurePose.For(Meshes.Astronaut));
    }
}
