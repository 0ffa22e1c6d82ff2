using Domeworks.Engine;

/// <summary>
/// A melee blow: while attacking, the model plays its attack, and each time the clip passes its "Attack"
/// event the astronaut is hit once. The clip's cycle is the attack rate. The creature keeps its place but
/// turns to face the astronaut, so the blow is seen to land.
/// </summary>
public class SimpleMeleeHitEnemyAttackBehaviour : EnemyAttackBehaviour
{
    /// <summary>Degrees per second the creature turns toward the astronaut while striking.</summary>
    public float turnSpeed = 540f;

    private Animator? _animator;
    private AnimatorEventTransmitter? _animatorEventTransmitter;
    private IDamagable? _playerDamageController;
    private SceneObject? _playerDamageOwner;
    private EnemyAttackController? _enemyAttackController;
    private PlanetEnemy? _enemy;
    private AnimatorEventTransmitter? _subscribed;
    private bool _isAttacking;
    private Action<string>? _onAnimationEvent;

    public bool IsAttacking => _isAttacking;

    protected override void Awake()
    {
        _enemy = GetComponent<PlanetEnemy>();
        _enemyAttackController = GetComponent<EnemyAttackController>();
        _animatorEventTransmitter = GetComponentInChildren<AnimatorEventTransmitter>(includeInactive: true);
        _animator = _animatorEventTransmitter?.Animator ?? GetComponentInChildren<Animator>(includeInactive: true);
        _onAnimationEvent = OnAnimationEvent;
    }

    protected override void OnDisable() => Unsubscribe();

    public override void ExecuteBehaviour()
    {
        _isAttacking = true;
        SetAttackAnimation(true);
        if (_subscribed is not null || _animatorEventTransmitter is null || IsGone(_animatorEventTransmitter)) return;
        _animatorEventTransmitter.AnimationEventTriggered += _onAnimationEvent;
        _subscribed = _animatorEventTransmitter;
    }

    public override void StopBehaviour()
    {
        _isAttacking = false;
        SetAttackAnimation(false);
        Unsubscribe();
    }

    protected override void Update()
    {
        if (!_isAttacking) return;
        var player = _enemy?.Player;
        if (player is null) return;
        var to = player.Transform.Position - Transform.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-6f) return;
        var want = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        var have = MathX.ToEuler(Transform.Rotation).Y;
        var delta = MathX.DeltaAngle(have, want);
        var turn = turnSpeed * Time.DeltaTime;
        Transform.Rotation = MathX.YawRotation(MathF.Abs(delta) <= turn ? want : have + MathF.Sign(delta) * turn);
    }

    private void OnAnimationEvent(string eventName)
    {
        if (!_isAttacking || !string.Equals(eventName, EnemyStaticHashes.AttackEventName, StringComparison.Ordinal)) return;
        var target = PlayerDamageable();
        if (target is null) return;
        var attack = _enemyAttackController is null || IsGone(_enemyAttackController) ? null : _enemyAttackController;
        var part = attack?.AttackingObject ?? Transform;
        target.GetDamage(attack?.Damage ?? 0f, part.SceneObject, part.Position);
    }

    /// <summary>The astronaut's health, found on the first blow and kept while the astronaut is the same.</summary>
    private IDamagable? PlayerDamageable()
    {
        var player = _enemy?.Player;
        if (player is null) return null;
        if (_playerDamageController is null || _playerDamageOwner != player.SceneObject)
        {
            _playerDamageController = player.GetComponent<IDamagable>();
            _playerDamageOwner = player.SceneObject;
        }

        return _playerDamageController;
    }

    private void SetAttackAnimation(bool attacking)
    {
        if (_animator is not null && !IsGone(_animator)) _animator.SetBool(EnemyStaticHashes.Attack_Anim, attacking);
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null) _subscribed.AnimationEventTriggered -= _onAnimationEvent;
        _subscribed = null;
    }
}
