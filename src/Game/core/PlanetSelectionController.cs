/*
 * Runs the trip between a planet and the view from above it, driven by events and by camera
 * callbacks. A PlanetSelectionTransitionStarted event closes the panels, changes the world's curve
 * and sends the camera up, with the selection panel as the move's callback. PlanetSelected then
 * either hands a different planet to LevelManager or flies back to the current one and raises
 * PlanetSelectionTransitionCompleted. Separately, each LevelTransitionCompleted event can add an
 * entry to the visit list.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>Moves the view out to the planet selection and back, or on to the chosen planet.</summary>
public class PlanetSelectionController : Component
{
    /// <summary>Arrivals kept for the run's report; a run that travels more keeps the first ones.</summary>
    public const int MaxVisitsKept = 1000;

    /// <summary>
    /// Set only in Awake, once this instance has become the shared one; null marks a rejected
    /// duplicate.
    /// </summary>
    private Action? _onPlanetSelectionTransitionStarted;
    private Action? _showPlanetSelectionPanel;
    private Action<Planet>? _onLevelTransitionCompleted;
    private readonly List<(int PlanetId, double Second)> _visits = new();

    public static PlanetSelectionController? Instance
    {
        get => WorldStatic<PlanetSelectionController>.Value;
        private set => WorldStatic<PlanetSelectionController>.Value = value;
    }

    /// <summary>Every planet shown in this run, in order, with the game second it was handed over.</summary>
    public IReadOnlyList<(int PlanetId, double Second)> Visits => _visits;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        _onPlanetSelectionTransitionStarted = OnPlanetSelectionTransitionStarted;
        _showPlanetSelectionPanel = ShowPlanetSelectionPanel;
        _onLevelTransitionCompleted = OnLevelTransitionCompleted;
    }

    protected override void OnEnable()
    {
        // A duplicate rejected by Awake has no handlers, so it must not subscribe; OnDisable makes
        // the same test before removing the same delegates.
        if (_onPlanetSelectionTransitionStarted is null) return;
        EventManager.Get<PlanetSelectionTransitionStarted>().AddListener(_onPlanetSelectionTransitionStarted);
        EventManager.Get<LevelTransitionCompleted>().AddListener(_onLevelTransitionCompleted!);
    }

    protected override void OnDisable()
    {
        if (_onPlanetSelectionTransitionStarted is null) return;
        EventManager.Get<PlanetSelectionTransitionStarted>().RemoveListener(_onPlanetSelectionTransitionStarted);
        EventManager.Get<LevelTransitionCompleted>().RemoveListener(_onLevelTransitionCompleted!);
    }

    private void OnLevelTransitionCompleted(Planet planet)
    {
        // Once the count reaches 1000 further arrivals are dropped, so the list stays in arrival
        // order and keeps its earliest entries.
        if (planet is not null && !IsGone(planet) && _visits.Count < MaxVisitsKept) _visits.Add((planet.LevelID, Time.TimeSinceStart));
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the live instance.
        if (Instance == this) Instance = null;
    }

    /// <summary>The player picked a planet on the selection screen.</summary>
    public void PlanetSelected(int levelId)
    {
        UIManager.Instance?.ClosePanel(PanelType.PlanetSelection);
        var levelManager = LevelManager.Instance;
        if (levelManager is null) return;
        // With planet 3 current, picking 5 goes through GoToPlanet, while picking 3 skips it and
        // only undoes the view from above.
        if (levelId != levelManager.CurrentLevelID)
        {
            levelManager.GoToPlanet(levelId);
            return;
        }

        var planet = levelManager.CurrentPlanet;
        if (planet is null) return;
        CurvedWorldManager.Instance?.SetCurveAmount(planet.CurveAmount, LevelManager.CurveChangeDuration);
        var cameraController = CameraController.Instance;
        if (cameraController is null) return;
        cameraController.MoveToFollowPosition(LevelManager.CameraMoveDuration, () =>
        {
            // The callback can run after this component is destroyed, and must then leave panels,
            // camera and listeners alone.
            if (IsGone(this)) return;
            UIManager.Instance?.ShowPanel(PanelType.Game, false);
            // Following is turned on in the callback rather than alongside the move, and before
            // listeners hear that the transition is complete.
            cameraController.SetCanFollow(true, 0f);
            EventManager.Get<PlanetSelectionTransitionCompleted>().Execute();
        });
    }

    private void OnPlanetSelectionTransitionStarted()
    {
        UIManager.Instance?.CloseAllPanels();
        var planet = LevelManager.Instance?.CurrentPlanet;
        if (planet is null) return;
        // Uses the planet's curve for the view from above; PlanetSelected puts back CurveAmount on
        // return.
        CurvedWorldManager.Instance?.SetCurveAmount(planet.CurveAmountForForView, LevelManager.CurveChangeDuration);
        CameraController.Instance?.MoveToPoint(
            new Vector3(0f, planet.CameraYOffsetForView, 0f), LevelManager.ViewFromAboveAngles, LevelManager.CameraMoveDuration,
            _showPlanetSelectionPanel);
    }

    private void ShowPlanetSelectionPanel()
    {
        if (!IsGone(this)) UIManager.Instance?.ShowPanel(PanelType.PlanetSelection, false);
    }
}
