/*
 * Checks which target the aim search picks, when it lets go of it, and what follows from that in
 * the animation layers, the laser and the bones. The range and target-change tests run on AimRig,
 * where aiming also fires, so recorded hits show who is being aimed at. The bone test builds a
 * smaller world with one chest bone and no weapon, which makes the expected angle simple to work
 * out. Frames advance only through Run, RunUntil or Tick, and each wait has to cover the physics
 * steps in which the search and the shots happen.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.AimingTests;

public class AimingTests
{
    [Theory]
    [InlineData(3.5f, 0f, false)]
    [InlineData(2.9f, 0f, true)]
    // 3.5 units away in space, 2.9 on the ground: height does not count.
    [InlineData(2.9f, 2f, true)]
    public void Aims_only_within_the_targets_own_range_on_the_ground(float distance, float height, bool aims)
    {
        using var rig = new AimRig();
        var target = rig.AddTarget(new Vector3(0f, height, distance), range: 3f);

        rig.Run(0.5f);

        Assert.Equal(aims ? target.SceneObject : null, rig.Aim.AimTarget);
        // Half a second is 30 frames; the layer weights must have finished blending by then, since
        // exactly 0 or 1 is expected.
        Assert.Equal(aims ? 1f : 0f, rig.Animator.GetLayerWeight(AimController.AimLayerName));
        Assert.Equal(aims ? 1f : 0f, rig.Animator.GetLayerWeight(AimController.LocomotionAimLayerName));
        Assert.Equal(aims, rig.Beam.Visible);
        Assert.Equal(aims, target.Hits.Count > 0);
    }

    [Fact]
    public void Walking_out_of_range_drops_the_aim_and_switches_the_laser_off()
    {
        using var rig = new AimRig();
        var target = rig.AddTarget(new Vector3(0f, 0f, 2.5f), range: 3f);
        rig.Run(0.3f);
        // The laser has to be on first, or the checks that it is off would prove nothing.
        Assert.True(rig.Beam.Visible);
        Assert.True(rig.Laser.laserBeamHit!.IsPlaying);

        // One unit back makes the distance 3.5, past the range of 3.
        rig.Astronaut.Position = new Vector3(0f, 0f, -1f);
        rig.Run(0.1f);
        // Counted only after 0.1 s, because shots may still land until the search notices the
        // move. From here on the count must not grow.
        var hits = target.Hits.Count;
        rig.Run(0.3f);

        Assert.Null(rig.Aim.AimTarget);
        Assert.Equal(0f, rig.Animator.GetLayerWeight(AimController.AimLayerName));
        Assert.Equal(0f, rig.Animator.GetLayerWeight(AimController.LocomotionAimLayerName));
        Assert.False(rig.Beam.Visible);
        Assert.False(rig.Laser.laserBeam!.IsPlaying);
        Assert.False(rig.Laser.laserBeamHit!.IsPlaying);
        Assert.Equal(hits, target.Hits.Count);
    }

    /// <summary>
    /// Ways to lose a target: FakeTarget switches its collider off at zero health, the whole object
    /// is deactivated, or it is destroyed.
    /// </summary>
    public enum Loss
    {
        BurntDown,
        Deactivated,
        Destroyed,
    }

    [Theory]
    [InlineData(Loss.BurntDown)]
    [InlineData(Loss.Deactivated)]
    [InlineData(Loss.Destroyed)]
    public void Shoots_the_nearer_of_two_targets_and_takes_the_other_as_soon_as_it_is_gone(Loss loss)
    {
        using var rig = new AimRig();
        // At 0.2 damage per physics step, 2 health lasts about ten steps. The first 0.1 s holds
        // about five, so the near target is still whole when the first checks run.
        var near = rig.AddTarget(new Vector3(0f, 0f, 2f), range: 3f, health: loss == Loss.BurntDown ? 2f : 1000f, name: "Near");
        // Off to the side at 2.4 units: within its own range of 3, but farther than the near one
        // at 2.
        var far = rig.AddTarget(new Vector3(2.4f, 0f, 0f), range: 3f, name: "Far");

        rig.Run(0.1f);
        Assert.Same(near.SceneObject, rig.Aim.AimTarget);
        Assert.NotEmpty(near.Hits);
        Assert.Empty(far.Hits);

        switch (loss)
        {
            // Only this case needs waiting, as the laser itself has to wear the target down; the
            // other two take effect by the call.
            case Loss.BurntDown: rig.RunUntil(() => near.IsBroken, 1f, "the near target to break"); break;
            case Loss.Deactivated: near.SceneObject.SetActive(false); break;
            default: Component.Destroy(near.SceneObject); break;
        }

        // Two physics steps: one for the search to drop it, one to fire at the other.
        rig.Run(3 * AimRig.Frame);
        Assert.Same(far.SceneObject, rig.Aim.AimTarget);
        Assert.NotEmpty(far.Hits);
    }

    /// <summary>
    /// Under the limit the angle shrinks in proportion to the distance: 0.25 gives 90 × 0.25 = 22.5
    /// degrees. A slide along a straight line would give atan(0.25 / 0.75), about 18.4, so the two
    /// close rows tell the two ways apart.
    /// </summary>
    [Theory]
    // Straight below and far enough: aimed at directly.
    [InlineData(2f, 90f)]
    // Closer than distanceLimit 1: the aim point slides toward straight ahead by 1 - distance.
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    public void Bends_the_bones_toward_a_target_below_and_less_when_it_is_close(float below, float expectedDownAngle)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var astronaut = new SceneObject("Astronaut");
        var animator = astronaut.AddComponent<Animator>();
        var chest = new SceneObject("Chest", astronaut);
        chest.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        // The aim reference sits on the bone's pivot, so one full-weight pass points it exactly.
        var aimReference = new SceneObject("Aim", chest);
        var search = new SceneObject("AimFieldOfView", astronaut);
        var fieldOfView = search.AddComponent(new FieldOfView { radius = 7f, layersToConsider = Layers.AimableMask });
        astronaut.AddComponent(new AimController
        {
            AimFieldOfView = fieldOfView,
            aim = aimReference.Transform,
            aimBones = { new HumanBoneDataEntry(HumanBodyBones.Chest, 1f) },
            weight = 1f,
            distanceLimit = 1f,
        });
        world.Add(astronaut);

        // The height is taken from the chest pivot at 1.3, so "below" is the true distance from
        // bone to target. On the ground the distance is 0, which keeps the target within range in
        // each row.
        var target = new SceneObject("Target") { Layer = Layers.Resource, Position = new Vector3(0f, 1.3f - below, 0f) };
        target.AddComponent(new SphereCollider { Radius = 0.1f });
        target.AddComponent(new Aimable { Range = 3f });
        world.Add(target);
        // Six frames are 0.1 s, enough for several physics steps to find the target and for the
        // bones to follow.
        for (var i = 0; i < 6; i++) world.Tick(AimRig.Frame);

        Assert.Equal(expectedDownAngle, DownAngle(aimReference.Transform.Forward), 2);
        // The same angle is read a second time from the rotation the animator publishes, so the
        // bone transform and the published pose must agree.
        var published = Vector3.Transform(Vector3.UnitZ, animator.GetBoneRotation(nameof(HumanBodyBones.Chest)));
        Assert.Equal(expectedDownAngle, DownAngle(published), 2);

        // Target gone: the rig is back at rest and so is what the animator shows.
        target.SetActive(false);
        for (var i = 0; i < 3; i++) world.Tick(AimRig.Frame);
        Assert.Equal(0f, DownAngle(aimReference.Transform.Forward), 3);
        Assert.Equal(0f, DownAngle(Vector3.Transform(Vector3.UnitZ, animator.GetBoneRotation(nameof(HumanBodyBones.Chest)))), 3);
    }

    /// <summary>Degrees below the horizontal forward (+z) of a direction in the y-z plane.</summary>
    private static float DownAngle(Vector3 direction) => MathF.Atan2(-direction.Y, direction.Z) * MathX.Rad2Deg;
}
