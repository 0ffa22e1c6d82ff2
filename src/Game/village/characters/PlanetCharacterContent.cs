using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The wandering characters of each planet: little rovers on Ember, woolly grazers on Glacia. Their spawn
/// points lie outside the first dome on open ground, away from the buildings and the villages, so they
/// come to life one by one as the dome grows.
/// </summary>
public static class PlanetCharacterContent
{
    public const float RoverSpeed = 1.1f;
    public const float GrazerSpeed = 0.8f;

    /// <summary>Where the characters appear (x, z; the dome's centre at the origin).</summary>
    public static Vector3[] SpawnPointsOf(int planetId) => planetId == PlanetContent.GlaciaId
        ? [new(-13f, 0f, 4f), new(8f, 0f, -15f), new(-18f, 0f, -20f), new(28f, 0f, 14f)]
        : [new(-10f, 0f, 5f), new(11f, 0f, -8f), new(-14f, 0f, -13f), new(17f, 0f, 12f)];

    private static readonly Color[] RoverShells = [Color.FromHex("#e8e4da"), Color.FromHex("#f2b33d"), Color.FromHex("#7fc4d8")];
    private static readonly Color[] GrazerWool = [Color.FromHex("#f6f1e7"), Color.FromHex("#f3d6e4"), Color.FromHex("#d9e6f5")];

    /// <summary>Adds the spawn points and the controller that brings their characters to life.</summary>
    public static PlanetCharacterController AddTo(SceneObject planetRoot, int planetId)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        var root = new SceneObject("PlanetCharacters", planetRoot);
        var points = new SceneObject("SpawnPoints", root);
        var positions = SpawnPointsOf(planetId);
        for (var i = 0; i < positions.Length; i++)
        {
            var point = new SceneObject("CharacterSpawnPoint" + (i + 1), points);
            point.Transform.LocalPosition = positions[i];
            point.AddComponent<PlanetCharacterSpawnPoint>();
        }

        var holder = new SceneObject("Characters", root);
        return root.AddComponent(new PlanetCharacterController
        {
            characterTemplates = TemplatesOf(planetId),
            charactersHolder = holder.Transform,
        });
    }

    public static List<Template> TemplatesOf(int planetId)
    {
        var glacia = planetId == PlanetContent.GlaciaId;
        var colors = glacia ? GrazerWool : RoverShells;
        var templates = new List<Template>(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            var color = colors[i];
            templates.Add(glacia
                ? new Template("Grazer" + i, () => BuildCharacter("Grazer", PlanetCharacterMeshes.Grazer, color, GrazerSpeed))
                : new Template("Rover" + i, () => BuildCharacter("Rover", PlanetCharacterMeshes.Rover, color, RoverSpeed)));
        }

        return templates;
    }

    public static SceneObject BuildCharacter(string name, string mesh, Color color, float speed)
    {
        var obj = new SceneObject(name);
        var model = new SceneObject("Model", obj);
        model.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material { Color = color } });
        model.AddComponent<Animator>();
        obj.AddComponent(new NavAgent { Speed = speed, AngularSpeed = 240f, Enabled = false });
        obj.AddComponent<PlanetCharacter>();
        return obj;
    }
}
