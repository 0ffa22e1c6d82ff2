using Domeworks.Engine;

/// <summary>
/// The pump machine's tank. While a collector stands in its area and the ledger holds the tank's resource,
/// it draws one unit every <see cref="gatherFrequency"/> seconds (ledger −1, bag −1, tank +1) up to its
/// capacity, and shows the flight of each unit from the astronaut into the tank. Its content is kept in the
/// object's record, so the pump picks up where it stopped after a restart.
/// </summary>
public class PumpMachineBuildingTankController : Component
{
    public const string OxygenAmountKey = "oxygenAmount";

    /// <summary>Seconds a drawn unit takes from the astronaut into the tank.</summary>
    public const float GatheredItemFlightDuration = 0.25f;

    public InteractionArea? interactionArea;
    public ResourceType resourceType = ResourceType.Oxygen;
    public int capacity = 50;
    public float gatherFrequency = 0.1f;
    public Transform? gatherPoint;
    public ResourceIndicator? resourceIndicator;

    private Collector? _currentCollector;
    private int _currentOxygenAmount;
    private float _gatherTimer;
    private SavableObject? _savableObject;
    private UpgradableObject? _upgradableObject;

    private Action<SceneObject>? _onUserEntered;
    private Action<SceneObject>? _onUserExited;
    private Action<UpgradeType>? _onUpgradeApplied;
    private Action<ObjectSaveData>? _onLoading;
    private InteractionArea? _subscribedArea;
    private readonly Stack<PumpMachineItemFlight> _flights = new();

    /// <summary>(content, capacity) after every change of the content.</summary>
    public event Action<int, int>? OxygenAmountChanged;

    /// <summary>After each unit received from the player.</summary>
    public event Action? OxygenGiven;

    public int CurrentOxygenAmount => _currentOxygenAmount;

    public InteractionArea? InteractionArea => interactionArea;

    public int Capacity => capacity;

    /// <summary>The collector standing in the area, or none.</summary>
    public Collector? CurrentCollector => _currentCollector;

    public float GatherTimer => _gatherTimer;

    protected override void Awake()
    {
        _savableObject = GetComponent<SavableObject>();
        _upgradableObject = GetComponent<UpgradableObject>();
        _onUserEntered = OnUserEntered;
        _onUserExited = OnUserExited;
        _onUpgradeApplied = OnUpgradeApplied;
        _onLoading = OnLoading;
    }

    protected override void OnEnable()
    {
        if (interactionArea is not null && !IsGone(interactionArea))
        {
            interactionArea.InteractionAreaUserEnteredArea += _onUserEntered;
            interactionArea.InteractionAreaUserExitedArea += _onUserExited;
            _subscribedArea = interactionArea;
        }

        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied += _onUpgradeApplied;
        if (_savableObject is not null) _savableObject.Loading += _onLoading;
    }

    protected override void OnDisable()
    {
        if (_subscribedArea is not null)
        {
            _subscribedArea.InteractionAreaUserEnteredArea -= _onUserEntered;
            _subscribedArea.InteractionAreaUserExitedArea -= _onUserExited;
            _subscribedArea = null;
        }

        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
        if (_savableObject is not null) _savableObject.Loading -= _onLoading;

        // While inactive no exit can be heard, so nobody stays in the area.
        _currentCollector = null;
        _gatherTimer = 0f;
    }

    protected override void Start()
    {
        ReadCapacity();
        RefreshIndicator();
        if (HasIndicator) resourceIndicator!.ShowResourceIndicator(true);
    }

    protected override void Update()
    {
        if (!CanGather())
        {
            _gatherTimer = 0f;
            return;
        }

        _gatherTimer += Time.DeltaTime;
        if (_gatherTimer < gatherFrequency) return;
        _gatherTimer = 0f;
        ReceiveUnit();
    }

    /// <summary>Switches the tank's interaction area; the guided first play keeps it off until it asks for oxygen.</summary>
    public void SetInteractionAreaActive(bool value)
    {
        if (interactionArea is not null && !IsGone(interactionArea)) interactionArea.SetActive(value);

        // A switched-off area reports no exit, yet nobody may keep drawing through it; switching it on again
        // reports whoever stands there afresh.
        if (!value)
        {
            _currentCollector = null;
            _gatherTimer = 0f;
        }
    }

    /// <summary>Takes one unit out of the tank for the pump; false when it is empty.</summary>
    public bool TakeOxygen()
    {
        if (_currentOxygenAmount <= 0) return false;
        _currentOxygenAmount--;
        ContentChanged();
        return true;
    }

    private bool CanGather()
    {
        if (_currentCollector is null) return false;
        if (IsGone(_currentCollector))
        {
            _currentCollector = null;
            return false;
        }

        if (_currentOxygenAmount >= capacity) return false;
        var ledger = ResourceController.Instance;
        return ledger is not null && ledger.GetResourceAmount(resourceType) > 0;
    }

    private void ReceiveUnit()
    {
        var collector = _currentCollector!;
        var ledger = ResourceController.Instance!;
        ledger.DecreaseResourceAmount(resourceType, 1);
        collector.ResourceBag?.ChangeCurrentAmount(resourceType, -1);

        _currentOxygenAmount++;
        ContentChanged();
        OxygenGiven?.Invoke();
        GameVibrationManager.Pulse(HapticType.LightImpact);

        var info = ledger.GetResourceInfo(resourceType);
        if (info is null) return;
        var target = gatherPoint is not null && !gatherPoint.SceneObject.IsDestroyed ? gatherPoint : Transform;
        PumpMachineItemFlight.Launch(_flights, null, info.resourcePoolType, collector.CollectionPoint.Position, target.Position,
            GatheredItemFlightDuration);
    }

    /// <summary>Shows, tells and stores a new content.</summary>
    private void ContentChanged()
    {
        RefreshIndicator();
        OxygenAmountChanged?.Invoke(_currentOxygenAmount, capacity);
        SaveContent();
    }

    private void SaveContent()
    {
        if (_savableObject is null || IsGone(_savableObject)) return;
        _savableObject.ObjectSaveData.SetGenericValue(OxygenAmountKey, _currentOxygenAmount);
        SavableObjectsControllersHolder.Instance?.ChangeSaveData(_savableObject);

        // Oxygen that left the tank is already in the dome's record; both go out in this frame's commit.
        PlanetSaveManager.Instance?.SaveData();
    }

    private void OnLoading(ObjectSaveData record)
    {
        if (record is null || !record.IsKeyExists(OxygenAmountKey)) return;
        var stored = record.GetValueByKey(OxygenAmountKey);
        long amount;
        switch (stored)
        {
            case int value:
                amount = value;
                break;
            case long value:
                amount = value;
                break;
            default:
                Log.Error($"PumpMachineBuildingTankController '{Name}': the stored {OxygenAmountKey} '{stored}' is not a whole number; the tank starts empty.");
                return;
        }

        // A tank never holds more than it can take: a larger stored amount is damaged, not oxygen owed.
        ReadCapacity();
        var bounded = Math.Clamp(amount, 0L, Math.Max(0, capacity));
        if (bounded != amount)
            Log.Warning($"Save Data Repaired! Key => {OxygenAmountKey} of '{Name}': {amount} read as {bounded} (capacity {capacity}).");
        _currentOxygenAmount = (int)bounded;

        RefreshIndicator();

        // The pump only hears about content through this notification, so a restored tank starts it.
        OxygenAmountChanged?.Invoke(_currentOxygenAmount, capacity);
    }

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (upgradeType != UpgradeType.PumpMachineCapacity) return;
        ReadCapacity();
        RefreshIndicator();
    }

    /// <summary>A bought capacity replaces the authored one; a lower one keeps the oxygen already inside.</summary>
    private void ReadCapacity()
    {
        if (_upgradableObject is null || IsGone(_upgradableObject)) return;
        var value = _upgradableObject.GetUpgradeValue(UpgradeType.PumpMachineCapacity);
        if (value > 0f && float.IsFinite(value)) capacity = value >= int.MaxValue ? int.MaxValue : (int)value;
    }

    private void OnUserEntered(SceneObject user)
    {
        var collector = SceneObject.IsGone(user) ? null : user.GetComponent<Collector>();
        if (collector is null) return;
        _currentCollector = collector;
    }

    private void OnUserExited(SceneObject user)
    {
        if (SceneObject.IsGone(user) || user.GetComponent<Collector>() == _currentCollector)
        {
            _currentCollector = null;
            _gatherTimer = 0f;
        }
    }

    private void RefreshIndicator()
    {
        if (HasIndicator) resourceIndicator!.UpdateIndicator(_currentOxygenAmount, capacity);
    }

    private bool HasIndicator => resourceIndicator is not null && !IsGone(resourceIndicator);
}
