using Domeworks.Engine;

/// <summary>
/// Pays the planet's citizens every <see cref="incomeFrequency"/> seconds of play on the planet. The amount
/// per citizen follows the dome's income upgrade.
/// </summary>
public class PlanetEconomyController : Component
{
    public int incomeAmountForEachCitizen = 1;
    public float incomeFrequency = 10f;

    private float _citizenIncomeTimer;
    private IPlanetPopulation? _planetPopulationController;
    private UpgradableObject? _upgradableObject;
    private Planet? _planet;
    private Action<UpgradeType>? _onUpgradeApplied;
    private bool _isSubscribed;
    private bool _hasStarted;

    public float CitizenIncomeTimer => _citizenIncomeTimer;

    protected override void Start()
    {
        _planet = GetComponent<Planet>();
        _planetPopulationController = GetComponent<IPlanetPopulation>();
        _upgradableObject = FindDomeUpgradableObject();
        _hasStarted = true;
        ReadIncomeUpgrade();
        Subscribe();
    }

    protected override void OnEnable()
    {
        // The first enable comes before Start has found the dome; Start reads and subscribes then. Later, a
        // level bought while the planet was away is picked up here.
        if (!_hasStarted) return;
        ReadIncomeUpgrade();
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (!_isSubscribed || _upgradableObject is null) return;
        _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
        _isSubscribed = false;
    }

    protected override void Update()
    {
        _citizenIncomeTimer += Time.DeltaTime;
        if (_citizenIncomeTimer < incomeFrequency) return;
        _citizenIncomeTimer = 0f;
        // A planet without population pays nothing.
        if (_planetPopulationController is Component c && IsGone(c)) _planetPopulationController = null;
        _planetPopulationController?.GetIncomeForEachCitizen(incomeAmountForEachCitizen);
    }

    private void Subscribe()
    {
        _onUpgradeApplied ??= OnUpgradeApplied;
        if (_isSubscribed || _upgradableObject is null || IsGone(_upgradableObject)) return;
        _upgradableObject.UpgradeApplied += _onUpgradeApplied;
        _isSubscribed = true;
    }

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (upgradeType == UpgradeType.DomeIncome) ReadIncomeUpgrade();
    }

    /// <summary>An upgrade value above 0 replaces the authored income, truncated to whole money; 0 keeps it.</summary>
    private void ReadIncomeUpgrade()
    {
        if (_upgradableObject is null || IsGone(_upgradableObject)) return;
        var value = _upgradableObject.GetUpgradeValue(UpgradeType.DomeIncome);
        if (value > 0f) incomeAmountForEachCitizen = value >= int.MaxValue ? int.MaxValue : (int)value;
    }

    /// <summary>The dome's upgradable object: the one in the planet that handles the income upgrade.</summary>
    private UpgradableObject? FindDomeUpgradableObject()
    {
        var root = _planet is not null ? _planet.SceneObject : SceneObject;
        var candidates = root.GetComponentsInChildren<UpgradableObject>(includeInactive: true);
        foreach (var candidate in candidates)
        {
            if (candidate.upgradeTypes.Contains(UpgradeType.DomeIncome)) return candidate;
        }

        return null;
    }
}
