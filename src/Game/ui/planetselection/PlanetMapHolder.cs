using System.Globalization;
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// One planet on the selection map: its disc filling with the dome's growth, the percentage, the button that
/// travels there, and the civilization card once the dome is full. Cards sit to the left or the right in turn.
/// </summary>
public class PlanetMapHolder : Component
{
    /// <summary>How far a card's content sits off the centre line.</summary>
    public const float SideOffset = 100f;

    public Image? planetEmptyImage;
    public Image? planetFillImage;
    public Text? percentageText;
    public Button? moveButton;
    public UiRect? itemsHolder;
    public PlanetCivilizationHolder? civilizationHolder;

    /// <summary>Shows the planet's name; the card works without it.</summary>
    public Text? planetNameText;

    /// <summary>Where the planet's ores are listed with what one unit sells for; none lists nothing.</summary>
    public Transform? resourcesHolder;

    public Template? resourceInfoTemplate;

    /// <summary>Height of one ore's row in the list.</summary>
    public float resourceRowHeight = 56f;

    private readonly List<PlanetResourceInfoHolder> _resourceInfos = new();

    private int _planetLevelId;
    private Action? _onMoveClicked;
    private Button? _subscribedMoveButton;

    public PlanetCivilizationHolder? CivilizationHolder => civilizationHolder;

    public int PlanetLevelId => _planetLevelId;

    /// <summary>The ores listed on the card.</summary>
    public IReadOnlyList<PlanetResourceInfoHolder> ResourceInfos => _resourceInfos;

    protected override void Awake() => _onMoveClicked = OnMoveButtonClicked;

    protected override void OnEnable()
    {
        if (moveButton is null || IsGone(moveButton)) return;
        moveButton.OnClick += _onMoveClicked;
        _subscribedMoveButton = moveButton;
    }

    protected override void OnDisable()
    {
        if (_subscribedMoveButton is not null) _subscribedMoveButton.OnClick -= _onMoveClicked;
        _subscribedMoveButton = null;
    }

    public void SetLevelId(int levelId) => _planetLevelId = levelId;

    /// <param name="info">The planet's look; none shows a card without discs.</param>
    /// <param name="fillPercentage">The dome's fill ratio, 0..1.</param>
    /// <param name="active">Whether the planet can be travelled to.</param>
    /// <param name="left">Whether the card sits to the left.</param>
    public void Initialize(LevelIdPlanetInfoEntry? info, float fillPercentage, bool active, bool left)
    {
        var fill = float.IsNaN(fillPercentage) ? 0f : Math.Clamp(fillPercentage, 0f, 1f);
        if (info is not null) _planetLevelId = info.levelId;

        if (Live(planetEmptyImage) is { } empty) empty.Sprite = info?.emptyPlanetSprite;
        if (Live(planetFillImage) is { } full)
        {
            full.Sprite = info?.fullPlanetSprite;
            full.FillAmount = fill;
        }

        if (Live(planetNameText) is { } name) name.Value = info?.planetName ?? "";
        if (Live(percentageText) is { } percentage)
            percentage.Value = string.Format(CultureInfo.InvariantCulture, DomeSizeProgressBar.PercentageFormat, DomeSizeProgressBar.PercentageOf(fill));
        if (Live(itemsHolder) is { } items) items.AnchoredPosition = new Vector2(left ? -SideOffset : SideOffset, 0f);
        if (Live(moveButton) is { } move) move.Interactable = active;
        ShowResources();

        var holder = Live(civilizationHolder);
        if (holder is null) return;
        if (fill >= 1f) ActivateCivilizationHolder(_planetLevelId);
        else if (holder.SceneObject.ActiveSelf) holder.SceneObject.SetActive(false);
    }

    /// <summary>Shows the planet's civilization card, filled in for the planet.</summary>
    public void ActivateCivilizationHolder(int planetLevelId)
    {
        var holder = Live(civilizationHolder);
        if (holder is null) return;
        if (!holder.SceneObject.ActiveSelf) holder.SceneObject.SetActive(true);
        holder.Initialize(planetLevelId);
    }

    /// <summary>The ores found on the planet, each with its sale value, one under the other.</summary>
    private void ShowResources()
    {
        for (var i = 0; i < _resourceInfos.Count; i++)
        {
            if (!IsGone(_resourceInfos[i])) Destroy(_resourceInfos[i].SceneObject);
        }

        _resourceInfos.Clear();
        var data = PlanetDataManager.Instance?.GetPlanetDataEntryByPlanetId(_planetLevelId);
        var ledger = ResourceController.Instance;
        if (data is null || ledger is null || resourcesHolder is null || resourceInfoTemplate is null) return;
        var world = SceneObject.World ?? World.Current;
        foreach (var type in data.resourceTypes)
        {
            var info = ledger.GetResourceInfo(type);
            if (info is null || info.value <= 0) continue;
            var row = world.Instantiate(resourceInfoTemplate, resourcesHolder).GetComponent<PlanetResourceInfoHolder>();
            if (row is null) continue;
            row.Initialize(info.resourceSprite, info.value);
            if (row.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(0f, -_resourceInfos.Count * resourceRowHeight);
            _resourceInfos.Add(row);
        }
    }

    private void OnMoveButtonClicked()
    {
        if (moveButton is null || !moveButton.Interactable) return;
        PlanetSelectionController.Instance?.PlanetSelected(_planetLevelId);
    }

    private static T? Live<T>(T? component) where T : Component => component is null || IsGone(component) ? null : component;
}
