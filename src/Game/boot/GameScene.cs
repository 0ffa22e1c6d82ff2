/*
 * Assembles the playable world in code, one scene object after another. GameBoot registers the
 * one-argument Build, which collects the pool templates and passes them to the two-argument Build,
 * where the work is done. The objects made here get their components and field values before they
 * are added to the world, so they are complete when they wake. Later steps use what earlier ones
 * return: the game panel goes to the health, joystick and advertisement parts, the player to the
 * GameManager, and the astronaut's transform to the camera.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.InputManagers;
using Torvin.LevelManager;
using Torvin.PoolManager;
using Torvin.SaveManager;
using Torvin.UIManager;

/// <summary>
/// The game scene. Objects wake in the order they are added, so the version check runs before any record is
/// read, the save manager before its users, the user interface before the ledger fills its counters, and the
/// services before the planet is opened on the first frame.
/// </summary>
public static class GameScene
{
    public static readonly Vector3 AstronautStartPosition = new(0f, 0f, -3f);
    /// <summary>
    /// Used three times below: for the camera's first position, its viewing direction and the
    /// offset it keeps while following. Changing it here keeps the three in step.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 14f, -10f);
    public const float CameraFollowSpeed = 6f;

    public const float AstronautMovementSpeed = 5f;
    public const float AstronautMovementRange = 5f;
    /// <summary>
    /// Serves both the collider and the movement controller's body radius, so the two agree on how
    /// wide the astronaut is.
    /// </summary>
    public const float AstronautColliderRadius = 0.4f;
    public const float AstronautColliderHeight = 1.8f;
    public const float JoystickMaxDistance = 120f;

    public static void Build(World world) => Build(world, PoolTemplates());

    /// <summary>Every pooled kind whose template exists: items, floating texts, sparks, bursts, pump effects, creatures.</summary>
    public static Dictionary<Pools.Types, Template> PoolTemplates()
    {
        var templates = ItemTemplates.PoolTemplates();
        // TryAdd keeps the template already present, so where two sources offer the same type the
        // earlier one wins: items first, then particles, pump effects and creatures. Reordering
        // these lines could change which template a pool uses.
        foreach (var (type, template) in PlanetPropContent.ParticleTemplates()) templates.TryAdd(type, template);
        foreach (var (type, template) in PumpContent.PoolTemplates()) templates.TryAdd(type, template);
        foreach (var (type, template) in EnemyTemplates.PoolTemplates()) templates.TryAdd(type, template);
        return templates;
    }

    /// <summary>Builds the scene; <paramref name="poolTemplates"/> are the pooled kinds whose templates exist so far.</summary>
    public static void Build(World world, IReadOnlyDictionary<Pools.Types, Template> poolTemplates)
    {
        Add<GameSaveCheckController>(world, "GameSaveCheckController");
        Add<SaveManager>(world, "SaveManager");
        Add<GameSaveDataController>(world, "GameSaveDataController");
        Add<PlanetSaveManager>(world, "PlanetSaveManager");
        Add<TutorialManager>(world, "TutorialManager");
        Add<GameVibrationManager>(world, "GameVibrationManager");
        Add<GameSoundManager>(world, "GameSoundManager");

        // The ledger shows its counters as it wakes, so the panels must exist first.
        var ui = GameUi.Build(world);
        // Inactive panels are searched too, so the panel is found even if it starts closed. The
        // result may be null; the parts that hang on it are then skipped or handed null, and the
        // rest of the scene is still built.
        var gamePanel = ui.GetComponentInChildren<GamePanel>(includeInactive: true);
        if (gamePanel is not null)
        {
            DomeProgressUi.Build(gamePanel);
            TutorialInstructionUi.Build(gamePanel);
            SaveFailureNotice.Build(gamePanel.SceneObject);
        }

        var resources = new SceneObject("ResourceController");
        resources.AddComponent(ResourceDefinitions.CreateResourceController());
        world.Add(resources);

        var upgrades = new SceneObject("GameUpgradesManager");
        // The upgrade list is set in the initializer, before the object joins the world, so the
        // manager does not wake without it.
        upgrades.AddComponent(new GameUpgradesManager { allUpgrades = UpgradeDefinitions.CreateAll() });
        world.Add(upgrades);
        PowerUpContent.AddServices(world);
        SpecialOfferContent.AddServices(world);

        var pools = new SceneObject("PoolManager");
        var poolManager = pools.AddComponent<PoolManager>();
        // The pools are defined from the templates while the manager is still outside the world,
        // and it is added ahead of the collectables and the astronaut.
        PoolDefinitions.AddTo(poolManager, poolTemplates);
        world.Add(pools);

        Add<CollectablesController>(world, "CollectablesController");
        Add<FlightsLandOnQuit>(world, "FlightsLandOnQuit");

        // The astronaut comes back complete but not yet in the world, which lets the health parts
        // be attached before it wakes. The joystick is a component on the astronaut; its picture
        // is built on the game panel afterwards.
        var astronaut = BuildAstronaut(out var player, out var joystick);
        PlayerHealthSetup.AddTo(astronaut, gamePanel?.SceneObject);
        world.Add(astronaut);
        if (gamePanel is not null) JoystickUi.BuildFor(joystick, gamePanel.SceneObject);

        var gameManager = new SceneObject("GameManager");
        gameManager.AddComponent(new GameManager { player = player });
        world.Add(gameManager);

        var levelManager = new SceneObject("LevelManager");
        levelManager.AddComponent(new LevelManager
        {
            levelOrder = PlanetContent.LevelOrder(),
            levelTemplates = PlanetContent.PlanetTemplates(),
        });
        world.Add(levelManager);

        var planetData = new SceneObject("PlanetDataManager");
        planetData.AddComponent(new PlanetDataManager { planetDataEntries = PlanetContent.PlanetDataEntries() });
        world.Add(planetData);

        VillageContent.AddServices(world);
        Add<PlanetSelectionController>(world, "PlanetSelectionController");
        Add<GameEventManager>(world, "GameEventManager");
        Add<AnalyticsServicesController>(world, "AnalyticsServicesController");
        var ads = new SceneObject("GameAdvertisementManager");
        // The banner area is looked up by name under the game panel and is null when there is no
        // panel.
        ads.AddComponent(new GameAdvertisementManager { bannerArea = gamePanel?.SceneObject.FindChild(BannerAreaUi.Name) });
        world.Add(ads);
        StoreContent.AddServices(world);

        var cameraRig = new SceneObject("CameraRig");
        // The start is (0, 0, -3) plus (0, 14, -10), so (0, 14, -13): the place the follow offset
        // asks for while the astronaut stands at its start.
        cameraRig.Transform.Position = AstronautStartPosition + CameraOffset;
        // Looking along the reversed offset points the camera from its place back at the
        // astronaut: 14 down for every 10 forward, a downward tilt of about 54 degrees.
        cameraRig.Transform.Rotation = MathX.LookRotation(-CameraOffset, Vector3.UnitY);
        cameraRig.AddComponent(new CameraController
        {
            followTarget = astronaut.Transform,
            offset = CameraOffset,
            followSpeed = CameraFollowSpeed,
            isCullingCheckActive = true,
            cullableObjectLayerMask = Layers.CullableMask,
        });
        // The camera hangs below the rig and moves with it, so adding the rig brings in both; the
        // camera is not added on its own.
        var camera = new SceneObject("MainCamera", cameraRig);
        camera.AddComponent<Camera>();
        world.Add(cameraRig);

        Add<CurvedWorldManager>(world, "CurvedWorldManager");
    }

    /// <summary>The astronaut: its record, pose parameters, body, collider, joystick, movement and upgrade values.</summary>
    private static SceneObject BuildAstronaut(out Player player, out ContinuousDynamicJoystickInputManager joystick)
    {
        // The caller adds the returned object to the world. The two out values spare it from
        // searching for components it needs for the GameManager and the joystick picture.
        var astronaut = new SceneObject("Astronaut") { Layer = Layers.Player };
        astronaut.Transform.Position = AstronautStartPosition;
        player = astronaut.AddComponent<Player>();
        astronaut.AddComponent(new MeshRenderer { Mesh = Meshes.Astronaut, Material = new Material { Color = Color.White } });
        astronaut.AddComponent<Animator>();
        astronaut.AddComponent(new KinematicBody { IsKinematic = true, UseGravity = false });
        // The centre is raised by half the height, 1.8 / 2 = 0.9, so the cylinder reaches from 0
        // to 1.8 and the object's origin lies at the feet. A new height moves the centre along
        // with it.
        astronaut.AddComponent(new CylinderCollider
        {
            Radius = AstronautColliderRadius,
            Height = AstronautColliderHeight,
            Center = new Vector3(0f, AstronautColliderHeight / 2f, 0f),
        });
        astronaut.AddComponent(new ClassicInputProvider { considerFingerOverUI = true });
        joystick = astronaut.AddComponent(new ContinuousDynamicJoystickInputManager { joystickMaxDistance = JoystickMaxDistance });
        astronaut.AddComponent(UpgradeDefinitions.CreateUpgradableObject(UpgradeTargetId.Player));
        CollectionSetup.AddTo(astronaut);
        LaserSetup.AddTo(astronaut);

        // Made before the movement controller because the controller is handed its transform; as a
        // child, it travels with the astronaut.
        var effector = new SceneObject("DomeEffector", astronaut);
        astronaut.AddComponent(new PlayerMovementController
        {
            effector = effector.Transform,
            movementSpeed = AstronautMovementSpeed,
            movementRange = AstronautMovementRange,
            bodyRadius = AstronautColliderRadius,
        });
        return astronaut;
    }

    /// <summary>
    /// Suits services that need no values set: the component is made by its parameterless
    /// constructor and the object goes straight into the world. One that needs fields filled first
    /// has to be built by hand, as the managers above are.
    /// </summary>
    private static void Add<T>(World world, string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<T>();
        world.Add(obj);
    }
}
