using Domeworks.Engine;

/// <summary>The first scene: starts the outside services, then opens the game scene.</summary>
public static class BootScene
{
    public static void Build(World world) => world.Scenes.LoadScene(GameBoot.GameSceneIndex);
}
