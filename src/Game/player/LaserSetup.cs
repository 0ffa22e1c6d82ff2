using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Puts the aiming and the laser gun on an astronaut: an animator (when it has none), a small upper-body rig
/// (Spine, Chest) the aim bends, the aim search, the gun with its beam and hit effect, and the aim and weapon
/// controllers. Design values of the laser live here.
/// </summary>
public static class LaserSetup
{
    public const float LaserDamagePerSecond = 10f;
    public const float LaserPowerUpIncreasePercentage = 100f;

    /// <summary>Reach of the ray before the first target hands over its own range.</summary>
    public const float LaserBaseRange = 3f;

    public const float AimSearchRadius = 7f;
    public const float AimSearchViewAngle = 360f;

    // Firing ranges of the targets, for the templates of providers and creatures.
    public const float RockRange = 2.5f;
    public const float TreeRange = 2.5f;
    public const float OreDepositRange = 3f;
    public const float Enemy1Range = 6f;
    public const float Enemy2Range = 6.5f;

    public const float SpineHeight = 0.9f;
    public const float ChestHeight = 0.45f;
    public const float SpineBendWeight = 0.4f;
    public const float ChestBendWeight = 0.6f;

    /// <summary>Where the gun sits on the chest: a little right of centre and in front.</summary>
    public static readonly Vector3 GunOffset = new(0.3f, 0f, 0.35f);

    public static readonly Vector3 MuzzleOffset = new(0f, 0f, 0.35f);
    public static readonly Color BeamColor = new(1f, 0.25f, 0.2f);
    public const float BeamWidth = 0.06f;

    /// <summary>
    /// Adds everything to <paramref name="astronaut"/> (before or after it joins the world) and returns the
    /// laser gun. Calling it twice adds nothing new and returns the gun already there.
    /// </summary>
    public static LaserGunWeapon AddTo(SceneObject astronaut, float damagePerSecond = LaserDamagePerSecond)
    {
        ArgumentNullException.ThrowIfNull(astronaut);
        var existing = astronaut.GetComponentInChildren<LaserGunWeapon>(true);
        if (existing is not null) return existing;

        if (astronaut.GetComponent<Animator>() is null) astronaut.AddComponent<Animator>();

        var spine = FindOrCreate(astronaut, HumanBodyBonesNames.Of(HumanBodyBones.Spine), new Vector3(0f, SpineHeight, 0f));
        var chest = FindOrCreate(spine, HumanBodyBonesNames.Of(HumanBodyBones.Chest), new Vector3(0f, ChestHeight, 0f));

        var holder = new SceneObject("WeaponsHolder", chest);
        var laser = BuildLaserGun(holder, damagePerSecond);

        var search = new SceneObject("AimFieldOfView", astronaut);
        var fieldOfView = search.AddComponent(new FieldOfView
        {
            radius = AimSearchRadius,
            viewAngle = AimSearchViewAngle,
            layersToConsider = Layers.AimableMask,
        });

        astronaut.AddComponent(new AimController
        {
            AimFieldOfView = fieldOfView,
            aim = laser.Transform,
            aimBones =
            {
                new HumanBoneDataEntry(HumanBodyBones.Spine, SpineBendWeight),
                new HumanBoneDataEntry(HumanBodyBones.Chest, ChestBendWeight),
            },
        });
        astronaut.AddComponent(new WeaponController { weaponsHolder = holder.Transform });
        return laser;
    }

    /// <summary>The gun: upgrade values of the laser, the muzzle, the beam line and its effects.</summary>
    public static LaserGunWeapon BuildLaserGun(SceneObject holder, float damagePerSecond = LaserDamagePerSecond)
    {
        var gun = new SceneObject("LaserGun", holder);
        gun.Transform.LocalPosition = GunOffset;
        gun.AddComponent(UpgradeDefinitions.CreateUpgradableObject(UpgradeTargetId.LaserGun));

        var muzzle = new SceneObject("ShootingPoint", gun);
        muzzle.Transform.LocalPosition = MuzzleOffset;

        var beam = new SceneObject("LaserBeam", gun);
        var line = beam.AddComponent(new LineRenderer { Width = BeamWidth, Color = BeamColor, Visible = false });
        var beamEffect = beam.AddComponent(new ParticleEffect
        {
            Looping = true, Duration = 0.5f, Count = 12, Speed = 0.4f, Size = 0.06f, StartColor = BeamColor,
        });

        var hit = new SceneObject("LaserBeamHit", gun);
        var hitEffect = hit.AddComponent(new ParticleEffect
        {
            Looping = true, Duration = 0.3f, Count = 10, Speed = 2f, Size = 0.08f, Gravity = 4f, StartColor = BeamColor,
        });

        var weapon = gun.AddComponent(new LaserGunWeapon
        {
            Damage = damagePerSecond,
            Range = LaserBaseRange,
            WeaponLayerMask = Layers.AimableMask,
            damageIncreasePercentageWhenLaserPowerUpActive = LaserPowerUpIncreasePercentage,
            laserRenderer = line,
            shootingPoint = muzzle.Transform,
            laserBeam = beamEffect,
            laserBeamHit = hitEffect,
        });
        gun.AddComponent(new LaserBeamWidthByPower { laserRenderer = line, baseWidth = BeamWidth, basePower = damagePerSecond });
        return weapon;
    }

    private static SceneObject FindOrCreate(SceneObject parent, string name, Vector3 localPosition)
    {
        var found = parent.FindChild(name);
        if (found is not null) return found;
        var created = new SceneObject(name, parent);
        created.Transform.LocalPosition = localPosition;
        return created;
    }
}
