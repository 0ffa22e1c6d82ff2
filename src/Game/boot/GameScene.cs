using System.Numerics;
using Domeworks.Engine;

/// <summary>The game scene. For now a static view of the first planet's ground and dome.</summary>
public static class GameScene
{
    public static void Build(World world)
    {
        world.Render.CurveAmount = 25f;

        var cameraRig = new SceneObject("CameraRig");
        cameraRig.Transform.Position = new Vector3(0f, 14f, -13f);
        cameraRig.Transform.LookAt(new Vector3(0f, 0f, -3f));
        cameraRig.AddComponent<Camera>();
        world.Add(cameraRig);

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(42f, 1f, 42f);
        ground.AddComponent(new MeshRenderer
        {
            Mesh = Meshes.Disc,
            Material = new Material(Shaders.Ground) { Color = Color.FromHex("#7a5a43") },
        });
        world.Add(ground);

        var dome = new SceneObject("Dome");
        dome.Transform.LocalScale = new Vector3(12f, 7.2f, 12f);
        dome.AddComponent(new MeshRenderer
        {
            Mesh = Meshes.Dome,
            Material = new Material(Shaders.Dome) { Color = new Color(0.6f, 0.85f, 1f, 0.25f), Transparent = true },
        });
        world.Add(dome);

        var astronaut = new SceneObject("Astronaut");
        astronaut.Transform.Position = new Vector3(0f, 0f, -3f);
        astronaut.AddComponent(new MeshRenderer { Mesh = Meshes.Astronaut, Material = new Material { Color = Color.White } });
        world.Add(astronaut);
    }
}
