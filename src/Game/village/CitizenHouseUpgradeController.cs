using Domeworks.Engine;
using Torvin.UIManager;

/// <summary>
/// A house's level and the way to raise it: the upgrade button over the house shows while the player stands
/// in front of it and opens the house upgrade panel for this house.
/// </summary>
public class CitizenHouseUpgradeController : Component
{
    /// <summary>Rooms of a house when no house levels are known.</summary>
    public const int DefaultRoomCapacity = 2;

    public InteractionArea? interactionArea;

    private OpenPanelIndicator? _openPanelIndicator;
    private int _currentLevel = 1;
    private Action<SceneObject>? _onUserEntered;
    private Action<SceneObject>? _onUserExited;
    private Action? _onPanelAboutToOpen;
    private InteractionArea? _subscribedArea;
    private OpenPanelIndicator? _subscribedIndicator;

    /// <summary>The level went up by one.</summary>
    public event Action? HouseUpgraded;

    public int CurrentLevel => _currentLevel;

    public OpenPanelIndicator? OpenPanelIndicator => _openPanelIndicator;

    private static int MaxHouseLevel => PopulationDataManager.Instance?.MaxHouseLevel ?? 1;

    protected override void Awake()
    {
        _openPanelIndicator = GetComponentInChildren<OpenPanelIndicator>(includeInactive: true);
        _onUserEntered = OnUserEntered;
        _onUserExited = OnUserExited;
        _onPanelAboutToOpen = OnPanelAboutToOpen;
    }

    protected override void OnEnable()
    {
        if (interactionArea is not null && !IsGone(interactionArea))
        {
            interactionArea.InteractionAreaUserEnteredArea += _onUserEntered;
            interactionArea.InteractionAreaUserExitedArea += _onUserExited;
            _subscribedArea = interactionArea;
        }

        if (_openPanelIndicator is not null && !IsGone(_openPanelIndicator))
        {
            _openPanelIndicator.PanelAboutToOpen += _onPanelAboutToOpen;
            _subscribedIndicator = _openPanelIndicator;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedArea is not null)
        {
            _subscribedArea.InteractionAreaUserEnteredArea -= _onUserEntered;
            _subscribedArea.InteractionAreaUserExitedArea -= _onUserExited;
            _subscribedArea = null;
        }

        if (_subscribedIndicator is not null) _subscribedIndicator.PanelAboutToOpen -= _onPanelAboutToOpen;
        _subscribedIndicator = null;
    }

    protected override void Start()
    {
        if (_openPanelIndicator is not null && !IsGone(_openPanelIndicator)) _openPanelIndicator.ShowIndicator(false);
    }

    public bool IsMaxLevelReached() => _currentLevel >= MaxHouseLevel;

    /// <summary>Money to go from this level to the next; 0 when the level is unknown.</summary>
    public int GetUpgradeCost() => Entry(_currentLevel)?.upgradeCost ?? 0;

    public int GetCurrentCapacity() => CapacityOf(_currentLevel);

    /// <summary>The rooms after the next purchase; the current rooms at the top level.</summary>
    public int GetNextCapacity() => IsMaxLevelReached() ? GetCurrentCapacity() : CapacityOf(_currentLevel + 1);

    /// <summary>One level up; refused (logged) at the top level, so a late purchase never points past the table.</summary>
    public void HouseCapacityUpgraded()
    {
        if (IsMaxLevelReached())
        {
            Log.Warning($"CitizenHouseUpgradeController '{Name}': the house is at its top level already; nothing is raised.");
            return;
        }

        _currentLevel++;
        HouseUpgraded?.Invoke();
    }

    /// <summary>A saved level, kept within the table.</summary>
    public void SetCurrentLevel(int level) => _currentLevel = Math.Clamp(level, 1, Math.Max(1, MaxHouseLevel));

    /// <summary>The rooms at <paramref name="level"/>: its table entry, or 2 rooms without a table.</summary>
    public static int CapacityOf(int level)
    {
        if (PopulationDataManager.Instance is null) return DefaultRoomCapacity;
        return Entry(level)?.roomCapacity ?? DefaultRoomCapacity;
    }

    private static HouseUpgradeDataEntry? Entry(int level) => PopulationDataManager.Instance?.GetHouseUpgradeDataEntryWithLevel(level);

    private void OnUserEntered(SceneObject user)
    {
        if (_openPanelIndicator is not null && !IsGone(_openPanelIndicator)) _openPanelIndicator.ShowIndicator(true);
    }

    private void OnUserExited(SceneObject user)
    {
        if (_openPanelIndicator is not null && !IsGone(_openPanelIndicator)) _openPanelIndicator.ShowIndicator(false);
    }

    /// <summary>The panel about to open is told which house it is for; the button itself opens it.</summary>
    private void OnPanelAboutToOpen()
    {
        var panel = UIManager.Instance?.GetPanelByType<HouseUpgradePanel>(PanelType.HouseUpgrade);
        if (panel is null)
        {
            Log.Error("CitizenHouseUpgradeController: there is no house upgrade panel; the house cannot be upgraded.");
            return;
        }

        panel.SetCitizenHouseUpgradeController(this);
    }
}
