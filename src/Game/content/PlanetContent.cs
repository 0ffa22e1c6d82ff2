/*
 * Turns two records of design numbers, Ember and Glacia, into what the level system takes in: the
 * level order, the data entries and a template for each planet. A template holds a builder
 * function, and BuildPlanet assembles the object tree from the record when that function is
 * called. It makes the root and its Planet component first, then ground, dome and skies, and then
 * lets the other content classes add their parts under the same root. Those calls depend on their
 * order, since later ones read fields and children that earlier ones set.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.LevelManager;

/// <summary>
/// The planets: the level order, their design data and their templates. Values agreed in the design data;
/// <see cref="Planet.planetName"/> prefixes the per-object save keys, so it never changes.
/// </summary>
public static class PlanetContent
{
    /// <summary>
    /// Repeats the ids and names of the two records as id_name pairs. LevelOrder builds its list
    /// from the records without reading this text, so a renamed, added or reordered planet has to
    /// be changed in both places.
    /// </summary>
    public const string LevelOrderText = "1_Ember,2_Glacia";

    public const int EmberId = 1;
    /// <summary>
    /// UpgradeDefinitions holds the same number as SecondPlanetId and picks Glacia's dome and pump
    /// targets by comparing with it. If the two drift apart, Glacia falls through to the first
    /// planet's targets, with their values and costs.
    /// </summary>
    public const int GlaciaId = 2;

    /// <summary>The dome's growth per unit of oxygen pumped into the air, and the share of it that goes to the height (both planets).</summary>
    public const float DomeGrowthStep = 0.1f;

    /// <summary>
    /// Both starting dome scales already have this proportion: 12 × 0.6 = 7.2 and 16 × 0.6 = 9.6. A
    /// different ratio here or in DomeScale would make the dome change shape as it grows.
    /// </summary>
    public const float DomeGrowthYRatio = 0.6f;

    /// <summary>How far the near sky plane lies below the ground; the bend pulls its edges down further.</summary>
    private const float NearSkyDepth = 20f;
    private const float NearSkySize = 600f;
    private const float FarSkySize = 800f;

    /// <summary>
    /// IncomePerCitizen matches the level-1 DomeIncome value in UpgradeDefinitions: 1 for DomeP1
    /// here, and 2 for DomeP2 on Glacia. Change the two places as a pair.
    /// </summary>
    private static readonly PlanetLook Ember = new(
        Id: EmberId,
        Name: "Ember",
        PlanetName: "Planet1",
        GroundRadius: 42f,
        DomeScale: new Vector3(12f, 7.2f, 12f),
        DomeMaxSize: 60f,
        IncomePerCitizen: 1,
        CurveAmount: 25f,
        CurveAmountForView: 50f,
        CameraYOffsetForView: 110f,
        Resources: [ResourceType.Oxygen, ResourceType.Iron, ResourceType.Carbon],
        Ground: Color.FromHex("#8c4a2f"),
        Dome: new Color(1f, 0.78f, 0.52f, 0.22f),
        NearSky: Color.FromHex("#2b0f12"),
        FarSky: Color.FromHex("#160709"));

    private static readonly PlanetLook Glacia = new(
        Id: GlaciaId,
        Name: "Glacia",
        PlanetName: "Planet2",
        GroundRadius: 62f,
        DomeScale: new Vector3(16f, 9.6f, 16f),
        DomeMaxSize: 96f,
        IncomePerCitizen: 2,
        CurveAmount: 25f,
        CurveAmountForView: 50f,
        CameraYOffsetForView: 140f,
        Resources: [ResourceType.Oxygen, ResourceType.Iron, ResourceType.Cobalt, ResourceType.Silicon, ResourceType.Carbon],
        Ground: Color.FromHex("#a8d2e6"),
        Dome: new Color(0.72f, 0.9f, 1f, 0.25f),
        NearSky: Color.FromHex("#0b1d3a"),
        FarSky: Color.FromHex("#050c1f"));

    public static List<LevelOrderIndex> LevelOrder() =>
    [
        new LevelOrderIndex(Ember.Id, Ember.Name),
        new LevelOrderIndex(Glacia.Id, Glacia.Name),
    ];

    public static List<LevelTemplate> PlanetTemplates() =>
    [
        new LevelTemplate(Ember.Id, TemplateOf(Ember)),
        new LevelTemplate(Glacia.Id, TemplateOf(Glacia)),
    ];

    /// <summary>
    /// planetName takes Name here, such as Ember, whereas the Planet component's planetName takes
    /// PlanetName, such as Planet1, which goes into save keys; the two must not be swapped. The
    /// three civilization lists have seven entries each on both planets, so an entry added to one
    /// belongs in the other two as well.
    /// </summary>
    public static List<PlanetIdPlanetDataEntry> PlanetDataEntries() =>
    [
        new PlanetIdPlanetDataEntry(Ember.Id, new PlanetDataEntry
        {
            planetName = Ember.Name,
            curveAmount = Ember.CurveAmount,
            curveAmountForView = Ember.CurveAmountForView,
            cameraYOffsetForView = Ember.CameraYOffsetForView,
            resourceTypes = [.. Ember.Resources],
            planetUpgradeInfo = UpgradeDefinitions.CategoriesForPlanet(Ember.Id),
            civilizationLevelDurations = [300f, 300f, 300f, 900f, 1800f, 3600f, 7200f],
            civilizationIncomeList = Money(500, 500, 500, 1200, 2500, 5000, 10000),
            requiredRewardedListForCivilizationLevelUp = [1, 1, 1, 2, 2, 3, 3],
        }),
        new PlanetIdPlanetDataEntry(Glacia.Id, new PlanetDataEntry
        {
            planetName = Glacia.Name,
            curveAmount = Glacia.CurveAmount,
            curveAmountForView = Glacia.CurveAmountForView,
            cameraYOffsetForView = Glacia.CameraYOffsetForView,
            resourceTypes = [.. Glacia.Resources],
            planetUpgradeInfo = UpgradeDefinitions.CategoriesForPlanet(Glacia.Id),
            civilizationLevelDurations = [600f, 600f, 600f, 1800f, 3600f, 7200f, 14400f],
            civilizationIncomeList = Money(1500, 1500, 1500, 3500, 8000, 15000, 30000),
            requiredRewardedListForCivilizationLevelUp = [1, 1, 1, 2, 2, 3, 3],
        }),
    ];

    /// <summary>
    /// Makes one entry per amount, in the given order and without summing: Money(500, 1200) gives
    /// two Money entries, 500 and 1200, and no arguments give an empty list.
    /// </summary>
    private static List<ResourceTypeResourceAmountEntry> Money(params int[] amounts)
    {
        var list = new List<ResourceTypeResourceAmountEntry>(amounts.Length);
        foreach (var amount in amounts) list.Add(new ResourceTypeResourceAmountEntry(ResourceType.Money, amount));
        return list;
    }

    /// <summary>
    /// Passes the build as a function, so the scene objects come into being when the template calls
    /// it, and each call makes a separate tree from the same record.
    /// </summary>
    private static Template TemplateOf(PlanetLook look) => new(look.PlanetName, () => BuildPlanet(look));

    private static SceneObject BuildPlanet(PlanetLook look)
    {
        var root = new SceneObject(look.PlanetName);
        // Added before the children, so that the steps below can fill in its dome, skies and
        // holders, and SurfaceContent receives a planet whose name, dome and trees holder are set.
        var planet = root.AddComponent(new Planet
        {
            levelID = look.Id,
            planetName = look.PlanetName,
            planetResources = [.. look.Resources],
            curveAmount = look.CurveAmount,
            curveAmountForView = look.CurveAmountForView,
            cameraYOffsetForView = look.CameraYOffsetForView,
        });

        var ground = new SceneObject("Ground", root);
        // GroundRadius sizes the visible disc here, the NavSurface below and the fog in
        // SurfaceContent, so the three stay matched when the record changes.
        ground.Transform.LocalScale = new Vector3(look.GroundRadius, 1f, look.GroundRadius);
        ground.AddComponent(new MeshRenderer
        {
            Mesh = Meshes.Disc,
            Material = new Material(Shaders.Ground) { Color = look.Ground },
        });
        var planetGround = ground.AddComponent<PlanetGround>();
        ground.AddComponent(new NavSurface { Radius = look.GroundRadius });

        // The glass at its starting size; the dome grows it from here and keeps the size per planet.
        var domeObject = new SceneObject("Dome", root);
        domeObject.Transform.LocalScale = look.DomeScale;
        domeObject.AddComponent(new MeshRenderer
        {
            Mesh = Meshes.Dome,
            Material = new Material(Shaders.Dome) { Color = look.Dome, Transparent = true },
        });
        // The ground has to exist by now, because the dome keeps a reference to its PlanetGround.
        // planetDome must also be set before SurfaceContent runs, which copies it into the fog
        // controller; set later, the controller would be left with the earlier value.
        planet.planetDome = domeObject.AddComponent(new Dome { domeMaxSize = look.DomeMaxSize, planetGround = planetGround });
        // DomeTargetOf gives DomeP2 for Glacia and DomeP1 otherwise, which ties this object to the
        // population and income upgrades of its own planet.
        domeObject.AddComponent(UpgradeDefinitions.CreateUpgradableObject(UpgradeDefinitions.DomeTargetOf(look.Id)));
        domeObject.AddComponent<DomeUpgradePulse>();

        var nearSky = new SceneObject("NearSky", root);
        nearSky.Transform.LocalPosition = new Vector3(0f, -NearSkyDepth, 0f);
        nearSky.Transform.LocalScale = new Vector3(NearSkySize, 1f, NearSkySize);
        nearSky.AddComponent(new MeshRenderer
        {
            Mesh = Meshes.Plane,
            Material = new Material(Shaders.Sky) { Color = look.NearSky },
        });
        planet.planetSkybox = nearSky.AddComponent<SkyboxPlane>();

        var farSky = new SceneObject("FarSky", root);
        farSky.Transform.LocalScale = new Vector3(FarSkySize);
        // Curved is turned off to leave this sphere out of the bend that the near sky plane goes
        // through.
        farSky.AddComponent(new MeshRenderer
        {
            Mesh = Meshes.Sphere,
            Material = new Material(Shaders.Sky) { Color = look.FarSky },
            Curved = false,
        });
        // This field takes the whole object, while planetSkybox above takes the SkyboxPlane
        // component.
        planet.planetBigSkybox = farSky;

        planet.oxygensHolder = new SceneObject("Oxygens", root);
        planet.treesHolder = new SceneObject("Trees", root);
        planet.resourceProvidersHolder = new SceneObject("ResourceProviders", root);

        // One save router per planet, made before anything that stores per-object state looks for it. It sits on
        // a child: a second router while one lives destroys its own object, which must never be the planet.
        var saves = new SceneObject("Saves", root);
        var savesHolder = saves.AddComponent<SavableObjectsControllersHolder>();
        var buildings = BuildingsContent.AddTo(root, look.Id, savesHolder);
        planet.buildingsController = buildings.BuildingsController;
        planet.unlockAreasController = buildings.UnlockAreasController;
        PumpContent.AddTo(root, look.Id);
        PlanetProps.AddTo(root, look.Id);
        // Must follow PlanetProps: it finds the buildings holder by name and gives cull colliders
        // to the trees and buildings present at this moment. One added afterwards would not get
        // its see-through hole.
        SurfaceContent.AddTo(root, planet, look.Id, look.GroundRadius);
        PowerUpSpotsContent.AddTo(root, look.Id);
        SpecialOfferContent.AddTo(root, look.Id);
        VillageContent.AddTo(root, look.Id, savesHolder);
        PlanetCharacterContent.AddTo(root, look.Id);
        EnemyContent.AddTo(root, look.Id);
        TutorialContent.AddTo(root, look.Id);

        // After the dome's upgradable object exists, which it looks up when it starts.
        root.AddComponent(new PlanetEconomyController { incomeAmountForEachCitizen = look.IncomePerCitizen });
        return root;
    }

    /// <summary>
    /// The inputs that tell one planet from the other. Resources is an array living in a static
    /// record, so the code above spreads it into new lists; handing out the array itself would let
    /// a change to one planet object reach the design data.
    /// </summary>
    private sealed record PlanetLook(
        int Id,
        string Name,
        string PlanetName,
        float GroundRadius,
        Vector3 DomeScale,
        float DomeMaxSize,
        int IncomePerCitizen,
        float CurveAmount,
        float CurveAmountForView,
        float CameraYOffsetForView,
        ResourceType[] Resources,
        Color Ground,
        Color Dome,
        Color NearSky,
        Color FarSky);
}
