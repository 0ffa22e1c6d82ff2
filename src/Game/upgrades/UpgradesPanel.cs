using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// The upgrade panel: the current planet's upgrade categories, one block each, stacked in a scrolling list.
/// Every opening rebuilds the blocks, so they always show the current planet and levels.
/// </summary>
public class UpgradesPanel : Panel
{
    public Button? closeButton;
    public Template? upgradeCategoryHolderTemplate;
    public Transform? upgradeCategoryHoldersContainer;

    /// <summary>The list the blocks scroll in; none for a panel that fits without scrolling.</summary>
    public ScrollView? scrollView;

    /// <summary>Gap between two blocks, in canvas units.</summary>
    public float categorySpacing = 24f;

    /// <summary>Space above the first block and below the last one, in canvas units.</summary>
    public float contentPadding;

    private readonly List<UpgradeCategoryHolder> _allCategoryHolders = new();
    private Action? _onCloseButtonClicked;

    public UpgradesPanel() => panelType = PanelType.Upgrade;

    public IReadOnlyList<UpgradeCategoryHolder> CategoryHolders => _allCategoryHolders;

    protected override void Awake() => _onCloseButtonClicked = OnCloseButtonClicked;

    protected override void OnEnable()
    {
        Initialize();
        if (closeButton is not null && !IsGone(closeButton)) closeButton.OnClick += _onCloseButtonClicked;
    }

    protected override void OnDisable()
    {
        if (closeButton is not null) closeButton.OnClick -= _onCloseButtonClicked;
    }

    /// <summary>One block per category of the current planet, in the planet's order, scrolled to the top.</summary>
    public void Initialize()
    {
        DestroyAllCategoryHolders();
        var entries = CurrentPlanetCategories();
        if (entries is null || upgradeCategoryHolderTemplate is null || upgradeCategoryHoldersContainer is null)
        {
            StackCategoryHolders();
            return;
        }

        var world = SceneObject.World ?? World.Current;
        foreach (var entry in entries)
        {
            if (entry is null) continue;
            var block = world.Instantiate(upgradeCategoryHolderTemplate, upgradeCategoryHoldersContainer);
            var holder = block.GetComponent<UpgradeCategoryHolder>();
            if (holder is null)
            {
                Log.Error($"UpgradesPanel: the category template '{upgradeCategoryHolderTemplate.Name}' has no UpgradeCategoryHolder.");
                Destroy(block);
                continue;
            }

            holder.Initialize(entry);
            _allCategoryHolders.Add(holder);
        }

        StackCategoryHolders();
    }

    public void DestroyAllCategoryHolders()
    {
        for (var i = 0; i < _allCategoryHolders.Count; i++)
        {
            if (!IsGone(_allCategoryHolders[i])) Destroy(_allCategoryHolders[i].SceneObject);
        }

        _allCategoryHolders.Clear();
    }

    public void OnCloseButtonClicked()
    {
        // The panel opened as the main panel in place of the game's, so closing it brings the game's back.
        var manager = UIManager.Instance;
        if (manager is null) return;
        manager.ClosePanel(PanelType.Upgrade);
        manager.ShowPanel(PanelType.Game, false);
    }

    /// <summary>The upgrade categories of the planet now shown; none (logged) when the planet data is missing.</summary>
    private static List<UpgradeCategoryUpgradeCategoryInfoEntry>? CurrentPlanetCategories()
    {
        var levels = LevelManager.Instance;
        var planetId = levels?.CurrentPlanet?.levelID ?? levels?.CurrentLevelID;
        var data = PlanetDataManager.Instance;
        if (planetId is null || data is null)
        {
            Log.Info("UpgradesPanel: no current planet or planet data; the panel shows no upgrades.");
            return null;
        }

        var entry = data.GetPlanetDataEntryByPlanetId(planetId.Value);
        if (entry is null) Log.Error($"UpgradesPanel: planet {planetId.Value} has no planet data; the panel shows no upgrades.");
        return entry?.planetUpgradeInfo;
    }

    /// <summary>Blocks one under the other from the top of the container, which grows to hold them all.</summary>
    private void StackCategoryHolders()
    {
        var y = contentPadding;
        var placed = 0;
        for (var i = 0; i < _allCategoryHolders.Count; i++)
        {
            var rect = _allCategoryHolders[i].GetComponent<UiRect>();
            if (rect is null) continue;
            if (placed++ > 0) y += categorySpacing;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -y);
            y += rect.SizeDelta.Y;
        }

        var container = upgradeCategoryHoldersContainer?.SceneObject.GetComponent<UiRect>();
        if (container is not null) container.SizeDelta = new Vector2(container.SizeDelta.X, placed > 0 ? y + contentPadding : 0f);
        if (scrollView is not null && !IsGone(scrollView)) scrollView.NormalizedPosition = 1f;
    }
}
