using System.Numerics;
using Domeworks.Engine;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.AimingTests;

/// <summary>
/// An astronaut at the origin facing +z with the laser put on as the game does, and targets placed around
/// it: a sphere on the resource layer with an aim marker and a fake health. Frames last 1/60 s, so physics
/// steps of 0.02 s fall between them as in the game.
/// </summary>
internal sealed class AimRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const float Step = FrameClock.DefaultFixedDeltaTime;

    public readonly World World = new(new WorldOptions { RethrowExceptions = true });

    /// <param name="upgradeLevels">With a value, the upgrade services run and the laser power is bought up to that level first.</param>
    /// <param name="damage">The laser's authored damage per second (the design's 10 by default).</param>
    public AimRig(int? upgradeLevels = null, float damage = LaserSetup.LaserDamagePerSecond)
    {
        if (upgradeLevels is int level)
        {
            var services = new SceneObject("GameServices");
            services.AddComponent<SaveManager>();
            services.AddComponent(new GameUpgradesManager { allUpgrades = UpgradeDefinitions.CreateAll() });
            World.Add(services);
            for (var l = 1; l < level; l++) GameUpgradesManager.Instance!.IncreaseUpgradeLevel(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower);
        }

        Astronaut = new SceneObject("Astronaut") { Layer = Layers.Player };
        Laser = LaserSetup.AddTo(Astronaut, damage);
        World.Add(Astronaut);
        Aim = Astronaut.GetComponent<AimController>()!;
        Weapons = Astronaut.GetComponent<WeaponController>()!;
        Animator = Astronaut.GetComponent<Animator>()!;
        Beam = Laser.laserRenderer!;
    }

    public SceneObject Astronaut { get; }
    public LaserGunWeapon Laser { get; }
    public AimController Aim { get; }
    public WeaponController Weapons { get; }
    public Animator Animator { get; }
    public LineRenderer Beam { get; }

    /// <summary>A target whose centre stands at <paramref name="position"/>.</summary>
    public FakeTarget AddTarget(Vector3 position, float range, float health = 1000f, string name = "Target")
    {
        var obj = new SceneObject(name) { Layer = Layers.Resource, Position = position };
        obj.AddComponent(new SphereCollider { Radius = 0.5f });
        obj.AddComponent(new Aimable { Range = range });
        var target = obj.AddComponent(new FakeTarget(health));
        World.Add(obj);
        return target;
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>Runs until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        for (var t = 0f; t < maxSeconds && !condition(); t += Frame) World.Tick(Frame);
        Assert.True(condition(), "Timed out waiting for " + what);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>
/// Stands in for a breakable provider: takes damage, records each hit, and at zero health breaks by
/// switching its collider off, so it drops out of the aim search. Health is a float worn down by
/// subtraction, as a provider keeps it.
/// </summary>
internal sealed class FakeTarget : Component, IDamagable
{
    private float _health;

    public FakeTarget(float health) => _health = health;

    public float Health => _health;

    public bool IsBroken { get; private set; }

    public List<(float Amount, SceneObject Source, Vector3 HitPosition)> Hits { get; } = new();

    /// <summary>Hits taken before breaking (hits after it are ignored, as a broken provider ignores them).</summary>
    public int HitsUntilBroken { get; private set; }

    public void GetDamage(float amount, SceneObject source, Vector3 hitPosition)
    {
        Hits.Add((amount, source, hitPosition));
        if (IsBroken) return;
        HitsUntilBroken++;
        _health -= amount;
        if (_health > 0f) return;
        _health = 0f;
        IsBroken = true;
        GetComponent<Collider>()!.Enabled = false;
    }
}
