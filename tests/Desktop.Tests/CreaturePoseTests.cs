/*
 * Checks how CreaturePose turns an Animator's state into one matrix per body part. The constructor
 * puts an Animator into a World, the tests set its flags or start an attack clip, and Run advances
 * both by fixed frames. Results are read through Moved, which carries a point of the resting
 * figure along with its part, so the assertions speak of where a foot, fist or mandible ends up.
 * Forward is +Z and up is +Y.
 */
using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

public sealed class CreaturePoseTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(new WorldOptions());
    private readonly Animator _animator;

    /// <summary>
    /// Run advances time through World.Tick, so the animator's object has to belong to the world.
    /// </summary>
    public CreaturePoseTests()
    {
        var obj = new SceneObject("Creature");
        _animator = obj.AddComponent<Animator>();
        _world.Add(obj);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// At rest the matrix is the identity and the point comes back unchanged, so any difference is
    /// movement.
    /// </summary>
    private static Vector3 Moved(CreaturePose pose, CreaturePart part, Vector3 point) => Vector3.Transform(point, pose.Part(part));

    // Points on the rest figures: the crawler's mandible tips and feet, the brute's right fist.
    private static readonly Vector3 Mandible = new(0.05f, 0.3f, 0.84f);
    /// <summary>
    /// A foot on the right side, at the middle of the body. The tests get the other feet by
    /// negating X for the left side and shifting Z by 0.42 for front or back.
    /// </summary>
    private static readonly Vector3 CrawlerFoot = new(0.72f, 0.02f, 0f);
    private static readonly Vector3 Fist = new(0.74f, 0.45f, 0.34f);

    private void Run(CreaturePose pose, float seconds)
    {
        // The small margin stops rounding in the summed t from adding a frame: Run(pose, Frame) is
        // exactly one step. A length between frames is rounded up, so 0.12 s takes 8 frames.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            // The world goes first, so that the pose sees the clip time of this frame and not of
            // the last.
            _world.Tick(Frame);
            pose.Update(_animator, Frame);
        }
    }

    /// <summary>Starts the attack clip as the game's creature does: "attack" on, the clip from its start.</summary>
    private void Attack(float length, float hitAt)
    {
        // The hit time is stored on the clip alone. CreaturePose is handed just the animator, so
        // its wind-up and strike have to take their timing from there.
        _animator.AddClip(new AnimationClip("Attack", length).AddEvent(hitAt, "Attack"));
        _animator.SetBool("attack", true);
        _animator.Play("Attack");
    }

    [Theory]
    [InlineData(CreatureKind.Crawler)]
    [InlineData(CreatureKind.Brute)]
    public void Standing_still_is_the_rest_pose_and_every_part_has_a_mesh(CreatureKind kind)
    {
        var pose = new CreaturePose(kind);
        Run(pose, 0.5f);
        foreach (var part in Enum.GetValues<CreaturePart>())
        {
            // IsIdentity is an exact comparison, so standing still must not leave even a rounding
            // error in a matrix.
            Assert.True(pose.Part(part).IsIdentity, $"{part} moved");
            Assert.True(ProceduralMeshes.CreaturePartMesh(kind, part).TriangleCount > 0, $"{part} has no mesh");
        }
    }

    [Fact]
    public void A_walking_crawler_steps_in_diagonal_pairs_and_a_chase_quickens_and_lowers_it()
    {
        _animator.SetBool("move", true);
        var pose = new CreaturePose(CreatureKind.Crawler);
        var widest = 0f;
        var crossings = 0;
        var last = 0f;
        for (var i = 0; i < 120; i++)
        {
            Run(pose, Frame);
            // The 0.42 places the foot at the front and is taken off again afterwards. What
            // remains is the forward travel from rest, zero when standing. The other two feet are
            // measured in the same way.
            var frontLeft = Moved(pose, CreaturePart.FrontLeft, CrawlerFoot * new Vector3(-1f, 1f, 1f) + new Vector3(0f, 0f, 0.42f)).Z - 0.42f;
            var backRight = Moved(pose, CreaturePart.BackRight, CrawlerFoot + new Vector3(0f, 0f, -0.42f)).Z + 0.42f;
            var frontRight = Moved(pose, CreaturePart.FrontRight, CrawlerFoot + new Vector3(0f, 0f, 0.42f)).Z - 0.42f;
            // Close to zero the sign means little, so the pairs are compared just when the foot is
            // clearly away from rest.
            if (MathF.Abs(frontLeft) > 0.05f)
            {
                // A positive product means both feet are on the same side of rest, a negative one
                // that they are on opposite sides.
                Assert.True(frontLeft * backRight > 0f, "a diagonal pair steps together");
                Assert.True(frontLeft * frontRight < 0f, "the other pair steps the other way");
            }

            // A change of sign between two frames is one pass through rest. On the first frame
            // last is 0, so nothing is counted.
            if (last * frontLeft < 0f) crossings++;
            last = frontLeft;
            widest = MathF.Max(widest, MathF.Abs(frontLeft));
        }

        Assert.True(widest > 0.2f, $"a stride of {widest} is a twitch");
        var walkingCrossings = crossings;

        _animator.SetBool("chase", true);
        // The count starts again but last is kept, because the walk goes on without a break. Both
        // loops run 120 frames, or 2 s, so the two counts can be compared directly.
        crossings = 0;
        for (var i = 0; i < 120; i++)
        {
            Run(pose, Frame);
            var foot = Moved(pose, CreaturePart.FrontLeft, CrawlerFoot * new Vector3(-1f, 1f, 1f) + new Vector3(0f, 0f, 0.42f)).Z - 0.42f;
            if (last * foot < 0f) crossings++;
            last = foot;
        }

        Assert.True(crossings > walkingCrossings, $"the chase should step faster ({crossings} against {walkingCrossings})");
        // This point on the front of the body rests at a height of 0.44, so the chase must lower
        // it by more than 0.02.
        Assert.True(Moved(pose, CreaturePart.Body, new Vector3(0f, 0.44f, 0.3f)).Y < 0.42f, "the chase drops the front low");
    }

    [Fact]
    public void The_crawler_rears_back_until_the_attack_event_and_lunges_right_after_it()
    {
        var pose = new CreaturePose(CreatureKind.Crawler);
        Attack(1.2f, 0.6f);
        // 33 frames end at 0.55 s, just before the event at 0.6 s, when the wind-up should be
        // nearly complete.
        Run(pose, 0.55f);
        var reared = Moved(pose, CreaturePart.Head, Mandible);
        Assert.True(pose.WindUp > 0.8f);
        Assert.True(reared.Z < Mandible.Z - 0.05f && reared.Y > Mandible.Y, $"the head should be drawn back and up, is at {reared}");

        // Eight more frames reach about 0.68 s, shortly after the event.
        Run(pose, 0.12f);
        var lunged = Moved(pose, CreaturePart.Head, Mandible);
        Assert.True(pose.Strike > 0.8f);
        Assert.True(lunged.Z > Mandible.Z + 0.1f, $"the head should strike forward, is at {lunged}");
    }

    [Fact]
    public void The_brute_raises_both_arms_over_its_head_and_brings_them_down_in_front_on_the_event()
    {
        var pose = new CreaturePose(CreatureKind.Brute);
        Attack(1.5f, 0.85f);
        // 48 frames end at 0.8 s, 0.05 s before the hit.
        Run(pose, 0.8f);
        Assert.True(pose.WindUp > 0.9f);
        var raised = Moved(pose, CreaturePart.FrontRight, Fist);
        var raisedLeft = Moved(pose, CreaturePart.FrontLeft, Fist * new Vector3(-1f, 1f, 1f));
        Assert.True(raised.Y > 2f && raisedLeft.Y > 2f, $"the fists should be over the head, are at {raised} and {raisedLeft}");

        // Ends at about 0.93 s, past the event at 0.85 s.
        Run(pose, 0.12f);
        var slammed = Moved(pose, CreaturePart.FrontRight, Fist);
        Assert.True(slammed.Y < 1.3f && slammed.Z > Fist.Z + 0.3f, $"the fist should come down in front, is at {slammed}");

        // Once the attack stops the arms settle back.
        _animator.SetBool("attack", false);
        _animator.Stop();
        Run(pose, 1f);
        // Unlike the standing test this allows a small remainder, since the arms ease back over
        // time.
        Assert.True(Vector3.Distance(Moved(pose, CreaturePart.FrontRight, Fist), Fist) < 0.02f);
    }

    [Fact]
    public void Broken_values_and_a_missing_animator_leave_a_usable_pose()
    {
        _animator.SetBool("move", true);
        _animator.SetBool("attack", true);
        var pose = new CreaturePose(CreatureKind.Brute);
        // The broken time steps come first and a normal one follows, so a NaN kept inside the pose
        // would still show in the matrices below.
        pose.Update(_animator, float.NaN);
        pose.Update(_animator, float.PositiveInfinity);
        pose.Update(null, Frame);
        foreach (var part in Enum.GetValues<CreaturePart>())
        {
            var m = pose.Part(part);
            // Adding the values lets one check cover them, because a NaN or an infinity in any of
            // them makes the sum non-finite.
            Assert.True(float.IsFinite(m.M11 + m.M22 + m.M33 + m.M41 + m.M42 + m.M43), $"{part} is not finite");
        }
    }
}
