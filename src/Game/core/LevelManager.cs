using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.LevelManager;
using Torvin.UIManager;

/// <summary>
/// The game's level sequence manager: opens the planet at start and hands it to the rest of the game, and
/// replaces it by another under a covered screen.
/// </summary>
public class LevelManager : LevelManagerBase
{
    public const float FadeDuration = 1f;
    public const float WaitBeforeFirstFade = 1f;
    public const float WaitBeforeNewPlanetFade = 1.2f;
    public const float CameraMoveDuration = 2f;
    public const float CurveChangeDuration = 2f;

    /// <summary>The view from above looks straight down at the planet's centre.</summary>
    public static readonly Vector3 ViewFromAboveAngles = new(90f, 0f, 0f);

    private Planet? _currentPlanet;
    private Routine? _showNewLevelRoutine;
    private Func<bool>? _isReadyToShowFirstPlanet;
    private Func<bool>? _hasCurrentLevel;

    public static LevelManager? Instance
    {
        get => WorldStatic<LevelManager>.Value;
        private set => WorldStatic<LevelManager>.Value = value;
    }

    /// <summary>The planet now shown; none before the first one is handed over and while one is being replaced.</summary>
    public Planet? CurrentPlanet => IsGone(_currentPlanet) ? null : _currentPlanet;

    protected override void Awake()
    {
        base.Awake();
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
        _isReadyToShowFirstPlanet = IsReadyToShowFirstPlanet;
        _hasCurrentLevel = HasCurrentLevel;
    }

    protected override void Start() => StartRoutine(OpenFirstPlanet());

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnLevelInstanceCreated(Level level)
    {
        // The template was found by this id, so it is the planet's id whatever the template says.
        if (level.LevelID != CurrentLevelID) level.SetLevelID(CurrentLevelID);
    }

    /// <summary>Replaces the current planet by <paramref name="levelId"/>.</summary>
    public void GoToPlanet(int levelId)
    {
        EventManager.Get<LevelTransitionStarted>().Execute();
        GameEventManager.Instance?.PlanetChanged(levelId);
        var fade = ShowFadePanel();
        if (fade is null) return;
        fade.FadeIn(FadeDuration, () =>
        {
            if (IsGone(this)) return;
            if (!IsLevelCompleted(levelId)) GameEventManager.Instance?.LevelStartedUnique(levelId);
            ChangeToLevel(levelId);
            ShowNewLevel();
        });
    }

    /// <summary>Replaces the current planet by the next one of the level order.</summary>
    public void GoToNextPlanet()
    {
        EventManager.Get<LevelTransitionStarted>().Execute();
        var fade = ShowFadePanel();
        if (fade is null) return;
        fade.FadeIn(FadeDuration, () =>
        {
            if (IsGone(this)) return;
            ChangeToNextLevel(true);
            ShowNewLevel();
        });
    }

    /// <summary>Waits for the replacement planet, then uncovers it and hands it over.</summary>
    public IEnumerator WaitAndShowNewLevel()
    {
        yield return new WaitForSeconds(WaitBeforeNewPlanetFade);
        yield return new WaitUntil(_hasCurrentLevel ?? HasCurrentLevel);
        var planet = TakeCurrentLevelAsPlanet();
        if (planet is null) yield break;
        PlaceViewFromAbove(planet);

        var fade = GetFadePanel();
        if (fade is null) yield break;
        fade.FadeOut(FadeDuration, () => HandOverPlanet(planet));
        GameEventManager.Instance?.LevelStarted(planet.LevelID);
    }

    /// <summary>Told by a planet as it is destroyed.</summary>
    internal void PlanetDestroyed(Planet planet)
    {
        if (ReferenceEquals(_currentPlanet, planet)) _currentPlanet = null;
    }

    private IEnumerator OpenFirstPlanet()
    {
        CheckLevelChangesAndChangeLevel(true);
        yield return new WaitUntil(_isReadyToShowFirstPlanet ?? IsReadyToShowFirstPlanet);
        var planet = TakeCurrentLevelAsPlanet();
        if (planet is null) yield break;
        PlaceViewFromAbove(planet);
        yield return new WaitForSeconds(WaitBeforeFirstFade);

        var fade = GetFadePanel();
        if (fade is null) yield break;
        var id = planet.LevelID;
        fade.FadeOut(FadeDuration, () => HandOverPlanet(planet));
        GameEventManager.Instance?.LevelStarted(id);
        if (!IsLevelCompleted(id))
        {
            GameEventManager.Instance?.LevelStartedUnique(id);
            AddLevelToCompletedLevels(id);
            SaveData();
        }
    }

    private void ShowNewLevel()
    {
        StopRoutine(_showNewLevelRoutine);
        _showNewLevelRoutine = StartRoutine(WaitAndShowNewLevel());
    }

    private Planet? TakeCurrentLevelAsPlanet()
    {
        var level = CurrentLevel;
        if (level is Planet planet)
        {
            _currentPlanet = planet;
            return planet;
        }

        Log.Error("Current Level Is Not A Planet! LevelID => " + CurrentLevelID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>The screen is clear: the camera comes down to the player and the planet is handed over.</summary>
    private void HandOverPlanet(Planet planet)
    {
        // A planet destroyed while its screen cleared is never announced; its replacement is.
        if (IsGone(this) || IsGone(planet)) return;
        var cameraController = CameraController.Instance;
        cameraController?.MoveToFollowPosition(CameraMoveDuration, () =>
        {
            if (IsGone(planet)) return;
            cameraController.SetCanFollow(true, 0f);
            planet.ChangeSkybox(true);
        });
        CurvedWorldManager.Instance?.SetCurveAmount(planet.CurveAmount, CurveChangeDuration);
        UIManager.Instance?.ShowPanel(PanelType.Game, false);
        EventManager.Get<LevelTransitionCompleted>().Execute(planet);
    }

    private static void PlaceViewFromAbove(Planet planet)
    {
        CameraController.Instance?.TeleportCamera(new Vector3(0f, planet.CameraYOffsetForView, 0f), ViewFromAboveAngles);
        CurvedWorldManager.Instance?.SetCurveAmount(planet.CurveAmountForForView, 0f);
    }

    private bool IsReadyToShowFirstPlanet() =>
        CameraController.Instance is not null && CurvedWorldManager.Instance is not null && UIManager.Instance is not null &&
        CurrentLevel is not null;

    private bool HasCurrentLevel() => CurrentLevel is not null;

    private static FadePanel? GetFadePanel()
    {
        var fade = UIManager.Instance?.GetPanelByType<FadePanel>(PanelType.Fade);
        if (fade is null) Log.Error("Fade Panel Not Found! The planet cannot be shown.");
        return fade;
    }

    private static FadePanel? ShowFadePanel()
    {
        var fade = GetFadePanel();
        if (fade is not null) UIManager.Instance!.ShowPanel(PanelType.Fade, false);
        return fade;
    }
}
