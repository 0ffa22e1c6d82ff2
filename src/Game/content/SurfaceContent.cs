using System.Numerics;
using Domeworks.Engine;

/// <summary>Mesh keys of the surface effects; the front end builds them.</summary>
public static class GrassMeshes
{
    /// <summary>A disc of blades of radius 1, about half a unit tall; the seed scatters them.</summary>
    public const string Patch = "surface/grass-patch";
}

/// <summary>
/// The planet's surface effects in its template: the fog of war over the ground, see-through holes in the
/// trees and decorative buildings that can hide the astronaut, and grass patches that bend around it.
/// </summary>
public static class SurfaceContent
{
    public const string FogObjectName = "FogOfWar";
    public const string GrassHolderName = "Grass";

    public const float PlayerFowRadius = 10f;
    public const float DomeFowRadiusOffset = 5f;
    public const int FogResolution = 128;

    /// <summary>The tall part of a tree the camera may look through, and the hole it opens.</summary>
    public const float TreeCullRadius = 1.1f;
    public const float TreeCullHeight = 3.4f;
    public const float TreeHoleRadius = 1f;

    public const float BuildingCullHeight = 3f;
    public const float BuildingHoleRadius = 1.7f;

    /// <summary>How high the grass trigger reaches: enough to hold anyone walking through.</summary>
    public const float GrassTriggerHeight = 1.5f;

    /// <summary>Hand-placed patches (x, z, radius), clear of props and buildings, most inside the first dome sizes.</summary>
    private static readonly Vector3[] EmberGrass =
    [
        new(-0.6f, -3.3f, 1.8f),
        new(-3.0f, 3.1f, 1.8f),
        new(4.0f, 2.3f, 1.8f),
        new(-10.6f, -0.4f, 1.5f),
        new(-2.6f, -11.1f, 1.5f),
        new(10.9f, -3.6f, 1.5f),
        new(9.2f, 7.4f, 1.5f),
        new(13.7f, 1.7f, 1.5f),
        new(-8.9f, -10.5f, 1.5f),
    ];

    private static readonly Vector3[] GlaciaGrass =
    [
        new(-3.8f, 0.3f, 1.8f),
        new(1.8f, -4.4f, 1.8f),
        new(4.8f, 1.5f, 1.8f),
        new(-0.5f, 6.5f, 1.8f),
        new(-4.3f, -6.6f, 1.5f),
        new(8.9f, -3.4f, 1.5f),
        new(-8.2f, 4.9f, 1.5f),
        new(7.0f, 8.0f, 1.5f),
        new(0.2f, -10.6f, 1.5f),
        new(13.1f, 4.8f, 2.2f),
        new(-13.2f, -6.7f, 1.5f),
    ];

    /// <summary>Adds the fog, the holes and the grass to a planet template built so far (props included).</summary>
    public static void AddTo(SceneObject planetRoot, Planet planet, int planetId, float groundRadius)
    {
        var fogObject = new SceneObject(FogObjectName, planetRoot);
        var fogRenderer = fogObject.AddComponent(new FogRenderer { Radius = groundRadius, Resolution = FogResolution });
        fogObject.AddComponent<FogRendererManager>();
        planet.fogOfWarController = fogObject.AddComponent(new FogOfWarController
        {
            dome = planet.planetDome,
            fogRenderer = fogRenderer,
            playerFowRadius = PlayerFowRadius,
            domeFowRadiusOffset = DomeFowRadiusOffset,
        });

        if (planet.treesHolder is not null)
        {
            foreach (var tree in planet.treesHolder.Transform.Children) MakeCullable(tree.SceneObject, TreeCullRadius, TreeCullHeight, TreeHoleRadius);
        }

        var buildings = planetRoot.FindChild(PlanetProps.BuildingsHolderName);
        if (buildings is not null)
        {
            foreach (var child in buildings.Transform.Children)
            {
                var building = child.SceneObject;
                var footprint = building.GetComponent<PlanetProp>()?.radius ?? 1.5f;
                MakeCullable(building, footprint, BuildingCullHeight, BuildingHoleRadius);
            }
        }

        AddGrass(planetRoot, planet.planetName, GrassOf(planetId), GrassColorOf(planetId));
    }

    /// <summary>The patches of a planet (x, z, radius).</summary>
    public static IReadOnlyList<Vector3> GrassOf(int planetId) => planetId switch
    {
        PlanetContent.EmberId => EmberGrass,
        PlanetContent.GlaciaId => GlaciaGrass,
        _ => [],
    };

    /// <summary>Scenery the camera may look through: a collider on the cullable layer and the hole it opens.</summary>
    public static void MakeCullable(SceneObject obj, float radius, float height, float holeRadius)
    {
        obj.Layer = Layers.Cullable;
        obj.AddComponent(new CylinderCollider { Radius = radius, Height = height, Center = new Vector3(0f, height * 0.5f, 0f) });
        obj.AddComponent(new CullableObject { radius = holeRadius });
    }

    private static void AddGrass(SceneObject planetRoot, string planetName, IReadOnlyList<Vector3> patches, Color color)
    {
        var holder = new SceneObject(GrassHolderName, planetRoot);
        for (var i = 0; i < patches.Count; i++)
        {
            var name = "grass-" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
            var patch = new SceneObject(name, holder);
            var (x, z, radius) = (patches[i].X, patches[i].Y, patches[i].Z);
            patch.Transform.LocalPosition = new Vector3(x, 0f, z);
            patch.AddComponent(new CylinderCollider
            {
                IsTrigger = true,
                Radius = radius,
                Height = GrassTriggerHeight,
                Center = new Vector3(0f, GrassTriggerHeight * 0.5f, 0f),
            });
            var model = new SceneObject("Model", patch);
            model.Transform.LocalScale = new Vector3(radius, 1f, radius);
            model.AddComponent(new MeshRenderer
            {
                Mesh = GrassMeshes.Patch,
                // The blades' scatter follows the patch's name path, so it never changes when others are added.
                MeshSeed = SeedOf($"{planetName}/grass/{name}"),
                Material = new Material(Shaders.Grass) { Color = color },
            });
            patch.AddComponent<InteractiveGrassController>();
        }
    }

    private static int SeedOf(string path) => BitConverter.ToInt32(Guid.Parse(StableGuid.FromPath(path)).ToByteArray(), 0) & int.MaxValue;

    private static Color GrassColorOf(int planetId) => planetId == PlanetContent.GlaciaId
        ? new Color(0.45f, 0.78f, 0.7f)
        : new Color(0.55f, 0.72f, 0.28f);
}
