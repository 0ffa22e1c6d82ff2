using Domeworks.Engine;

/// <summary>The composition root: the scenes of the build, by index (0 boot, 1 game).</summary>
public static class GameBoot
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static void RegisterScenes(World world)
    {
        world.Scenes.Register(BootSceneIndex, BootScene.Build);
        world.Scenes.Register(GameSceneIndex, GameScene.Build);
    }
}
