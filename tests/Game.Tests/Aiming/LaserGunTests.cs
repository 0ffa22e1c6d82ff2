/*
 * Checks how much damage the laser deals, where it lands, and how upgrades and power-ups change
 * it. Each test puts a target in front of an AimRig, runs some frames and reads the recorded hits;
 * one hit carries the damage per second times the 0.02 s physics step, so 10 per second shows as
 * 0.2. Where a test changes something while firing, it runs on for 0.1 s and looks at the last
 * hit, which by then was dealt after the change. Upgrades and power-ups reach the laser through
 * EventManager, so the rig must exist before an event is raised.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.AimingTests;

public class LaserGunTests
{
    /// <summary>
    /// The centre is 2.5 units ahead, inside the range of 3; the sphere's near side is at 2.
    /// </summary>
    private static readonly Vector3 InRange = new(0f, 0f, 2.5f);

    [Fact]
    public void Ten_per_second_burns_a_target_of_strength_twenty_in_two_seconds()
    {
        using var rig = new AimRig();
        var target = rig.AddTarget(InRange, range: 3f, health: 20f);

        rig.RunUntil(() => target.IsBroken, 3f, "the target to break");

        // 2 s of physics steps of 0.02 s, each dealing 10 × 0.02.
        Assert.Equal(100, target.HitsUntilBroken);
        // Hits also records shots that land after the break, so the loop goes by the count taken
        // up to it.
        for (var i = 0; i < target.HitsUntilBroken; i++)
        {
            Assert.Equal(0.2f, target.Hits[i].Amount, 5);
            Assert.Same(rig.Astronaut, target.Hits[i].Source);
        }
    }

    /// <summary>
    /// The rig buys level - 1 times: level 3 means two purchases and 19 per second, or 0.38 per
    /// step. With null there is no upgrade manager at all.
    /// </summary>
    [Theory]
    // Without the upgrade services the authored damage stays.
    [InlineData(null, 5f, 5f)]
    // Level 1 of the laser power is 10: it replaces the authored 5.
    [InlineData(1, 5f, 10f)]
    [InlineData(3, 5f, 19f)]
    [InlineData(7, 5f, 50f)]
    public void The_laser_power_upgrade_replaces_the_authored_damage(int? level, float authored, float expectedPerSecond)
    {
        using var rig = new AimRig(upgradeLevels: level, damage: authored);
        var target = rig.AddTarget(InRange, range: 3f);

        rig.Run(0.2f);

        Assert.Equal(expectedPerSecond * AimRig.Step, target.Hits[^1].Amount, 5);
    }

    [Fact]
    public void A_bought_level_takes_effect_while_firing()
    {
        using var rig = new AimRig(upgradeLevels: 1);
        var target = rig.AddTarget(InRange, range: 3f);
        rig.Run(0.2f);
        Assert.Equal(10f * AimRig.Step, target.Hits[^1].Amount, 5);

        var manager = GameUpgradesManager.Instance!;
        // Buying raises the stored level but leaves the firing laser at 10. Its damage moves to
        // level 2's 14 only when UpgradeApplied is raised for the laser gun.
        manager.IncreaseUpgradeLevel(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower);
        var upgrade = manager.GetUpgradeByUpgradeType(UpgradeType.LaserGunPower, UpgradeTargetId.LaserGun)!;
        // Only the laser's own target counts.
        EventManager.Get<UpgradeApplied>().Execute(UpgradeTargetId.Player, upgrade);
        rig.Run(0.1f);
        Assert.Equal(10f * AimRig.Step, target.Hits[^1].Amount, 5);

        EventManager.Get<UpgradeApplied>().Execute(UpgradeTargetId.LaserGun, upgrade);
        rig.Run(0.1f);
        Assert.Equal(14f * AimRig.Step, target.Hits[^1].Amount, 5);
    }

    /// <summary>
    /// The percentage is added on top of the base: 30 gives 10 × 1.3 = 13, and 0 leaves 10.
    /// </summary>
    [Theory]
    // The design's 100 doubles the damage.
    [InlineData(100f, 20f)]
    [InlineData(30f, 13f)]
    [InlineData(0f, 10f)]
    public void The_laser_power_up_raises_the_damage_by_its_percentage_until_it_expires(float percentage, float boostedPerSecond)
    {
        using var rig = new AimRig();
        rig.Laser.damageIncreasePercentageWhenLaserPowerUpActive = percentage;
        var target = rig.AddTarget(InRange, range: 3f);
        var laserPower = new PowerUp { powerUpID = PowerUpID.LaserPower };
        var bag = new PowerUp { powerUpID = PowerUpID.UnlimitedBagCapacity };
        // The steps run in order on one rig, each starting from the state the last one left. The
        // bag events in between show that another power-up neither starts the boost nor ends it.
        var steps = new (Action Raise, float PerSecond)[]
        {
            (() => { }, 10f),
            (() => EventManager.Get<PowerUpActivated>().Execute(bag), 10f),
            (() => EventManager.Get<PowerUpActivated>().Execute(laserPower), boostedPerSecond),
            (() => EventManager.Get<PowerUpExpired>().Execute(bag), boostedPerSecond),
            (() => EventManager.Get<PowerUpExpired>().Execute(laserPower), 10f),
        };

        foreach (var (raise, perSecond) in steps)
        {
            raise();
            rig.Run(0.1f);
            Assert.Equal(perSecond * AimRig.Step, target.Hits[^1].Amount, 5);
        }
    }

    [Theory]
    [InlineData(false)]
    // The aim point floats high above the target, so the ray passes over it.
    [InlineData(true)]
    public void Damage_lands_where_the_ray_hits_or_at_the_aim_point_on_a_miss(bool aimAbove)
    {
        using var rig = new AimRig();
        var target = rig.AddTarget(InRange, range: 3f);
        var aimPoint = new SceneObject("AimPoint", target.SceneObject);
        aimPoint.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        // The marker exists in both cases but is aimed at only here. At 4 units above the centre,
        // the ray toward it clears the sphere's radius of 0.5.
        if (aimAbove) target.GetComponent<Aimable>()!.targetPoint = aimPoint;

        rig.Run(0.2f);

        var (amount, _, hitPosition) = target.Hits[^1];
        var muzzle = rig.Laser.shootingPoint!.Position;
        // The damage is the same for a hit and a miss: the aimed target is hurt even when the ray
        // touches nothing.
        Assert.Equal(10f * AimRig.Step, amount, 5);
        Assert.Contains(rig.Beam, rig.World.Render.LineRenderers);
        Assert.True(rig.Beam.Visible);
        Assert.Equal(muzzle, rig.Beam.StartPoint);
        if (aimAbove)
        {
            Assert.Equal(aimPoint.Position, hitPosition);
            // On a miss the beam has no length: it stays visible, but starts and ends at the
            // muzzle.
            Assert.Equal(muzzle, rig.Beam.EndPoint);
            Assert.False(rig.Laser.laserBeamHit!.IsPlaying);
        }
        else
        {
            // On the sphere's surface, on the side facing the gun.
            Assert.Equal(0.5f, Vector3.Distance(hitPosition, InRange), 3);
            // Being 0.5 from the centre only puts the point on the surface; the smaller z puts it
            // on the gun's side.
            Assert.True(hitPosition.Z < InRange.Z);
            Assert.Equal(hitPosition, rig.Beam.EndPoint);
            Assert.True(rig.Laser.laserBeamHit!.IsPlaying);
            Assert.True(Vector3.Distance(hitPosition, rig.Laser.laserBeamHit.Transform.Position) < 1e-4f);
        }
    }
}
