using Domeworks.Engine;

/// <summary>A creature's attack: the behaviour that delivers it, the damage of a blow and the body part that strikes.</summary>
public class EnemyAttackController : Component, IResetable
{
    public EnemyAttackBehaviour? enemyAttackBehaviour;

    /// <summary>The body part that hits; the creature itself when unset.</summary>
    public Transform? attackingObject;

    private float _damage;

    /// <summary>Health taken from the astronaut by one blow; set by the template.</summary>
    public float Damage
    {
        get => _damage;
        set => _damage = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public Transform AttackingObject => attackingObject is not null && !attackingObject.SceneObject.IsDestroyed ? attackingObject : Transform;

    public void StartAttacking() => Behaviour()?.ExecuteBehaviour();

    public void StopAttacking() => Behaviour()?.StopBehaviour();

    public void ResetObject() => StopAttacking();

    private EnemyAttackBehaviour? Behaviour() => enemyAttackBehaviour is null || IsGone(enemyAttackBehaviour) ? null : enemyAttackBehaviour;
}
