using System.Collections;
using System.Globalization;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.SaveManager;

/// <summary>
/// The civilization clock of every planet whose dome has been full: each level takes its planet's next
/// duration, counted in real time while playing and, on the next start, for the time the game was away.
/// Raising a level pays its reward and starts the next one from zero.
/// </summary>
public class PlanetCivilizationController : Component
{
    public const string SaveKey = "CivilizationData";
    public const string TimeAwayMessage = "Total Seconds After Last Exit: ";

    private List<int> _startedCivilizationPlanetIds = new();
    private PlanetSelectionPanel? _planetSelectionPanel;
    private bool _isTimeAwayApplied;
    private readonly HashSet<(int PlanetId, string List)> _warned = new();

    private Action<int>? _onDomeSizeReachedMax;
    private Action<int, bool>? _onLevelUpButtonClicked;

    /// <summary>A started planet is within the last second of its level (raised every frame of that second).</summary>
    public event Action? CivilizationCanLevelUp;

    /// <summary>A planet's level was raised (its id).</summary>
    public event Action<int>? CivilizationLevelRaised;

    public static PlanetCivilizationController? Instance
    {
        get => WorldStatic<PlanetCivilizationController>.Value;
        private set => WorldStatic<PlanetCivilizationController>.Value = value;
    }

    public IReadOnlyList<int> StartedCivilizationPlanetIds => _startedCivilizationPlanetIds;

    /// <summary>The started planets' clocks run once the time away has been counted.</summary>
    public bool IsRunning => _isTimeAwayApplied;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        _onDomeSizeReachedMax = OnPlanetDomeSizeReachedMax;
        _onLevelUpButtonClicked = OnCivilizationLevelUpButtonClicked;
        var saved = SaveManager.Instance?.LoadSaveData<List<int>>(SaveKey);
        if (saved is not null) _startedCivilizationPlanetIds = saved;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        if (_onDomeSizeReachedMax is null) return;
        EventManager.Get<PlanetDomeSizeReachedMax>().AddListener(_onDomeSizeReachedMax);
        EventManager.Get<CivilizationLevelUpButtonClicked>().AddListener(_onLevelUpButtonClicked!);
    }

    protected override void OnDisable()
    {
        if (_onDomeSizeReachedMax is null) return;
        EventManager.Get<PlanetDomeSizeReachedMax>().RemoveListener(_onDomeSizeReachedMax);
        EventManager.Get<CivilizationLevelUpButtonClicked>().RemoveListener(_onLevelUpButtonClicked!);
    }

    protected override void Start() => StartRoutine(ApplyTimeAwayWhenRecordsExist());

    protected override void Update()
    {
        if (!_isTimeAwayApplied || _startedCivilizationPlanetIds.Count == 0) return;
        var records = PlanetSaveManager.Instance;
        if (records is null || IsGone(records)) return;

        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < _startedCivilizationPlanetIds.Count; i++)
        {
            var id = _startedCivilizationPlanetIds[i];
            var duration = GetNextLevelDuration(id);
            var timer = records.GetCivilizationTimer(id);
            if (timer >= duration) continue;
            // The clock stops at the level's duration; it is stored with the next save of the planet records.
            timer = records.IncreaseCivilizationTimer(id, MathF.Min(dt, duration - timer));
            if (duration <= timer + 1f) CivilizationCanLevelUp?.Invoke();
        }

        var panel = SelectionPanel();
        if (panel is null || !panel.IsActive) return;
        for (var i = 0; i < _startedCivilizationPlanetIds.Count; i++)
        {
            var id = _startedCivilizationPlanetIds[i];
            var duration = GetNextLevelDuration(id);
            var timer = records.GetCivilizationTimer(id);
            panel.UpdateCivilizationTimer(id, timer, duration, timer >= duration);
        }
    }

    /// <summary>The selection map, looked up once the panel manager exists.</summary>
    private PlanetSelectionPanel? SelectionPanel()
    {
        if (_planetSelectionPanel is not null && !IsGone(_planetSelectionPanel)) return _planetSelectionPanel;
        var manager = Torvin.UIManager.UIManager.Instance;
        if (manager is null || IsGone(manager)) return null;
        _planetSelectionPanel = manager.GetPanelByType<PlanetSelectionPanel>(Torvin.UIManager.PanelType.PlanetSelection);
        return _planetSelectionPanel;
    }

    /// <summary>Whether some started planet has reached (or is within a second of) its next level.</summary>
    public bool CanAnyCivilizationLevelUp()
    {
        var records = PlanetSaveManager.Instance;
        if (records is null) return false;
        for (var i = 0; i < _startedCivilizationPlanetIds.Count; i++)
        {
            var id = _startedCivilizationPlanetIds[i];
            if (GetNextLevelDuration(id) <= records.GetCivilizationTimer(id) + 1f) return true;
        }

        return false;
    }

    /// <summary>Seconds the planet's next level takes; never reached (infinite) when the planet has no durations.</summary>
    public float GetNextLevelDuration(int planetId)
    {
        var data = PlanetData(planetId);
        if (data is null) return float.PositiveInfinity;
        var index = NextLevelIndex(planetId, data.civilizationLevelDurations.Count, "civilizationLevelDurations");
        if (index < 0) return float.PositiveInfinity;
        var duration = data.civilizationLevelDurations[index];
        return float.IsNaN(duration) ? float.PositiveInfinity : MathF.Max(0f, duration);
    }

    /// <summary>The reward of the planet's next level; none when the planet has no rewards.</summary>
    public ResourceTypeResourceAmountEntry? GetNextLevelReward(int planetId)
    {
        var data = PlanetData(planetId);
        if (data is null) return null;
        var index = NextLevelIndex(planetId, data.civilizationIncomeList.Count, "civilizationIncomeList");
        return index < 0 ? null : data.civilizationIncomeList[index];
    }

    /// <summary>Advertisements to watch to raise the next level early; never enough when the planet has no counts.</summary>
    public int GetRequiredRewardedCount(int planetId)
    {
        var data = PlanetData(planetId);
        if (data is null) return int.MaxValue;
        var index = NextLevelIndex(planetId, data.requiredRewardedListForCivilizationLevelUp.Count, "requiredRewardedListForCivilizationLevelUp");
        return index < 0 ? int.MaxValue : data.requiredRewardedListForCivilizationLevelUp[index];
    }

    /// <summary>
    /// Entry L + 1 for level L, the last entry once L reaches the end of the list, or −1 (logged once) for an
    /// empty list.
    /// </summary>
    private int NextLevelIndex(int planetId, int count, string list)
    {
        if (count == 0)
        {
            WarnOnce(planetId, list, $"PlanetCivilizationController: planet {Text(planetId)} has no {list}; its civilization cannot level up.");
            return -1;
        }

        var level = PlanetSaveManager.Instance?.GetCivilizationLevel(planetId) ?? 1;
        if (level >= count - 1) return count - 1;
        return Math.Max(0, level + 1);
    }

    private PlanetDataEntry? PlanetData(int planetId)
    {
        var data = PlanetDataManager.Instance?.GetPlanetDataEntryByPlanetId(planetId);
        if (data is not null) return data;
        WarnOnce(planetId, "planet", $"PlanetCivilizationController: planet {Text(planetId)} has no planet data; its civilization cannot level up.");
        return null;
    }

    private void WarnOnce(int planetId, string list, string message)
    {
        if (_warned.Add((planetId, list))) Log.Warning(message);
    }

    /// <summary>
    /// Once the planet records are read: every started planet's clock moves on by the time the game was away,
    /// never back (a clock set back counts as no time) and never past its level's duration.
    /// </summary>
    private IEnumerator ApplyTimeAwayWhenRecordsExist()
    {
        while (PlanetSaveManager.Instance is not { IsLoaded: true }) yield return null;
        var records = PlanetSaveManager.Instance;
        var seconds = SecondsAway();
        Log.Info(TimeAwayMessage + seconds.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < _startedCivilizationPlanetIds.Count; i++)
        {
            var id = _startedCivilizationPlanetIds[i];
            var duration = GetNextLevelDuration(id);
            var timer = (double)records.GetCivilizationTimer(id) + seconds;
            records.SetCivilizationTimer(id, (float)Math.Clamp(timer, 0d, duration));
        }

        SaveStartedPlanets();
        _isTimeAwayApplied = true;
    }

    /// <summary>max(0, now − last exit) on the UTC wall clock; a missing exit time counts as no time away.</summary>
    private static double SecondsAway()
    {
        var saves = GameSaveDataController.Instance;
        if (saves is null) return 0d;
        var lastExit = saves.GetApplicationLastExitTime();
        if (lastExit == ExitTime.Never) return 0d;
        var away = (Time.UtcNow - lastExit).TotalSeconds;
        return double.IsFinite(away) ? Math.Max(0d, away) : 0d;
    }

    private void OnPlanetDomeSizeReachedMax(int planetId)
    {
        if (_startedCivilizationPlanetIds.Contains(planetId)) return;
        _startedCivilizationPlanetIds.Add(planetId);
        SaveStartedPlanets();
    }

    /// <summary>Raises the planet's level (whatever its clock shows), pays the level's reward and restarts the clock.</summary>
    private void OnCivilizationLevelUpButtonClicked(int planetId, bool withRewarded)
    {
        var records = PlanetSaveManager.Instance;
        if (records is null || IsGone(records) || PlanetData(planetId) is null) return;

        GameEventManager.Instance?.CivilizationLevelUp(planetId, records.GetCivilizationLevel(planetId), withRewarded);
        var reward = GetNextLevelReward(planetId);
        if (reward is not null && reward.amount > 0) ResourceController.Instance?.IncreaseResourceAmount(reward.resourceType, reward.amount);
        records.IncreaseCivilizationLevel(planetId);
        records.SetCivilizationTimer(planetId, 0f);
        SaveStartedPlanets();
        SelectionPanel()?.ReInitializeCivilizationHolder(planetId);
        CivilizationLevelRaised?.Invoke(planetId);
    }

    private void SaveStartedPlanets() => SaveManager.Instance?.SaveData(SaveKey, _startedCivilizationPlanetIds);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
