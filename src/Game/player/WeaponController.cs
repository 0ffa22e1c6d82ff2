using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Holds the astronaut's weapons (the children of <see cref="weaponsHolder"/>), keeps the laser gun as the
/// one in hand, and fires it every physics step while the aim controller has a target.
/// </summary>
public class WeaponController : Component
{
    public Transform? weaponsHolder;

    private Weapon? _currentWeapon;
    private readonly List<Weapon> _weapons = new();
    private AimController? _aimController;

    public Weapon? CurrentWeapon => _currentWeapon;

    public IReadOnlyList<Weapon> Weapons => _weapons;

    protected override void Awake()
    {
        _aimController = GetComponent<AimController>();
        if (weaponsHolder is null || weaponsHolder.SceneObject.IsDestroyed) return;
        weaponsHolder.SceneObject.GetComponentsInChildren(_weapons, includeInactive: true);
        for (var i = 0; i < _weapons.Count; i++) SetWeaponActive(_weapons[i], false);

        for (var i = 0; i < _weapons.Count; i++)
        {
            var weapon = _weapons[i];
            if (weapon.WeaponId != WeaponId.LaserGun) continue;
            _currentWeapon = weapon;
            weapon.InitializeWeapon(SceneObject);
            SetWeaponActive(weapon, true);
            break;
        }
    }

    protected override void FixedUpdate()
    {
        var weapon = _currentWeapon;
        if (weapon is null || IsGone(weapon)) return;
        var target = _aimController is null || IsGone(_aimController) ? null : _aimController.AimTarget;
        if (target is null) weapon.StopAttack();
        else weapon.Attack(target, Vector3.Zero);
    }

    /// <summary>
    /// A weapon on its own object is switched with the object; one that shares the astronaut's object (or a
    /// parent of it) is switched alone, so the astronaut is never switched off with it.
    /// </summary>
    private void SetWeaponActive(Weapon weapon, bool active)
    {
        var weaponObject = weapon.SceneObject;
        if (Transform.IsChildOf(weapon.Transform)) weapon.Enabled = active;
        else weaponObject.SetActive(active);
    }
}
