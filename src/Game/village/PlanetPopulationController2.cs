using System.Collections;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// The planet's population: citizens and rooms over all its villages, a new citizen for every "Invite a
/// citizen" bought for the dome, and each income tick paid to every citizen.
/// </summary>
public class PlanetPopulationController2 : Component, IPlanetPopulation
{
    /// <summary>How long after the planet is shown the totals are first counted (saved citizens are back by then).</summary>
    public const float FirstCountDelay = 3f;

    public List<PlanetVillage> villages = new();
    public List<Template> citizenTemplates = new();

    private int _currentPopulation;
    private int _populationCapacity;
    private Planet? _planet;
    private UpgradableObject? _upgradableObject;
    private bool _hasStarted;
    private bool _isUpgradeSubscribed;

    private Action<UpgradeType>? _onUpgradeApplied;
    private Action<int>? _onHouseUpgraded;
    private Action? _onHouseUnlocked;

    public bool IsPopulationCapacityMax => _populationCapacity - _currentPopulation <= 0;

    public int CurrentPopulation => _currentPopulation;

    public int PopulationCapacity => _populationCapacity;

    protected override void Awake()
    {
        _onUpgradeApplied = OnUpgradeApplied;
        _onHouseUpgraded = OnCitizenHouseUpgraded;
        _onHouseUnlocked = OnCitizenHouseUnlocked;
    }

    protected override void OnEnable()
    {
        EventManager.Get<CitizenHouseUpgraded>().AddListener(_onHouseUpgraded!);
        EventManager.Get<CitizenHouseUnlocked>().AddListener(_onHouseUnlocked!);
        if (_hasStarted) SubscribeUpgrades();
    }

    protected override void OnDisable()
    {
        EventManager.Get<CitizenHouseUpgraded>().RemoveListener(_onHouseUpgraded!);
        EventManager.Get<CitizenHouseUnlocked>().RemoveListener(_onHouseUnlocked!);
        if (_isUpgradeSubscribed && _upgradableObject is not null) _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
        _isUpgradeSubscribed = false;
    }

    protected override void Start()
    {
        _planet = GetComponent<Planet>();
        _upgradableObject = FindDomeUpgradableObject();
        _hasStarted = true;
        SubscribeUpgrades();
        StartRoutine(FirstCount());
    }

    /// <summary>Counts citizens and rooms of every village, announces them, and with <paramref name="isSave"/> stores them.</summary>
    public void CalculatePopulationAmountAndCapacity(bool isSave)
    {
        var population = 0;
        var capacity = 0;
        for (var i = 0; i < villages.Count; i++)
        {
            var village = villages[i];
            if (village is null || IsGone(village)) continue;
            village.CalculateHousePopulationAndCapacity();
            population += village.TotalCitizenAmount;
            capacity += village.TotalCitizenCapacity;
        }

        _currentPopulation = population;
        _populationCapacity = capacity;
        EventManager.Get<PopulationChanged>().Execute(population, capacity);
        if (!isSave) return;
        var records = PlanetSaveManager.Instance;
        if (records is not null && !IsGone(records) && _planet is not null) records.SetCitizenPopulationAndCapacity(_planet.LevelID, population, capacity);
    }

    /// <summary>A new citizen from one of the templates, chosen evenly; none (logged) without templates.</summary>
    public Citizen? GetRandomCitizen()
    {
        if (citizenTemplates.Count == 0)
        {
            Log.Error("PlanetPopulationController2: there are no citizen templates; no citizen can be made.");
            return null;
        }

        var template = citizenTemplates[RandomSource.Range(0, citizenTemplates.Count)];
        var world = SceneObject.World ?? World.Current;
        var obj = world.Instantiate(template, Transform.Position, System.Numerics.Quaternion.Identity, Transform);
        var citizen = obj.GetComponent<Citizen>();
        if (citizen is not null) return citizen;
        Log.Error($"PlanetPopulationController2: the template '{template.Name}' has no Citizen.");
        Destroy(obj);
        return null;
    }

    /// <summary>
    /// Houses a new citizen in the first house with a free room, in village order. With every room taken no
    /// citizen is made: one without a house would stand about for good.
    /// </summary>
    public Citizen? CreatePlanetCitizen()
    {
        CitizenHouse? house = null;
        PlanetVillage? village = null;
        for (var i = 0; i < villages.Count && house is null; i++)
        {
            village = villages[i];
            if (village is null || IsGone(village)) continue;
            house = village.GetFirstAvailableHouse();
        }

        Citizen? citizen = null;
        if (house is null)
        {
            Log.Info(CitizenHouse.CapacityFullMessage);
        }
        else if ((citizen = GetRandomCitizen()) is not null)
        {
            citizen.Initialize(village, house);
            house.AddCitizen(citizen);
            house.PlaceInside(citizen);
            citizen.ChangeState(Citizen.RestInsideHomeStateId);
        }

        CalculatePopulationAmountAndCapacity(true);
        return citizen;
    }

    /// <summary>Every citizen of the planet earns <paramref name="incomeAmount"/>, paid as bills onto its village's stack.</summary>
    public void GetIncomeForEachCitizen(int incomeAmount)
    {
        if (_currentPopulation <= 0) return;
        for (var i = 0; i < villages.Count; i++)
        {
            var village = villages[i];
            if (village is null || IsGone(village) || village.TotalCitizenAmount <= 0) continue;
            village.GetIncomeForEachCitizen(incomeAmount);
        }
    }

    private IEnumerator FirstCount()
    {
        // A planet brought in by a change is shown (and its records read) a while after it is made.
        var levels = LevelManager.Instance;
        while (levels is not null && !IsGone(levels) && _planet is not null && levels.CurrentPlanet != _planet) yield return null;
        yield return new WaitForSeconds(FirstCountDelay);
        CalculatePopulationAmountAndCapacity(false);
    }

    private void SubscribeUpgrades()
    {
        if (_isUpgradeSubscribed || _upgradableObject is null || IsGone(_upgradableObject)) return;
        _upgradableObject.UpgradeApplied += _onUpgradeApplied;
        _isUpgradeSubscribed = true;
    }

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (upgradeType == UpgradeType.DomePopulation) CreatePlanetCitizen();
    }

    private void OnCitizenHouseUpgraded(int level) => CalculatePopulationAmountAndCapacity(true);

    private void OnCitizenHouseUnlocked() => CalculatePopulationAmountAndCapacity(true);

    /// <summary>The dome's upgradable object: the one in the planet that handles the population upgrade.</summary>
    private UpgradableObject? FindDomeUpgradableObject()
    {
        var root = _planet is not null ? _planet.SceneObject : SceneObject;
        foreach (var candidate in root.GetComponentsInChildren<UpgradableObject>(includeInactive: true))
        {
            if (candidate.upgradeTypes.Contains(UpgradeType.DomePopulation)) return candidate;
        }

        return null;
    }
}
