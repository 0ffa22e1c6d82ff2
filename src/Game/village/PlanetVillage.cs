using System.Collections;
using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// A group of houses with its money stack. It knows which houses are unlocked, where its middle is and how far
/// it reaches (where its citizens wander), pays its citizens and keeps the stack's contents in its record,
/// written whenever the stack changes, bills taken off included.
/// </summary>
public class PlanetVillage : Component
{
    public const string VillageSaveDataKey = "villageSaveData";

    /// <summary>How long after loading the saved stack is laid out again.</summary>
    public const float SavedStackDelay = 4f;

    private readonly List<CitizenHouse> _citizenHouses = new();
    private VillageMoneyStackController? _moneyStackController;
    private SavableObject? _savableObject;
    private PlanetVillageSaveData _saveData = new();
    private int _totalCitizenAmount;
    private int _totalCitizenCapacity;
    private Vector3 _villageCenter;
    private float _villagePerimeter;

    // Saved bills not laid out yet; they still count as the stack's contents, so a save before the
    // layout never drops them.
    private int _pendingSavedStack;

    // Set while this village adds or lays out bills itself and saves once at the end.
    private bool _isChangingStack;

    private Action<ObjectSaveData>? _onLoading;
    private Action<int>? _onStackAmountChanged;
    private SavableObject? _subscribedSavable;
    private VillageMoneyStackController? _subscribedStack;
    private Routine? _savedStackRoutine;

    /// <summary>The last locked house of the village was unlocked.</summary>
    public event Action? AllHousesUnlocked;

    public int TotalCitizenAmount => _totalCitizenAmount;

    public int TotalCitizenCapacity => _totalCitizenCapacity;

    public Vector3 VillageCenter => _villageCenter;

    public float VillagePerimeter => _villagePerimeter;

    public IReadOnlyList<CitizenHouse> CitizenHouses => _citizenHouses;

    public VillageMoneyStackController? MoneyStackController => _moneyStackController;

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(_citizenHouses, includeInactive: true);
        _moneyStackController = GetComponentInChildren<VillageMoneyStackController>(includeInactive: true);
        _savableObject = GetComponent<SavableObject>();
        _onLoading = OnLoading;
        _onStackAmountChanged = OnStackAmountChanged;
        _moneyStackController?.ActivateMoneyStackBackground(false);
    }

    protected override void OnEnable()
    {
        if (_savableObject is not null && !IsGone(_savableObject))
        {
            _savableObject.Loading += _onLoading;
            _subscribedSavable = _savableObject;
        }

        if (_moneyStackController is not null && !IsGone(_moneyStackController))
        {
            _moneyStackController.StackAmountChanged += _onStackAmountChanged;
            _subscribedStack = _moneyStackController;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedSavable is not null) _subscribedSavable.Loading -= _onLoading;
        if (_subscribedStack is not null) _subscribedStack.StackAmountChanged -= _onStackAmountChanged;
        _subscribedSavable = null;
        _subscribedStack = null;
    }

    /// <summary>The first unlocked house with a free room, in the village's order; none when every room is taken.</summary>
    public CitizenHouse? GetFirstAvailableHouse()
    {
        for (var i = 0; i < _citizenHouses.Count; i++)
        {
            var house = _citizenHouses[i];
            if (IsUnlocked(house) && house.IsThereAnyEmptyRoom) return house;
        }

        return null;
    }

    /// <summary>Counts the citizens and rooms of the unlocked houses.</summary>
    public void CalculateHousePopulationAndCapacity()
    {
        var citizens = 0;
        var rooms = 0;
        for (var i = 0; i < _citizenHouses.Count; i++)
        {
            var house = _citizenHouses[i];
            if (!IsUnlocked(house)) continue;
            citizens += house.CitizenAmount;
            rooms += house.RoomCapacity;
        }

        _totalCitizenAmount = citizens;
        _totalCitizenCapacity = rooms;
    }

    /// <summary>Every citizen of every house earns <paramref name="incomeAmount"/>; the stack is saved once afterwards.</summary>
    public void GetIncomeForEachCitizen(int incomeAmount)
    {
        var wasChanging = _isChangingStack;
        _isChangingStack = true;
        try
        {
            for (var i = 0; i < _citizenHouses.Count; i++)
            {
                var house = _citizenHouses[i];
                if (!IsGone(house)) house.GetIncomeForEachCitizen(incomeAmount);
            }
        }
        finally
        {
            _isChangingStack = wasChanging;
        }

        if (!_isChangingStack) Save();
    }

    /// <summary>Adds bills to the stack and saves the village.</summary>
    public void AddMoneyToVillageStack(int amount)
    {
        var wasChanging = _isChangingStack;
        _isChangingStack = true;
        try
        {
            var added = _moneyStackController?.AddMoneyToStack(amount) ?? 0;
            PopulationDataManager.Instance?.NoteIncomePaid(added);
        }
        finally
        {
            _isChangingStack = wasChanging;
        }

        if (!_isChangingStack) Save();
    }

    public void SetVillageMoneyStackBgActive(bool active) => _moneyStackController?.ActivateMoneyStackBackground(active);

    /// <summary>One of this village's houses was just unlocked.</summary>
    public void VillageHouseUnlocked()
    {
        SetVillageMoneyStackBgActive(true);
        CalculateVillageCenterAndPerimeter(true);
        Save();
        if (AreAllHousesUnlocked()) AllHousesUnlocked?.Invoke();
    }

    /// <summary>True when every house is unlocked (also for a village without houses).</summary>
    public bool AreAllHousesUnlocked()
    {
        for (var i = 0; i < _citizenHouses.Count; i++)
        {
            if (!IsUnlocked(_citizenHouses[i])) return false;
        }

        return true;
    }

    /// <summary>
    /// The middle of the unlocked houses and the distance from it that takes in each of them with its radius.
    /// With analytics allowed, a village whose every house stands reports that it is built.
    /// </summary>
    public void CalculateVillageCenterAndPerimeter(bool canSendEvent)
    {
        var unlocked = 0;
        var sum = Vector3.Zero;
        CitizenHouse? only = null;
        for (var i = 0; i < _citizenHouses.Count; i++)
        {
            var house = _citizenHouses[i];
            if (!IsUnlocked(house)) continue;
            unlocked++;
            sum += house.Transform.Position;
            only = house;
        }

        if (unlocked == 1)
        {
            _villageCenter = only!.Transform.Position;
            _villagePerimeter = only.HouseRadius;
        }
        else if (unlocked > 1)
        {
            var center = sum / unlocked;
            var perimeter = 0f;
            for (var i = 0; i < _citizenHouses.Count; i++)
            {
                var house = _citizenHouses[i];
                if (!IsUnlocked(house)) continue;
                var position = house.Transform.Position;
                var away = position - center;
                var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
                perimeter = MathF.Max(perimeter, Vector3.Distance(center, position + direction * house.HouseRadius));
            }

            _villageCenter = center;
            _villagePerimeter = perimeter;
        }
        else
        {
            _villagePerimeter = 0f;
        }

        if (canSendEvent && unlocked >= _citizenHouses.Count) GameEventManager.Instance?.PlanetVillageBuild(LevelManager.Instance?.CurrentLevelID ?? 0);
    }

    /// <summary>Writes the bills on the stack (those still to be laid out included) and whether its pallet shows.</summary>
    public void Save()
    {
        if (_savableObject is null || IsGone(_savableObject)) return;
        var holder = SavableObjectsControllersHolder.Instance;
        if (holder is null || IsGone(holder)) return;
        // Written into at once, so the one record is reused: taking bills off saves several times a second.
        _saveData.stackAmount = (_moneyStackController?.GetMoneyAmountInStack() ?? 0) + _pendingSavedStack;
        _saveData.isMoneyStackActivated = _moneyStackController?.IsMoneyBgActive() ?? false;
        _savableObject.ObjectSaveData.SetGenericValue(VillageSaveDataKey, _saveData);
        holder.ChangeSaveData(_savableObject);
    }

    private static bool IsUnlocked(CitizenHouse house) => !IsGone(house) && house.SceneObject.ActiveInHierarchy;

    private void OnLoading(ObjectSaveData record)
    {
        var saved = record.GetValueByKey(VillageSaveDataKey) as PlanetVillageSaveData ?? new PlanetVillageSaveData();
        _saveData = saved;
        _pendingSavedStack = Math.Max(0, saved.stackAmount);
        if (_savedStackRoutine is not null) StopRoutine(_savedStackRoutine);
        _savedStackRoutine = StartRoutine(RestoreSavedStack(saved.isMoneyStackActivated));
    }

    private IEnumerator RestoreSavedStack(bool backgroundActive)
    {
        yield return new WaitForSeconds(SavedStackDelay);
        _savedStackRoutine = null;
        var amount = _pendingSavedStack;
        _pendingSavedStack = 0;
        var wasChanging = _isChangingStack;
        _isChangingStack = true;
        var laid = 0;
        try
        {
            laid = _moneyStackController?.CreateSavedStack(amount) ?? 0;
        }
        finally
        {
            _isChangingStack = wasChanging;
        }

        CalculateVillageCenterAndPerimeter(false);
        // A house unlocked while waiting has shown the pallet already; an older record does not hide it.
        SetVillageMoneyStackBgActive(backgroundActive || (_moneyStackController?.IsMoneyBgActive() ?? false));
        // Bills that no longer fit (a smaller stack than the saved one) are gone; the record follows.
        if (laid != amount) Save();
    }

    private void OnStackAmountChanged(int count)
    {
        if (!_isChangingStack) Save();
    }
}
