using System.Numerics;
using Domeworks.Engine;
using Torvin.LevelManager;
using Torvin.SaveManager;

/// <summary>
/// The game scene. Objects wake in the order they are added, so the version check runs before any record is
/// read, the save manager before its users, and the services before the planet is opened on the first frame.
/// </summary>
public static class GameScene
{
    public static readonly Vector3 AstronautStartPosition = new(0f, 0f, -3f);
    public static readonly Vector3 CameraOffset = new(0f, 14f, -10f);
    public const float CameraFollowSpeed = 6f;

    public static void Build(World world)
    {
        Add<GameSaveCheckController>(world, "GameSaveCheckController");
        Add<SaveManager>(world, "SaveManager");
        Add<GameSaveDataController>(world, "GameSaveDataController");
        Add<PlanetSaveManager>(world, "PlanetSaveManager");

        var astronaut = new SceneObject("Astronaut");
        astronaut.Transform.Position = AstronautStartPosition;
        var player = astronaut.AddComponent<Player>();
        astronaut.AddComponent(new MeshRenderer { Mesh = Meshes.Astronaut, Material = new Material { Color = Color.White } });
        world.Add(astronaut);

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

        Add<PlanetSelectionController>(world, "PlanetSelectionController");
        Add<GameEventManager>(world, "GameEventManager");

        var cameraRig = new SceneObject("CameraRig");
        cameraRig.Transform.Position = AstronautStartPosition + CameraOffset;
        cameraRig.Transform.Rotation = MathX.LookRotation(-CameraOffset, Vector3.UnitY);
        cameraRig.AddComponent(new CameraController
        {
            followTarget = astronaut.Transform,
            offset = CameraOffset,
            followSpeed = CameraFollowSpeed,
        });
        var camera = new SceneObject("MainCamera", cameraRig);
        camera.AddComponent<Camera>();
        world.Add(cameraRig);

        Add<CurvedWorldManager>(world, "CurvedWorldManager");

        GameUi.Build(world);
    }

    private static void Add<T>(World world, string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<T>();
        world.Add(obj);
    }
}
