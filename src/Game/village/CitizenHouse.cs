using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// A house of a village, guarded by an unlock area: its rooms (as many as its level gives), the citizens who
/// live in it, the model of its level, its doors and the count over it. Its level and citizens are kept in
/// its record and come back on the next start.
/// </summary>
public class CitizenHouse : Component, IUnlockable
{
    public const string CitizenHouseSaveDataKey = "citizenHouseSaveData";
    public const string CapacityFullMessage = "Cannot Add Citizen Because Capacity Is Full!";
    public const float AppearDuration = 0.5f;

    public List<SceneObject> houseModels = new();
    public ResourceIndicator? resourceIndicator;
    public Transform? houseEntrancePoint;
    public Transform? houseInsidePoint;
    public float houseRadius = 3f;

    private readonly List<Citizen> _citizens = new();
    private int _roomCapacity = CitizenHouseUpgradeController.DefaultRoomCapacity;
    private CitizenHouseUpgradeController? _upgradeController;
    private CitizenHouseDoorController? _doorController;
    private SavableObject? _savableObject;
    private PlanetVillage? _village;
    private readonly CitizenHouseSaveData _saveData = new();
    private Tween? _appearTween;
    private readonly List<NavObstacle> _obstacles = new();

    private Action<ObjectSaveData>? _onLoading;
    private Action? _onHouseUpgraded;
    private SavableObject? _subscribedSavable;
    private CitizenHouseUpgradeController? _subscribedUpgradeController;

    public bool IsThereAnyEmptyRoom => _citizens.Count < _roomCapacity;

    public int RoomCapacity => _roomCapacity;

    public int CitizenAmount => _citizens.Count;

    public IReadOnlyList<Citizen> Citizens => _citizens;

    public Transform? HouseEntrancePoint => houseEntrancePoint;

    public Transform? HouseInsidePoint => houseInsidePoint;

    public float HouseRadius => houseRadius;

    public PlanetVillage? Village => _village;

    public CitizenHouseUpgradeController? UpgradeController => _upgradeController;

    public CitizenHouseDoorController? DoorController => _doorController;

    /// <summary>The level the house is at (1 without an upgrade controller).</summary>
    public int Level => _upgradeController is null ? 1 : _upgradeController.CurrentLevel;

    protected override void Awake()
    {
        _upgradeController = GetComponent<CitizenHouseUpgradeController>();
        _doorController = GetComponent<CitizenHouseDoorController>();
        _savableObject = GetComponent<SavableObject>();
        _village = GetComponentInParent<PlanetVillage>();
        _onLoading = OnLoading;
        _onHouseUpgraded = OnHouseUpgraded;
    }

    protected override void OnEnable()
    {
        if (_upgradeController is not null && !IsGone(_upgradeController))
        {
            _upgradeController.HouseUpgraded += _onHouseUpgraded;
            _subscribedUpgradeController = _upgradeController;
        }

        var holder = SavableObjectsControllersHolder.Instance;
        if (_savableObject is not null && !IsGone(_savableObject) && holder is not null && !IsGone(holder))
        {
            _savableObject.Loading += _onLoading;
            _subscribedSavable = _savableObject;
            holder.LoadObjectSaveData(_savableObject);
        }
        else
        {
            ApplyLevel();
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedUpgradeController is not null) _subscribedUpgradeController.HouseUpgraded -= _onHouseUpgraded;
        if (_subscribedSavable is not null) _subscribedSavable.Loading -= _onLoading;
        _subscribedUpgradeController = null;
        _subscribedSavable = null;
    }

    protected override void OnDestroy() => _appearTween?.Kill();

    /// <summary>
    /// A paid-off area opens the house: with animation it bounces up from nothing and tells its village; a
    /// restored unlock shows it as it stands.
    /// </summary>
    public void Unlock(bool withAnim)
    {
        if (!withAnim)
        {
            RefreshNavigationCarving();
            return;
        }

        _appearTween?.Kill();
        Transform.LocalScale = Vector3.Zero;
        _appearTween = Transform.ScaleTo(Vector3.One, AppearDuration).SetEase(Ease.OutBounce).OnComplete(RefreshNavigationCarving).SetLink(this);
        ApplyLevel();
        SpawnCitizens(0);
        _village ??= GetComponentInParent<PlanetVillage>();
        _village?.VillageHouseUnlocked();
        EventManager.Get<CitizenHouseUnlocked>().Execute();
    }

    /// <summary>Takes a citizen in; a full house refuses it (logged).</summary>
    public bool AddCitizen(Citizen citizen)
    {
        if (citizen is null || IsGone(citizen)) return false;
        if (!IsThereAnyEmptyRoom)
        {
            Log.Info(CapacityFullMessage);
            return false;
        }

        _citizens.Add(citizen);
        citizen.Transform.SetParent(Transform, worldPositionStays: true);
        RefreshIndicator();
        Save();
        return true;
    }

    /// <summary>Brings <paramref name="amount"/> new citizens in to rest (restoring saved ones); no room check, no save.</summary>
    public void SpawnCitizens(int amount)
    {
        var population = PopulationOf();
        for (var i = 0; i < amount; i++)
        {
            var citizen = population?.GetRandomCitizen();
            if (citizen is null) break;
            _citizens.Add(citizen);
            citizen.Initialize(_village, this);
            PlaceInside(citizen);
            citizen.ChangeState(Citizen.RestInsideHomeStateId);
        }

        RefreshIndicator();
    }

    /// <summary>Moves a citizen to where resting citizens stand, as a child of the house.</summary>
    public void PlaceInside(Citizen citizen)
    {
        var at = houseInsidePoint ?? Transform;
        citizen.Transform.SetParent(Transform, worldPositionStays: true);
        citizen.Transform.SetPositionAndRotation(at.Position, at.Rotation);
    }

    /// <summary>Every citizen of the house, resting or not, earns <paramref name="incomeAmount"/>.</summary>
    public void GetIncomeForEachCitizen(int incomeAmount)
    {
        for (var i = 0; i < _citizens.Count; i++)
        {
            var citizen = _citizens[i];
            if (!IsGone(citizen)) citizen.GetIncome(incomeAmount);
        }
    }

    public void OpenCloseDoors(bool open)
    {
        if (_doorController is null || IsGone(_doorController)) return;
        if (open) _doorController.OpenDoor();
        else _doorController.CloseDoor();
    }

    /// <summary>Writes the level and the number of citizens into the house's record.</summary>
    public void Save()
    {
        var holder = SavableObjectsControllersHolder.Instance;
        if (_savableObject is null || IsGone(_savableObject) || holder is null || IsGone(holder)) return;
        _saveData.upgradeLevel = Level;
        _saveData.citizenAmount = _citizens.Count;
        _savableObject.ObjectSaveData.SetGenericValue(CitizenHouseSaveDataKey, _saveData);
        holder.ChangeSaveData(_savableObject);
    }

    /// <summary>Shows the model of the current level and takes its rooms (2 without house levels).</summary>
    private void ApplyLevel()
    {
        var level = Level;
        for (var i = 0; i < houseModels.Count; i++)
        {
            var model = houseModels[i];
            if (!SceneObject.IsGone(model)) model.SetActive(i == level - 1);
        }

        _roomCapacity = CitizenHouseUpgradeController.CapacityOf(level);
        RefreshIndicator();
    }

    private void RefreshIndicator()
    {
        if (resourceIndicator is not null && !IsGone(resourceIndicator)) resourceIndicator.UpdateIndicator(_citizens.Count, _roomCapacity);
    }

    /// <summary>
    /// The record may be handed over more than once (the stored entry arriving after the template's): the
    /// house takes the level each time and brings in only the citizens it does not have yet.
    /// </summary>
    private void OnLoading(ObjectSaveData record)
    {
        var saved = record.GetValueByKey(CitizenHouseSaveDataKey) as CitizenHouseSaveData;
        _upgradeController?.SetCurrentLevel(saved?.upgradeLevel ?? 1);
        ApplyLevel();
        var amount = Math.Max(0, saved?.citizenAmount ?? 0);
        if (amount > _roomCapacity)
        {
            // Only a damaged record holds more citizens than the house has rooms.
            Log.Warning($"CitizenHouse '{Name}': the saved {amount} citizens do not fit its {_roomCapacity} rooms; {_roomCapacity} come back.");
            amount = _roomCapacity;
        }

        SpawnCitizens(Math.Max(0, amount - _citizens.Count));
    }

    private void OnHouseUpgraded()
    {
        ApplyLevel();
        EventManager.Get<CitizenHouseUpgraded>().Execute(Level);
        Save();
    }

    private PlanetPopulationController2? PopulationOf()
    {
        var own = GetComponentInParent<PlanetPopulationController2>();
        if (own is not null && !IsGone(own)) return own;
        return LevelManager.Instance?.CurrentPlanet?.GetComponent<PlanetPopulationController2>();
    }

    /// <summary>The shown model's footprint is carved again where the house now stands at its full size.</summary>
    private void RefreshNavigationCarving()
    {
        for (var i = 0; i < houseModels.Count; i++)
        {
            var model = houseModels[i];
            if (SceneObject.IsGone(model) || !model.ActiveSelf) continue;
            model.GetComponents(_obstacles);
            for (var k = 0; k < _obstacles.Count; k++) _obstacles[k].Refresh();
            _obstacles.Clear();
        }
    }
}
