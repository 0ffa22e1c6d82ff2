using Domeworks.Engine;
using Torvin.UIManager;

/// <summary>
/// Notes the game second at which a run first reached each step of the arc: dome tenths, unlocked areas,
/// bought upgrade levels, power-ups, the planet selection view. Looked at once a second; the report lists it.
/// </summary>
public sealed class PlayMilestones : Component
{
    private const float CheckInterval = 1f;

    private readonly Dictionary<string, double> _reached = new();
    private readonly HashSet<(int, int, int, int)> _seen = new();
    private readonly List<UnlockArea> _areas = new();
    private Planet? _scanned;
    private float _timer;

    public IReadOnlyDictionary<string, double> Reached => _reached;

    public static PlayMilestones? Instance
    {
        get => WorldStatic<PlayMilestones>.Value;
        private set => WorldStatic<PlayMilestones>.Value = value;
    }

    private Action<PowerUp>? _onPowerUpActivated;

    protected override void Awake() => Instance ??= this;

    protected override void OnEnable()
    {
        _onPowerUpActivated ??= OnPowerUpActivated;
        Torvin.EventManager.EventManager.Get<PowerUpActivated>().AddListener(_onPowerUpActivated);
    }

    protected override void OnDisable()
    {
        if (_onPowerUpActivated is not null) Torvin.EventManager.EventManager.Get<PowerUpActivated>().RemoveListener(_onPowerUpActivated);
    }

    private void OnPowerUpActivated(PowerUp powerUp)
    {
        if (powerUp is not null) PowerUpSeen(powerUp.powerUpID);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        // The view may be answered within the second, so it is looked for every frame.
        if (UIManager.Instance?.GetPanelByType<Panel>(PanelType.PlanetSelection)?.isOpen == true && IsNew(3, 0, 0, 0)) Note("planetSelectionOpened");
        _timer += Time.DeltaTime;
        if (_timer < CheckInterval) return;
        _timer = 0f;
        Check();
    }

    /// <summary>Looks at the game now; also called at the end of a run so the last second counts.</summary>
    public void Check()
    {
        var planet = LevelManager.Instance?.CurrentPlanet;
        if (planet is null || IsGone(planet)) return;
        var id = planet.levelID;
        if (planet != _scanned)
        {
            _scanned = planet;
            _areas.Clear();
            planet.SceneObject.GetComponentsInChildren(_areas, includeInactive: true);
        }

        var dome = planet.PlanetDome;
        if (dome is not null && !IsGone(dome))
        {
            var tenths = (int)MathF.Floor(dome.FillRatio * 10f + 1e-4f);
            for (var t = 1; t <= tenths; t++)
            {
                if (IsNew(0, id, t, 0)) Note($"planet{id}.dome{t * 10}");
            }
        }

        foreach (var area in _areas)
        {
            if (area.IsUnlocked && IsNew(1, id, (int)area.AreaId, area.InstanceId)) Note(area.AreaId == UnlockAreaId.CitizenHouseUnlockArea ? $"planet{id}.unlocked.{area.Name}" : $"planet{id}.unlocked.{area.AreaId}");
        }

        var upgrades = GameUpgradesManager.Instance;
        if (upgrades is not null)
        {
            foreach (var upgrade in upgrades.allUpgrades)
            {
                var level = upgrades.GetUpgradeLevel(upgrade.targetId, upgrade.upgradeType);
                for (var l = 2; l <= level; l++)
                {
                    if (IsNew(2, (int)upgrade.targetId, (int)upgrade.upgradeType, l)) Note($"upgrade.{upgrade.targetId}.{upgrade.upgradeType}.{l}");
                }
            }
        }

        if (UIManager.Instance?.GetPanelByType<Panel>(PanelType.PlanetSelection)?.isOpen == true && IsNew(3, 0, 0, 0)) Note("planetSelectionOpened");
        NoteTutorials();
    }

    // Tutorials remembered before this run are not reached in it.
    private int _tutorialsBefore = -1;

    private void NoteTutorials()
    {
        var tutorials = TutorialManager.Instance;
        if (tutorials is null || IsGone(tutorials)) return;
        var completed = tutorials.CompletedTutorialIds;
        if (_tutorialsBefore < 0) _tutorialsBefore = completed.Count;
        for (var i = _tutorialsBefore; i < completed.Count; i++)
        {
            if (IsNew(5, (int)completed[i], 0, 0)) Note($"tutorial.{completed[i]}");
        }
    }

    /// <summary>A power-up was granted; its first grant is a milestone.</summary>
    public void PowerUpSeen(PowerUpID id)
    {
        if (IsNew(4, (int)id, 0, 0)) Note($"powerUp.{id}");
    }

    // Checked every second; only a step seen for the first time makes its name.
    private bool IsNew(int kind, int a, int b, int c) => _seen.Add((kind, a, b, c));

    private void Note(string key) => _reached.TryAdd(key, Math.Round(Time.TimeSinceStart, 1));
}
