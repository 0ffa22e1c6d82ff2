using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// The laser gun: a beam from the muzzle to what it hits, burning the target continuously. Its damage per
/// second follows the laser upgrade and is raised while the laser power-up runs.
/// </summary>
public class LaserGunWeapon : Weapon
{
    /// <summary>The ray starts a little behind the muzzle so a target touching the barrel is still hit.</summary>
    public const float MuzzleBackOffset = 0.15f;

    public LineRenderer? laserRenderer;
    public Transform? shootingPoint;
    public ParticleEffect? laserBeam;
    public ParticleEffect? laserBeamHit;

    /// <summary>Extra damage while the laser power-up runs, in percent of the damage (100 doubles it).</summary>
    public float damageIncreasePercentageWhenLaserPowerUpActive = 30f;

    private UpgradableObject? _upgradableObject;
    private bool _laserPowerPowerUpActive;

    // The last target and what it offers, so a steady beam does not search its components every step.
    private SceneObject? _cachedTarget;
    private IAimable? _cachedAimable;
    private IDamagable? _cachedDamagable;

    private Action<PowerUp>? _onPowerUpActivated;
    private Action<PowerUp>? _onPowerUpExpired;
    private Action<UpgradeType>? _onUpgradeApplied;

    public bool IsLaserPowerPowerUpActive => _laserPowerPowerUpActive;

    public LaserGunWeapon() => weaponId = WeaponId.LaserGun;

    protected override void Awake()
    {
        _upgradableObject = GetComponent<UpgradableObject>();
        _onPowerUpActivated = OnPowerUpActivated;
        _onPowerUpExpired = OnPowerUpExpired;
        _onUpgradeApplied = OnUpgradeApplied;
    }

    protected override void OnEnable()
    {
        EventManager.Get<PowerUpActivated>().AddListener(_onPowerUpActivated!);
        EventManager.Get<PowerUpExpired>().AddListener(_onPowerUpExpired!);
        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied += _onUpgradeApplied;
        StopAttack();
    }

    protected override void OnDisable()
    {
        EventManager.Get<PowerUpActivated>().RemoveListener(_onPowerUpActivated!);
        EventManager.Get<PowerUpExpired>().RemoveListener(_onPowerUpExpired!);
        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
    }

    protected override void Start() => ReadUpgrade();

    public override void Attack(SceneObject target, Vector3 attackPoint)
    {
        if (SceneObject.IsGone(target)) return;
        ShowBeam();

        if (!ReferenceEquals(target, _cachedTarget)) CacheTarget(target);
        var aimPoint = target.Transform.Position;
        if (_cachedAimable is not null)
        {
            range = _cachedAimable.Range;
            var point = _cachedAimable.TargetPoint;
            if (!SceneObject.IsGone(point)) aimPoint = point.Transform.Position;
        }

        var muzzle = Muzzle();
        var muzzlePosition = muzzle.Position;
        var origin = muzzlePosition - MuzzleBackOffset * muzzle.Forward;
        Vector3 end;
        Vector3 hitPoint;
        if (Physics.Raycast(origin, aimPoint - muzzlePosition, range, weaponLayerMask, true, out var hit))
        {
            hitPoint = hit.Point;
            end = hitPoint;
            ShowHit(hitPoint);
        }
        else
        {
            // Nothing in the way within range: the beam collapses into the muzzle and the target is burnt
            // where it was aimed at.
            hitPoint = aimPoint;
            end = muzzlePosition;
            HideHit();
        }

        if (laserRenderer is not null && !IsGone(laserRenderer))
        {
            laserRenderer.SetPosition(0, muzzlePosition);
            laserRenderer.SetPosition(1, end);
        }

        _cachedDamagable?.GetDamage(GetDamage() * Time.DeltaTime, weaponHolder ?? SceneObject, hitPoint);

        // The burn is a short crackle repeated while the beam is on, not one per frame.
        _burnSoundTimer -= Time.DeltaTime;
        if (_burnSoundTimer > 0f) return;
        _burnSoundTimer = BurnSoundInterval;
        SoundCue.Play(SoundCue.LaserBurn);
    }

    /// <summary>Seconds between two crackles of the burning beam.</summary>
    public const float BurnSoundInterval = 0.25f;

    private float _burnSoundTimer;

    public override void StopAttack()
    {
        _burnSoundTimer = 0f;
        if (laserRenderer is not null && !IsGone(laserRenderer)) laserRenderer.Visible = false;
        if (laserBeam is not null && !IsGone(laserBeam)) laserBeam.Stop();
        HideHit();
    }

    public override float GetDamage() =>
        _laserPowerPowerUpActive ? damage + damage * (damageIncreasePercentageWhenLaserPowerUpActive / 100f) : damage;

    private void ShowBeam()
    {
        if (laserRenderer is not null && !IsGone(laserRenderer)) laserRenderer.Visible = true;
        if (laserBeam is not null && !IsGone(laserBeam) && !laserBeam.IsPlaying) laserBeam.Play();
    }

    private void ShowHit(Vector3 point)
    {
        if (laserBeamHit is null || IsGone(laserBeamHit)) return;
        laserBeamHit.Transform.Position = point;
        if (!laserBeamHit.IsPlaying) laserBeamHit.Play();
    }

    private void HideHit()
    {
        if (laserBeamHit is not null && !IsGone(laserBeamHit)) laserBeamHit.Stop();
    }

    private Transform Muzzle() => shootingPoint is not null && !shootingPoint.SceneObject.IsDestroyed ? shootingPoint : Transform;

    private void CacheTarget(SceneObject target)
    {
        _cachedTarget = target;
        _cachedAimable = target.GetComponent<IAimable>();
        _cachedDamagable = target.GetComponent<IDamagable>();
    }

    private void OnPowerUpActivated(PowerUp powerUp)
    {
        if (powerUp is not null && powerUp.powerUpID == PowerUpID.LaserPower) _laserPowerPowerUpActive = true;
    }

    private void OnPowerUpExpired(PowerUp powerUp)
    {
        if (powerUp is not null && powerUp.powerUpID == PowerUpID.LaserPower) _laserPowerPowerUpActive = false;
    }

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (upgradeType == UpgradeType.LaserGunPower) ReadUpgrade();
    }

    /// <summary>A value above 0 replaces the damage per second; 0 (no upgrade data) keeps it.</summary>
    private void ReadUpgrade()
    {
        if (_upgradableObject is null || IsGone(_upgradableObject)) return;
        var value = _upgradableObject.GetUpgradeValue(UpgradeType.LaserGunPower);
        if (value > 0f && float.IsFinite(value)) damage = value;
    }
}
