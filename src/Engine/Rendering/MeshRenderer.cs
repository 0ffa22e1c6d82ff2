namespace Domeworks.Engine;

/// <summary>
/// Declares that the object is drawn with a procedural mesh (a key the front end knows, with a seed for
/// variation) and its own material. Nothing here draws; the front end reads the registry.
/// </summary>
public sealed class MeshRenderer : Component, IRenderRegistered
{
    public string Mesh { get; set; } = Meshes.Cube;

    public int MeshSeed { get; set; }

    public Material Material { get; set; } = new();

    public bool Visible { get; set; } = true;

    /// <summary>Bent by the world curvature (sky and screen-fixed things are not).</summary>
    public bool Curved { get; set; } = true;

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => SceneObject.World?.Render.Register(this);

    protected internal override void OnDisable() => SceneObject.World?.Render.Unregister(this);
}

/// <summary>Mesh keys the front end can generate.</summary>
public static class Meshes
{
    public const string Cube = "cube";
    public const string Sphere = "sphere";
    public const string Cylinder = "cylinder";
    public const string Disc = "disc";
    public const string Dome = "dome";
    public const string Plane = "plane";
    public const string Astronaut = "astronaut";
}
