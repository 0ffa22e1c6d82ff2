using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// A rock, ore deposit or tree that the laser wears down. While hit it shakes and shows a coloured spark; at zero
/// health it vanishes with a burst, throws out its items and, after <see cref="regenDuration"/>, grows back.
/// The broken flag is kept in its saved record, so a broken provider stays broken over a restart (its regrowth
/// time starts again at the load). Items handed over to the breaker are credited only when they arrive, so the
/// record also keeps how many are still on their way: a game killed before they arrive credits them at its next
/// load instead of losing them.
/// </summary>
public class BreakableResourceProvider : Component, IDamagable
{
    public const string IsDestroyedKey = "isDestroyed";

    /// <summary>Kind (as its number) and count of the items handed over and not yet arrived.</summary>
    public const string OwedResourceTypeKey = "owedResourceType";

    public const string OwedResourceAmountKey = "owedResourceAmount";

    /// <summary>The spark goes and the shaking stops this long after the last hit.</summary>
    public const float HitParticleDuration = 0.1f;

    public const float RegrowDuration = 0.75f;

    public float strength;
    public ResourceType resourceType;
    public int resourceAmount;
    public float regenDuration;
    public Pools.Types breakParticlePoolType = Pools.Types.RockExplodeParticle;
    public Pools.Types hitParticlePoolType = Pools.Types.RockLaserHitParticle;
    public Color hitParticleColor = Color.White;
    public ResourceProviderSpawnBehaviour? spawnBehaviour;
    public ResourceProviderCollectBehaviour? collectBehaviour;
    public float shakeSpeed = 50f;
    public float shakeStrength = 0.05f;
    public Transform? resourceProviderModel;

    private float _currentHealth;
    private bool _isDestroyed;
    private SceneObject? _shooterSource;
    private SavableObject? _savableObject;
    private SceneObject? _hitParticle;
    private float _hitParticleTimer;
    private float _regenerationTimer;
    private Tween? _regenTween;
    private Collider? _collider;
    private bool _isGettingDamage;
    private float _shakeTimer;
    private readonly List<Collectable> _lastSpawnedCollectables = new();
    private Action<ObjectSaveData>? _onLoading;

    // Items handed to the collect behaviour that have not yet arrived or gone back to their pool. Each one that
    // leaves play lowers the stored count in the same frame its arrival is credited, so one commit holds both.
    private readonly List<Collectable> _owedItems = new();
    private Action<Collectable>? _onOwedItemGone;
    private ResourceType _owedResourceType;

    // Items the stored record still owed at the load; credited once the astronaut's bag is in place.
    private int _owedFromLoad;

    /// <summary>Raised once per break.</summary>
    public event Action<BreakableResourceProvider>? Destroyed;

    public float Health => _currentHealth;

    /// <summary>Broken and waiting to grow back.</summary>
    public bool IsBroken => _isDestroyed;

    public SceneObject TargetPoint => SceneObject;

    /// <summary>The items of the breaks since the last regrowth.</summary>
    public IReadOnlyList<Collectable> LastSpawnedCollectables => _lastSpawnedCollectables;

    /// <summary>The spark shown now, or none.</summary>
    public SceneObject? HitParticle => _hitParticle;

    public bool IsGettingDamage => _isGettingDamage;

    /// <summary>Items thrown out and handed over that the ledger has not yet been credited for.</summary>
    public int OwedAmount => _owedItems.Count + _owedFromLoad;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _currentHealth = strength;
        spawnBehaviour ??= GetComponent<ResourceProviderSpawnBehaviour>();
        collectBehaviour ??= GetComponent<ResourceProviderCollectBehaviour>();

        // Shaking moves the model, never the provider itself (that would move its collider and footprint).
        if (resourceProviderModel == Transform) resourceProviderModel = null;

        _onOwedItemGone = OnOwedItemGone;
        _savableObject = GetComponent<SavableObject>();
        if (_savableObject is not null)
        {
            _onLoading = OnSavableObjectLoading;
            _savableObject.Loading += _onLoading;
        }
    }

    protected override void Update()
    {
        if (_owedFromLoad > 0) CreditOwedFromLoad();

        if (_isGettingDamage)
        {
            // Counted with or without a spark, so a provider whose spark pool is missing still stops shaking.
            _hitParticleTimer += Time.DeltaTime;
            if (_hitParticleTimer >= HitParticleDuration)
            {
                ReturnHitParticle();
                _isGettingDamage = false;
            }
        }

        if (_isDestroyed)
        {
            // Something else (a growing tree's effect) may have switched the collider on; a broken provider is not a target.
            if (_collider is { Enabled: true }) _collider.Enabled = false;
            if (regenDuration > 0f)
            {
                _regenerationTimer += Time.DeltaTime;
                if (_regenerationTimer >= regenDuration) GrowBack();
            }
        }

        Shake();
    }

    protected override void OnDestroy()
    {
        _regenTween?.Kill();
        _regenTween = null;
        ReturnHitParticle();
        if (_savableObject is not null && _onLoading is not null) _savableObject.Loading -= _onLoading;
        ForgetOwedItems();
    }

    protected override void OnDisable()
    {
        // Leaving play (the planet closes): items not yet handed over are dropped with the hand-over, and those
        // in flight credit themselves on arrival with nobody here to count them off, so owing them on would
        // credit them a second time at the next load.
        if (_owedItems.Count == 0) return;
        ForgetOwedItems();
        Save();
    }

    public void GetDamage(float damage, SceneObject source, Vector3 hitPosition)
    {
        _isGettingDamage = true;

        // A spark handed back by its own timer is no longer ours to move.
        if (_hitParticle is not null && (_hitParticle.IsDestroyed || !_hitParticle.ActiveInHierarchy)) _hitParticle = null;
        if (_hitParticle is null)
        {
            var manager = PoolManager.Instance;
            _hitParticle = manager is null || IsGone(manager) ? null : manager.Spawn(hitParticlePoolType, null);
            _hitParticle?.GetComponent<ParticleController>()?.ChangeColor(hitParticleColor);
        }

        if (_hitParticle is not null)
        {
            var sourcePosition = SceneObject.IsGone(source) ? hitPosition : source.Transform.Position;
            var toShooter = sourcePosition + new Vector3(0f, 2f, 0f) - hitPosition;
            _hitParticle.Transform.Position = hitPosition;
            _hitParticle.Transform.Rotation = MathX.LookRotation(toShooter, Vector3.UnitY);
        }

        _hitParticleTimer = 0f;
        _shooterSource = source;
        Damage(damage);
    }

    private void Damage(float damage)
    {
        if (_isDestroyed || !float.IsFinite(damage)) return;
        _currentHealth -= damage;
        if (_currentHealth > 0f) return;

        _isDestroyed = true;
        _currentHealth = 0f;
        _regenerationTimer = 0f;

        // Broken again while growing back: the growth must not bring the model back.
        _regenTween?.Kill();
        _regenTween = null;

        SpawnResources();
        Destroyed?.Invoke(this);
        Save();
        ReturnHitParticle();

        var manager = PoolManager.Instance;
        if (manager is not null && !IsGone(manager)) manager.Spawn(breakParticlePoolType, Transform.Position, Quaternion.Identity, null);
        if (_collider is not null && !IsGone(_collider)) _collider.Enabled = false;
        Transform.LocalScale = Vector3.Zero;
        GameVibrationManager.Pulse(HapticType.HeavyImpact);
        SoundCue.Play(SoundCue.RockBreak);
    }

    private void SpawnResources()
    {
        if (spawnBehaviour is null || IsGone(spawnBehaviour)) return;
        var info = ResourceController.Instance?.GetResourceInfo(resourceType);
        if (info is null)
        {
            Log.Error($"BreakableResourceProvider '{Name}': no resource info for {resourceType}; nothing is thrown out.");
            return;
        }

        var items = spawnBehaviour.Execute(resourceAmount, info.resourcePoolType);
        _lastSpawnedCollectables.AddRange(items);

        if (collectBehaviour is not null && !IsGone(collectBehaviour))
        {
            // Owed before the hand-over starts, so even an arrival within it is counted off.
            _owedResourceType = resourceType;
            for (var i = 0; i < items.Count; i++)
            {
                items[i].Despawned += _onOwedItemGone;
                _owedItems.Add(items[i]);
            }

            for (var i = 0; i < items.Count; i++) collectBehaviour.Execute(_shooterSource, items[i]);
        }

        var controller = CollectablesController.Instance;
        if (controller is null || IsGone(controller)) return;
        for (var i = 0; i < items.Count; i++) controller.AddCollectable(items[i]);
    }

    /// <summary>Brings the provider back whole at once, broken or not (the guidance shows its rocks and tree this way).</summary>
    public void Regen() => GrowBack();

    private void GrowBack()
    {
        _isDestroyed = false;
        _regenerationTimer = 0f;
        _currentHealth = strength;
        _regenTween?.Kill();
        _regenTween = Transform.ScaleTo(Vector3.One, RegrowDuration).SetEase(Ease.OutBack).SetLink(this);
        if (_collider is not null && !IsGone(_collider)) _collider.Enabled = true;
        _lastSpawnedCollectables.Clear();
        Save();
    }

    private void Save()
    {
        if (_savableObject is null || IsGone(_savableObject)) return;
        var record = _savableObject.ObjectSaveData;
        record.SetGenericValue(IsDestroyedKey, _isDestroyed);

        // A provider that never owed anything keeps the record it always had.
        var owed = OwedAmount;
        if (owed > 0 || record.IsKeyExists(OwedResourceAmountKey))
        {
            record.SetGenericValue(OwedResourceTypeKey, (int)_owedResourceType);
            record.SetGenericValue(OwedResourceAmountKey, owed);
        }

        SavableObjectsControllersHolder.Instance?.ChangeSaveData(_savableObject);
    }

    // Pooled items live on and must not report to a provider that stopped counting them.
    private void ForgetOwedItems()
    {
        for (var i = 0; i < _owedItems.Count; i++) _owedItems[i].Despawned -= _onOwedItemGone;
        _owedItems.Clear();
    }

    /// <summary>An owed item arrived (and was credited as any arrival is) or went back to its pool: it is owed no more.</summary>
    private void OnOwedItemGone(Collectable item)
    {
        item.Despawned -= _onOwedItemGone;
        if (_owedItems.Remove(item)) Save();
    }

    /// <summary>
    /// Hands the astronaut the items the last run owed, each as if it had just arrived: one item from the pool,
    /// collected at once by the astronaut's collector, so the ledger, the bag's room and the unlimited bag apply
    /// exactly as on a real arrival. Waits while the astronaut, its bag or the running power-ups are not restored yet.
    /// </summary>
    private void CreditOwedFromLoad()
    {
        var powerUps = PowerUpsController.Instance;
        if (powerUps is not null && !IsGone(powerUps) && !powerUps.IsLoaded) return;
        var player = GameManager.Instance?.Player;
        if (player is null || IsGone(player)) player = SceneObject.World?.FindFirst<Player>();
        var collector = player is null || IsGone(player) ? null : player.GetComponent<Collector>();
        if (collector is null || IsGone(collector)) return;
        var bag = player!.GetComponent<PlayerResourceBagController>();
        if (bag is not null && !IsGone(bag) && !bag.IsRestored) return;

        var info = ResourceController.Instance?.GetResourceInfo(_owedResourceType);
        var manager = PoolManager.Instance;
        var position = collector.CollectionPoint.Position;
        while (_owedFromLoad > 0)
        {
            var obj = info is null || manager is null || IsGone(manager) ? null : manager.Spawn(info.resourcePoolType, position, Quaternion.Identity, null);
            var item = obj?.GetComponent<Collectable>();
            if (item is null)
            {
                Log.Error($"BreakableResourceProvider '{Name}': no {_owedResourceType} item to hand over; {_owedFromLoad} owed since the last run are dropped.");
                if (obj is not null) manager!.Despawn(info!.resourcePoolType, obj);
                _owedFromLoad = 0;
                break;
            }

            _owedFromLoad--;
            item.Collect(collector.SceneObject);
        }

        Save();
    }

    private void OnSavableObjectLoading(ObjectSaveData record)
    {
        if (record is null) return;
        ReadOwed(record);
        if (record.GetValueByKey(IsDestroyedKey) is not true) return;
        _isDestroyed = true;
        _currentHealth = 0f;
        _regenerationTimer = 0f;
        _regenTween?.Kill();
        _regenTween = null;
        if (_collider is not null && !IsGone(_collider)) _collider.Enabled = false;
        Transform.LocalScale = Vector3.Zero;
    }

    // Older records have no count and owe nothing. A break owes at most its own items; more is a damaged record.
    private void ReadOwed(ObjectSaveData record)
    {
        if (record.GetValueByKey(OwedResourceAmountKey) is not int owed || owed == 0) return;
        var kind = record.GetValueByKey(OwedResourceTypeKey) is int k && Enum.IsDefined((ResourceType)k) ? (ResourceType)k : resourceType;
        var bound = Math.Max(0, resourceAmount);
        var clamped = Math.Clamp(owed, 0, bound);
        if (clamped != owed) Log.Warning($"BreakableResourceProvider '{Name}': {OwedResourceAmountKey} {owed} read as {clamped}.");
        _owedResourceType = kind;
        _owedFromLoad = clamped;
    }

    private void Shake()
    {
        var model = resourceProviderModel;
        if (model is null || model.SceneObject.IsDestroyed) return;
        if (!_isGettingDamage)
        {
            _shakeTimer = 0f;
            // Written only when it moved, so a still provider never marks its transform changed.
            if (model.LocalPosition != Vector3.Zero) model.LocalPosition = Vector3.Zero;
            return;
        }

        var s = MathF.Sin(_shakeTimer * shakeSpeed);
        model.LocalPosition = new Vector3(s * shakeStrength, model.LocalPosition.Y, s * shakeStrength);
        _shakeTimer += Time.DeltaTime;
    }

    private void ReturnHitParticle()
    {
        var spark = _hitParticle;
        _hitParticle = null;
        // Already taken back by its own timer: it is in the pool (or someone else's by now).
        if (spark is null || spark.IsDestroyed || !spark.ActiveInHierarchy) return;
        var manager = PoolManager.Instance;
        if (manager is not null && !IsGone(manager)) manager.Despawn(hitParticlePoolType, spark);
        else spark.SetActive(false);
    }
}
