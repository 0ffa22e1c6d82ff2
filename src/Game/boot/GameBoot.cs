using Domeworks.Engine;

/// <summary>The composition root: the scenes of the build, by index (0 boot, 1 game).</summary>
public static class GameBoot
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    private static readonly string[] SceneNames = ["Boot", "Game"];

    public static void RegisterScenes(World world)
    {
        world.Scenes.Register(BootSceneIndex, BootScene.Build);
        world.Scenes.Register(GameSceneIndex, GameScene.Build);
    }

    /// <summary>The name of the scene at <paramref name="buildIndex"/> (scenes added later are named by index).</summary>
    public static string SceneNameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < SceneNames.Length ? SceneNames[buildIndex] : "Scene" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
