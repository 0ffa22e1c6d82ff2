using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// A weapon the astronaut carries. The weapon controller picks one and calls <see cref="Attack"/> every
/// physics step while there is a target, <see cref="StopAttack"/> while there is none.
/// </summary>
public abstract class Weapon : Component
{
    public WeaponId weaponId;

    /// <summary>Damage per second.</summary>
    protected float damage;

    protected float range;

    protected int weaponLayerMask;

    /// <summary>The shooter: damage is reported as coming from it.</summary>
    protected SceneObject? weaponHolder;

    public WeaponId WeaponId => weaponId;

    /// <summary>The damage per second before boosts: authored in the template, replaced by upgrades.</summary>
    public float Damage
    {
        get => damage;
        init => damage = value;
    }

    public float Range
    {
        get => range;
        init => range = value;
    }

    public int WeaponLayerMask
    {
        get => weaponLayerMask;
        init => weaponLayerMask = value;
    }

    public SceneObject? WeaponHolder => weaponHolder;

    public void InitializeWeapon(SceneObject weaponHolder) => this.weaponHolder = weaponHolder;

    public virtual void Attack(SceneObject target, Vector3 attackPoint)
    {
    }

    public virtual void StopAttack()
    {
    }

    /// <summary>Damage per second as it stands now.</summary>
    public virtual float GetDamage() => damage;
}
