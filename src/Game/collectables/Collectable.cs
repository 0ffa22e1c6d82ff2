using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// A unit of oxygen, ore or money that can be picked up. It is inactive (collider off, waiting), active (on the
/// ground, collider on, idle animation playing), in flight to a collector, or collected (its actions ran and
/// it went back to its pool at once). A collected item with a saved record stays collected across restarts.
/// </summary>
public class Collectable : Component, IDespawnable
{
    public const string IsCollectedKey = "isCollected";

    public ResourceType resourceType;
    public Pools.Types poolType;
    public CollectableIdleAnimation? idleAnimation;
    public bool takesUpResourceBagSpace;
    public bool canAffectedByUnlimitedBagCapacityPowerUp;
    public bool activateOnStart;

    private Collider? _collectableCollider;
    private bool _isActive;
    private bool _isCollected;
    private CollectableMovementBehavior? _collectableMovementBehavior;
    private readonly List<CollectionAction> _collectionActions = new();
    private readonly List<IResetable> _resetableComponents = new();
    private SavableObject? _savableObject;

    // The collector a started flight will hand the item to, and the one callback every flight reports to,
    // made once so starting a flight allocates nothing.
    private SceneObject? _flightCollector;
    private Action? _onFlightCompleted;
    private Action<ObjectSaveData>? _onSavableLoading;

    // Room kept in a bag for this item while it flies there (see ResourceBag.ReserveRoom).
    private ResourceBag? _bagReservation;

    /// <summary>Raised when the item is collected, after its actions ran.</summary>
    public event Action<Collectable>? Collected;

    /// <summary>Raised when the item leaves play: returned to its pool (collected or not) or destroyed.</summary>
    public event Action<Collectable>? Despawned;

    public ResourceType ResourceType => resourceType;

    public Pools.Types PoolType => poolType;

    public bool IsTakesUpResourceBagSpace => takesUpResourceBagSpace;

    public bool CanAffectedByUnlimitedBagCapacityPowerUp => canAffectedByUnlimitedBagCapacityPowerUp;

    public bool IsActive => _isActive;

    public bool IsCollected => _isCollected;

    public CollectableMovementBehavior? MovementBehavior => _collectableMovementBehavior;

    public bool HasMovementBehavior => _collectableMovementBehavior is not null && !IsGone(_collectableMovementBehavior);

    /// <summary>Its movement behaviour is taking it to a collector.</summary>
    public bool IsInFlight => _collectableMovementBehavior is { IsMoving: true } && !IsGone(_collectableMovementBehavior);

    /// <summary>On the ground or floating, waiting to be picked up: nobody else is using it.</summary>
    public bool IsLoose => _isActive && !_isCollected && !IsInFlight && !IsDestroyed && !SceneObject.IsDestroyed;

    /// <summary>The bag holding room for this item while it flies, or none.</summary>
    public ResourceBag? BagReservation => _bagReservation;

    public IReadOnlyList<CollectionAction> CollectionActions => _collectionActions;

    protected override void Awake()
    {
        _collectableCollider = GetComponent<Collider>();
        _collectableMovementBehavior = GetComponent<CollectableMovementBehavior>();
        idleAnimation ??= GetComponent<CollectableIdleAnimation>();
        SceneObject.GetComponents(_collectionActions);
        SceneObject.GetComponents(_resetableComponents);
        _onFlightCompleted = OnFlightCompleted;

        // Invisible to the magnet until something makes it collectable.
        if (_collectableCollider is not null && !_isActive) _collectableCollider.Enabled = false;

        _savableObject = GetComponent<SavableObject>();
        if (_savableObject is not null)
        {
            _onSavableLoading = OnSavableObjectLoading;
            _savableObject.Loading += _onSavableLoading;
        }
    }

    protected override void Start()
    {
        if (activateOnStart) SetActive(true);
        else if (_isActive && idleAnimation is not null && !IsGone(idleAnimation)) idleAnimation.StartAnimation();
    }

    protected override void OnDisable()
    {
        if (_isActive) SetActive(false);
    }

    protected override void OnDestroy()
    {
        ReleaseBagReservation();
        if (_savableObject is not null && _onSavableLoading is not null) _savableObject.Loading -= _onSavableLoading;
    }

    /// <summary>Collectable or not: switches the collider (the magnet only sees enabled ones) and the idle animation.</summary>
    public void SetActive(bool value)
    {
        _isActive = value;
        if (_collectableCollider is not null && !IsGone(_collectableCollider)) _collectableCollider.Enabled = value;
        if (idleAnimation is null || IsGone(idleAnimation)) return;
        if (value && SceneObject.ActiveInHierarchy) idleAnimation.StartAnimation();
        else idleAnimation.StopAnimation();
    }

    /// <summary>
    /// Starts the movement behaviour toward <paramref name="collector"/>; on arrival the item is collected by
    /// it. False (and nothing happens) without a movement behaviour or a collector.
    /// </summary>
    public bool MoveToCollector(SceneObject collector)
    {
        if (SceneObject.IsGone(collector) || !HasMovementBehavior || _isCollected) return false;
        _flightCollector = collector;
        _collectableMovementBehavior!.Execute(collector, _onFlightCompleted!);
        return true;
    }

    /// <summary>Keeps one place in <paramref name="bag"/> for this item until it arrives or is returned.</summary>
    public void ReserveBagRoom(ResourceBag bag)
    {
        if (bag is null || IsGone(bag) || _bagReservation == bag) return;
        ReleaseBagReservation();
        _bagReservation = bag;
        bag.ReserveRoom();
    }

    /// <summary>Gives up the place kept in <paramref name="bag"/>; true when this item held one there.</summary>
    public bool ConsumeBagReservation(ResourceBag bag)
    {
        if (_bagReservation is null || _bagReservation != bag) return false;
        ReleaseBagReservation();
        return true;
    }

    public void Collect(SceneObject collector)
    {
        if (_isCollected) return;
        _isCollected = true;
        if (idleAnimation is not null && !IsGone(idleAnimation)) idleAnimation.StopAnimation();

        ExecuteCollectionActions(collector);
        Collected?.Invoke(this);

        if (_savableObject is not null && !IsGone(_savableObject))
        {
            _savableObject.ObjectSaveData.SetGenericValue(IsCollectedKey, true);
            SavableObjectsControllersHolder.Instance?.ChangeSaveData(_savableObject);
        }

        ResetAndDespawn();
    }

    /// <summary>Runs every collection action, in component order, with the collector's <see cref="Collector"/>.</summary>
    public void ExecuteCollectionActions(SceneObject? collector)
    {
        var collectorComponent = SceneObject.IsGone(collector) ? null : collector!.GetComponent<Collector>();
        for (var i = 0; i < _collectionActions.Count; i++)
        {
            var action = _collectionActions[i];
            if (!IsGone(action)) action.Execute(collectorComponent);
        }
    }

    public void ResetAndDespawn()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        _flightCollector = null;
        ReleaseBagReservation();

        if (poolType == Pools.Types.None)
        {
            Tweens.Kill(Transform);
            Despawned?.Invoke(this);
            Destroy(SceneObject);
            return;
        }

        for (var i = 0; i < _resetableComponents.Count; i++)
        {
            var resetable = _resetableComponents[i];
            if (resetable is Component c && IsGone(c)) continue;
            resetable.ResetObject();
        }

        _isCollected = false;
        SetActive(false);
        Tweens.Kill(Transform);
        Despawned?.Invoke(this);

        var manager = PoolManager.Instance;
        if (manager is not null && !IsGone(manager)) manager.Despawn(poolType, SceneObject);
        else SceneObject.SetActive(false);
    }

    private void OnFlightCompleted()
    {
        var collector = _flightCollector;
        _flightCollector = null;
        if (collector is null) return;

        // The collector went away while the item flew: nobody is there to take it.
        if (collector.IsDestroyed)
        {
            ResetAndDespawn();
            return;
        }

        Collect(collector);
    }

    private void OnSavableObjectLoading(ObjectSaveData record)
    {
        if (record?.GetValueByKey(IsCollectedKey) is true) ResetAndDespawn();
    }

    private void ReleaseBagReservation()
    {
        var bag = _bagReservation;
        if (bag is null) return;
        _bagReservation = null;
        bag.ReleaseReservedRoom();
    }
}
