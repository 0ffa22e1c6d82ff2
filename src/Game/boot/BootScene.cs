using Domeworks.Engine;
using Torvin.VelkoSdk;

/// <summary>The first scene: starts the outside services, then opens the game scene.</summary>
public static class BootScene
{
    public static void Build(World world)
    {
        var attribution = world.Add(new SceneObject("AttributionService"));
        var analytics = world.Add(new SceneObject("AnalyticsService"));

        var initializer = new SceneObject("VelkoSdkInitializer");
        initializer.AddComponent(new VelkoSdkInitializer { serviceObjects = [attribution, analytics] });
        world.Add(initializer);
    }
}
