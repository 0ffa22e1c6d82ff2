using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.PoolManager;

/// <summary>
/// A creature's health. The laser burns it down with a spark at the hit point; at zero it dies once: a burst,
/// its loot scattered around (optionally hopping out and flying on to the astronaut), and
/// <see cref="EnemyDied"/> so that its spawner takes it back. A dead or despawned creature takes no damage.
/// </summary>
public class EnemyDamageController : Component, IDamagable, IInitializable, IResetable
{
    /// <summary>Seconds after the last hit at which the spark goes.</summary>
    public const float HitParticleDuration = 0.1f;

    /// <summary>Height above the source the spark turns toward.</summary>
    public const float HitParticleLookHeight = 2f;

    public float maxHealth = 20f;
    public Pools.Types dropResourcePoolType = Pools.Types.None;
    public int dropAmount = 1;
    public float scatterAmount = 1f;
    public Pools.Types hitParticlePoolType = Pools.Types.None;
    public Pools.Types deathParticlePoolType = Pools.Types.None;
    public HealthBarController? healthBarController;

    /// <summary>Tints of the pooled spark and burst, so they read as the creature's.</summary>
    public Color? hitParticleColor;

    public Color? deathParticleColor;

    /// <summary>How far above the creature's feet its burst goes off: the middle of its body.</summary>
    public float deathParticleHeight;

    /// <summary>Above 1: the burst throws that many times the particles, larger and faster (a body is more than a rock).</summary>
    public float deathParticleScale = 1f;

    /// <summary>Above 0: loot hops out from the body to where it lands over this many seconds, then becomes collectable.</summary>
    public float dropJumpDuration;

    public float dropJumpPower = 1.2f;

    /// <summary>Landed loot flies on to the astronaut when its bag has room.</summary>
    public bool flyLootToPlayer;

    private float _currentHealth;
    private bool _isDead;
    private SceneObject? _hitParticle;
    private float _hitParticleTimer;
    private bool _isGettingDamage;
    private PlanetEnemy? _enemy;

    public float Health => _currentHealth;

    public float MaxHealth => maxHealth;

    public bool IsDead => _isDead;

    /// <summary>True from a hit until its spark has gone.</summary>
    public bool IsGettingDamage => _isGettingDamage;

    protected override void Awake()
    {
        _enemy = GetComponent<PlanetEnemy>();
        _currentHealth = maxHealth;
    }

    protected override void OnDisable() => ReturnHitParticle();

    public virtual void Initialize()
    {
        _isDead = false;
        _currentHealth = maxHealth;
        Bar()?.InitializeHealthBar();
    }

    public virtual void ResetObject()
    {
        _isDead = false;
        ReturnHitParticle();
    }

    public virtual void GetDamage(float amount, SceneObject source, Vector3 hitPosition)
    {
        // Already dead, or back in its pool: a second blow of the killing frame must not kill it again.
        if (_isDead || !SceneObject.ActiveInHierarchy || IsDestroyed || !float.IsFinite(amount)) return;

        _isGettingDamage = true;
        if (_hitParticle is not null && (_hitParticle.IsDestroyed || !_hitParticle.ActiveInHierarchy)) _hitParticle = null;
        if (_hitParticle is null && hitParticlePoolType != Pools.Types.None)
        {
            _hitParticle = Spawn(hitParticlePoolType, hitPosition);
            if (hitParticleColor is { } tint) _hitParticle?.GetComponent<ParticleController>()?.ChangeColor(tint);
        }

        if (_hitParticle is not null)
        {
            var sourcePosition = SceneObject.IsGone(source) ? hitPosition : source.Transform.Position;
            _hitParticle.Transform.Position = hitPosition;
            _hitParticle.Transform.Rotation = MathX.LookRotation(sourcePosition + new Vector3(0f, HitParticleLookHeight, 0f) - hitPosition, Vector3.UnitY);
        }

        _hitParticleTimer = 0f;
        _currentHealth = Math.Clamp(_currentHealth - amount, 0f, maxHealth);
        Bar()?.UpdateHealthBar(_currentHealth, maxHealth);
        if (_currentHealth <= 0f) Die();
    }

    protected override void Update()
    {
        if (!_isGettingDamage) return;
        _hitParticleTimer += Time.DeltaTime;
        if (_hitParticleTimer >= HitParticleDuration) ReturnHitParticle();
    }

    private void Die()
    {
        _isDead = true;
        ReturnHitParticle();
        var position = Transform.Position;
        if (deathParticlePoolType != Pools.Types.None)
        {
            var burst = Spawn(deathParticlePoolType, position + new Vector3(0f, deathParticleHeight, 0f))?.GetComponent<ParticleController>();
            if (burst is not null) Dress(burst);
        }

        DropLoot(position);
        EnemyStatistics.Current.EnemyKilled();
        if (_enemy is not null && !IsGone(_enemy)) EventManager.Get<EnemyDied>().Execute(_enemy);
    }

    private void DropLoot(Vector3 position)
    {
        if (dropResourcePoolType == Pools.Types.None || dropAmount <= 0) return;
        var collector = flyLootToPlayer ? _enemy?.Player?.GetComponent<Collector>() : null;
        var controller = CollectablesController.Instance;
        for (var i = 0; i < dropAmount; i++)
        {
            var disc = InsideUnitSphere();
            var landing = position + new Vector3(disc.X, 0f, disc.Z) * scatterAmount;
            var start = dropJumpDuration > 0f ? position : landing;
            var obj = Spawn(dropResourcePoolType, start, RandomRotation());
            var item = obj?.GetComponent<Collectable>();
            if (item is null) continue;
            if (controller is not null && !IsGone(controller)) controller.AddCollectable(item);
            EnemyStatistics.Current.LootDroppedItem(item);

            if (dropJumpDuration <= 0f)
            {
                Land(item, collector);
                continue;
            }

            obj!.Transform.JumpTo(landing, dropJumpPower, 1, dropJumpDuration).SetEase(Ease.Linear).OnComplete(() => Land(item, collector));
        }
    }

    /// <summary>Collectable where it lies; on to the astronaut when it is alive and its bag has room.</summary>
    private static void Land(Collectable item, Collector? collector)
    {
        // Handed on while still in the air, or gone back to its pool (a planet change returns loose items).
        if (IsGone(item) || item.IsCollected || item.IsInFlight || !item.SceneObject.ActiveInHierarchy) return;
        item.SetActive(true);
        if (collector is null || IsGone(collector) || !item.HasMovementBehavior) return;
        var health = collector.GetComponent<PlayerDamageController>();
        if (health is not null && health.IsDead) return;

        var bag = collector.ResourceBag;
        if (item.IsTakesUpResourceBagSpace)
        {
            if (bag is null) return;
            var unlimited = bag.HasUnlimitedCapacity && item.CanAffectedByUnlimitedBagCapacityPowerUp;
            if (!unlimited && bag.AvailableRoom <= 0) return;
            item.SetActive(false);
            item.ReserveBagRoom(bag);
        }
        else
        {
            item.SetActive(false);
        }

        item.MoveToCollector(collector.SceneObject);
    }

    /// <summary>Tints and enlarges the pooled burst; the effect takes its template look back when it returns.</summary>
    private void Dress(ParticleController burst)
    {
        if (deathParticleColor is { } tint) burst.ChangeColor(tint);
        if (!(deathParticleScale > 1f)) return;
        var systems = burst.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            p.Count = (int)MathF.Round(p.Count * deathParticleScale);
            p.Size *= MathF.Sqrt(deathParticleScale);
            p.Speed *= MathF.Sqrt(deathParticleScale);
        }
    }

    private void ReturnHitParticle()
    {
        _isGettingDamage = false;
        _hitParticleTimer = 0f;
        var spark = _hitParticle;
        _hitParticle = null;
        if (spark is null || spark.IsDestroyed || !spark.ActiveInHierarchy) return;
        var pools = PoolManager.Instance;
        if (pools is not null && !IsGone(pools)) pools.Despawn(hitParticlePoolType, spark);
    }

    private HealthBarController? Bar() => healthBarController is null || IsGone(healthBarController) ? null : healthBarController;

    private static SceneObject? Spawn(Pools.Types type, Vector3 position, Quaternion? rotation = null)
    {
        var pools = PoolManager.Instance;
        if (pools is null || IsGone(pools)) return null;
        return pools.Spawn(type, position, rotation ?? Quaternion.Identity, null);
    }

    private static Quaternion RandomRotation() =>
        MathX.FromEuler(RandomSource.Range(0f, 360f), RandomSource.Range(0f, 360f), RandomSource.Range(0f, 360f));

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
