using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.LevelManager;
using Torvin.UIManager;

/// <summary>
/// The planet selection map: a card per planet of the level order, how far its dome has grown and the way
/// there, the civilization card of every full planet, and a closing card for planets to come. The cards are
/// rebuilt at every opening, so they always show the saved state; the panel fades in as it opens.
/// </summary>
public class PlanetSelectionPanel : Panel
{
    public const float FadeInDuration = 1f;

    public List<LevelIdPlanetInfoEntry> levelIdPlanetInfoEntries = new();
    public UiRect? background;
    public Template? planetHolderTemplate;
    public Template? comingSoonHolderTemplate;
    public Transform? planetMapsHolder;

    /// <summary>The map's scroll view; it opens scrolled to the first planet.</summary>
    public ScrollView? scrollView;

    /// <summary>Space below the first card and above the last, in canvas units.</summary>
    public float contentPadding = 40f;

    private Tween? _fadeTween;
    private CanvasGroup? _canvasGroup;
    private readonly List<SceneObject> _createdHolders = new();
    private readonly Dictionary<int, PlanetCivilizationHolder> _planetIdCivilizationHolderDict = new();
    private readonly List<PlanetMapHolder> _planetHolders = new();
    private bool _isActive;

    public PlanetSelectionPanel() => panelType = PanelType.PlanetSelection;

    public bool IsActive => _isActive;

    /// <summary>The planet cards of this opening, in the level order.</summary>
    public IReadOnlyList<PlanetMapHolder> PlanetHolders => _planetHolders;

    /// <summary>Every card of this opening, the closing one last.</summary>
    public IReadOnlyList<SceneObject> CreatedHolders => _createdHolders;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        ResetPanel();
        InitializePanel();
    }

    protected override void OnDisable()
    {
        _isActive = false;
        _fadeTween?.Kill();
        _fadeTween = null;
    }

    protected override void OnDestroy() => _fadeTween?.Kill();

    public void ResetPanel()
    {
        if (background is not null && !IsGone(background)) background.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < _createdHolders.Count; i++)
        {
            if (!SceneObject.IsGone(_createdHolders[i])) Destroy(_createdHolders[i]);
        }

        _createdHolders.Clear();
        _planetHolders.Clear();
        _planetIdCivilizationHolderDict.Clear();
        _fadeTween?.Kill();
        _fadeTween = null;
        if (_canvasGroup is not null && !IsGone(_canvasGroup)) _canvasGroup.Alpha = 0f;
    }

    public void InitializePanel()
    {
        if (_canvasGroup is not null && !IsGone(_canvasGroup))
            _fadeTween = _canvasGroup.FadeTo(1f, FadeInDuration).SetEase(Ease.InOutSine).SetLink(this);

        var levels = LevelManager.Instance;
        var world = SceneObject.World ?? World.Current;
        if (levels is not null && planetHolderTemplate is not null && planetMapsHolder is not null)
        {
            var records = PlanetSaveManager.Instance;
            var order = levels.levelOrder;
            var previousFill = 0f;
            for (var i = 0; i < order.Count; i++)
            {
                var id = order[i].LevelID;
                var card = world.Instantiate(planetHolderTemplate, planetMapsHolder);
                _createdHolders.Add(card);
                var holder = card.GetComponent<PlanetMapHolder>();
                if (holder is null)
                {
                    Log.Error($"PlanetSelectionPanel: the card template '{planetHolderTemplate.Name}' has no PlanetMapHolder.");
                    continue;
                }

                var fill = FillRatio(records, id);
                holder.SetLevelId(id);
                holder.Initialize(InfoOf(id), fill, i == 0 || previousFill > 0f, i % 2 == 1);
                _planetHolders.Add(holder);
                if (holder.CivilizationHolder is { } civilization && !IsGone(civilization)) _planetIdCivilizationHolderDict[id] = civilization;
                previousFill = fill;
            }
        }

        if (comingSoonHolderTemplate is not null && planetMapsHolder is not null)
            _createdHolders.Add(world.Instantiate(comingSoonHolderTemplate, planetMapsHolder));

        StackCards();
        _isActive = true;
    }

    public void UpdateCivilizationTimer(int planetId, float civilizationTimer, float civilizationLevelDuration, bool isLevelCompleted)
    {
        if (_planetIdCivilizationHolderDict.TryGetValue(planetId, out var holder) && !IsGone(holder) && holder.SceneObject.ActiveInHierarchy)
            holder.UpdateUI(civilizationTimer, civilizationLevelDuration, isLevelCompleted);
    }

    public void ReInitializeCivilizationHolder(int planetId)
    {
        if (_planetIdCivilizationHolderDict.TryGetValue(planetId, out var holder) && !IsGone(holder) && holder.SceneObject.ActiveInHierarchy)
            holder.Initialize(planetId);
    }

    /// <summary>Where a gamepad's focus starts: the way back to the planet shown, so the map opens where the player is.</summary>
    public Button? FirstFocus
    {
        get
        {
            var levels = LevelManager.Instance;
            return levels is null ? null : GetPlanetHolder(levels.CurrentLevelID)?.moveButton;
        }
    }

    /// <summary>The card of <paramref name="planetId"/> in this opening, or none.</summary>
    public PlanetMapHolder? GetPlanetHolder(int planetId)
    {
        for (var i = 0; i < _planetHolders.Count; i++)
        {
            if (!IsGone(_planetHolders[i]) && _planetHolders[i].PlanetLevelId == planetId) return _planetHolders[i];
        }

        return null;
    }

    private LevelIdPlanetInfoEntry? InfoOf(int levelId)
    {
        for (var i = 0; i < levelIdPlanetInfoEntries.Count; i++)
        {
            if (levelIdPlanetInfoEntries[i] is { } entry && entry.levelId == levelId) return entry;
        }

        Log.Warning($"PlanetSelectionPanel: planet {levelId} has no look on the map; its card shows no discs.");
        return new LevelIdPlanetInfoEntry(levelId, "", null, null);
    }

    private static float FillRatio(PlanetSaveManager? records, int planetId)
    {
        if (records is null || IsGone(records)) return 0f;
        var ratio = records.GetDomeFillRatio(planetId);
        return float.IsNaN(ratio) ? 0f : ratio;
    }

    /// <summary>The map climbs: the first planet at the bottom, the closing card at the top; it opens on the planet shown.</summary>
    private void StackCards()
    {
        var y = contentPadding;
        for (var i = 0; i < _createdHolders.Count; i++)
        {
            var rect = _createdHolders[i].GetComponent<UiRect>();
            if (rect is null) continue;
            rect.AnchoredPosition = new Vector2(0f, y);
            y += rect.SizeDelta.Y;
        }

        var content = planetMapsHolder?.SceneObject.GetComponent<UiRect>();
        if (content is not null) content.SizeDelta = new Vector2(content.SizeDelta.X, y + contentPadding);
        if (scrollView is null || IsGone(scrollView)) return;
        scrollView.NormalizedPosition = 0f;

        // The planet shown comes into the middle of the view, as far as the map allows.
        var levels = LevelManager.Instance;
        var here = levels is null ? null : GetPlanetHolder(levels.CurrentLevelID)?.GetComponent<UiRect>();
        var view = scrollView.Viewport ?? scrollView.UiRect;
        if (here is null || view is null) return;
        scrollView.ScrollBy(view.GetScreenRect().Center.Y - here.GetScreenRect().Center.Y);
    }
}
