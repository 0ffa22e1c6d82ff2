using Domeworks.Engine;
using Torvin.LevelManager;

/// <summary>
/// The root of one planet instance: its design values and the parts of it that the rest of the game reaches
/// through <c>LevelManager.Instance.CurrentPlanet</c>.
/// </summary>
public class Planet : Level
{
    public string planetName = "";
    public List<ResourceType> planetResources = new();
    public SkyboxPlane? planetSkybox;
    public SceneObject? planetBigSkybox;
    public FogOfWarController? fogOfWarController;
    public float curveAmount = 25f;
    public float curveAmountForView = 50f;
    public float cameraYOffsetForView = 110f;
    public SceneObject? oxygensHolder;
    public SceneObject? treesHolder;
    public SceneObject? resourceProvidersHolder;
    public Dome? planetDome;
    public UnlockAreasController? unlockAreasController;
    public BuildingsController? buildingsController;

    public string PlanetName => planetName;

    public List<ResourceType> PlanetResources => planetResources;

    public SkyboxPlane? PlanetSkybox => planetSkybox;

    public SceneObject? PlanetBigSkybox => planetBigSkybox;

    public FogOfWarController? FogOfWarController => fogOfWarController;

    public float CurveAmount => curveAmount;

    public float CurveAmountForForView => curveAmountForView;

    public float CameraYOffsetForView => cameraYOffsetForView;

    public SceneObject? OxygensHolder => oxygensHolder;

    public SceneObject? TreesHolder => treesHolder;

    public SceneObject? ResourceProvidersHolder => resourceProvidersHolder;

    public Dome? PlanetDome => planetDome;

    public UnlockAreasController? UnlockAreasController => unlockAreasController;

    public BuildingsController? BuildingsController => buildingsController;

    protected override void Awake()
    {
        // The planet is first seen from above, where the near sky plane would cover it.
        if (!IsGone(planetSkybox)) planetSkybox!.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // During a planet change the old planet is gone a second before the next exists; nobody may read it.
        LevelManager.Instance?.PlanetDestroyed(this);
    }

    /// <summary>Near sky plane while playing (<paramref name="zoomIn"/>), far sky while seen from above.</summary>
    public void ChangeSkybox(bool zoomIn)
    {
        if (!IsGone(planetSkybox)) planetSkybox!.SceneObject.SetActive(zoomIn);
        if (!SceneObject.IsGone(planetBigSkybox)) planetBigSkybox!.SetActive(!zoomIn);
    }
}
