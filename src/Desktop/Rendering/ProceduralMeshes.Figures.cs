using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>A citizen's body parts, each drawn with its own transform so the villager can walk and sit.</summary>
public enum CitizenPart
{
    LegLeft,
    LegRight,
    Body,
    Head,
    ArmLeft,
    ArmRight,
}

/// <summary>The rover's parts: the wheels turn, the mast with its dish scans about.</summary>
public enum RoverPart
{
    Chassis,
    WheelFrontLeft,
    WheelFrontRight,
    WheelBackLeft,
    WheelBackRight,
    Mast,
}

/// <summary>The grazer's parts: four legs that step, a head that lowers to graze, a tail that wags.</summary>
public enum GrazerPart
{
    Body,
    Head,
    LegFrontLeft,
    LegFrontRight,
    LegBackLeft,
    LegBackRight,
    Tail,
}

/// <summary>
/// The figures that are drawn part by part in a pose: the citizen (1.2 tall, as the village's whole figure),
/// the little rover of Ember and the woolly grazer of Glacia (both facing +Z, standing on y = 0). Each part is
/// in the figure's own space, so all share the model origin; the material colour tints the clothes, the shell
/// and the wool, the rest keeps its own colours.
/// </summary>
public static partial class ProceduralMeshes
{
    public const int CitizenPartCount = 6;
    public const int RoverPartCount = 6;
    public const int GrazerPartCount = 7;

    public static IReadOnlyList<string> CharacterKeys { get; } = [global::PlanetCharacterMeshes.Rover, global::PlanetCharacterMeshes.Grazer];

    // The citizen's joints (engine axes, right is +X).
    public static readonly Vector3 CitizenHipPivot = new(0.09f, 0.5f, 0f);
    public static readonly Vector3 CitizenWaistPivot = new(0f, 0.5f, 0f);
    public static readonly Vector3 CitizenShoulderPivot = new(0.29f, 0.86f, 0f);
    public static readonly Vector3 CitizenNeckPivot = new(0f, 0.9f, 0f);

    /// <summary>How far a seated citizen's hips come down: onto the floor, legs stretched out in front.</summary>
    public const float CitizenSeatDrop = 0.42f;

    public const float RoverWheelRadius = 0.1f;
    public static readonly Vector3 RoverWheelFrontLeft = new(-0.27f, RoverWheelRadius, 0.2f);
    public static readonly Vector3 RoverMastPivot = new(0.12f, 0.44f, -0.12f);

    public static readonly Vector3 GrazerNeckPivot = new(0f, 0.42f, 0.3f);
    public static readonly Vector3 GrazerHipFrontLeft = new(-0.14f, 0.18f, 0.17f);
    public static readonly Vector3 GrazerTailPivot = new(0f, 0.42f, -0.34f);

    /// <summary>The grazer's muzzle in its rest pose (the head turns down about the neck to graze).</summary>
    public static readonly Vector3 GrazerMuzzle = new(0f, 0.42f, 0.56f);

    private static readonly Rgba CitizenSkin = Rgba.Own(236, 188, 150);
    private static readonly Rgba CitizenHair = Rgba.Own(70, 48, 36);
    private static readonly Rgba CitizenTrousers = Rgba.Own(52, 58, 78);
    private static readonly Rgba CitizenEyes = Rgba.Own(34, 28, 30);
    private static readonly Rgba RoverMetal = Rgba.Own(92, 98, 110);
    private static readonly Rgba RoverTyre = Rgba.Own(46, 48, 54);
    private static readonly Rgba RoverHub = Rgba.Own(200, 204, 212);
    private static readonly Rgba RoverVisor = Rgba.Own(28, 38, 60);
    private static readonly Rgba RoverEyes = Rgba.Own(130, 235, 255);
    private static readonly Rgba RoverBeacon = Rgba.Own(255, 96, 72);
    private static readonly Rgba GrazerFace = Rgba.Own(238, 226, 212);
    private static readonly Rgba GrazerHoof = Rgba.Own(84, 70, 74);
    private static readonly Rgba GrazerEyes = Rgba.Own(30, 26, 34);
    private static readonly Rgba GrazerNose = Rgba.Own(236, 150, 160);

    /// <summary>The number of separately posed parts of a figure's mesh key; 0 for meshes drawn whole.</summary>
    public static int FigurePartCount(string key) => key switch
    {
        global::VillageMeshes.Citizen => CitizenPartCount,
        global::PlanetCharacterMeshes.Rover => RoverPartCount,
        global::PlanetCharacterMeshes.Grazer => GrazerPartCount,
        global::EnemyMeshes.Crawler or global::EnemyMeshes.Brute => CreaturePartCount,
        _ => 0,
    };

    public static bool IsPosedFigure(string key) => FigurePartCount(key) > 0;

    /// <summary>One part of a posed figure in its rest pose; an empty mesh for a part the figure does not have.</summary>
    public static MeshData FigurePartMesh(string key, int part)
    {
        var m = new MeshData();
        switch (key)
        {
            case global::VillageMeshes.Citizen:
                AddCitizenPart(m, (CitizenPart)part);
                break;
            case global::PlanetCharacterMeshes.Rover:
                AddRoverPart(m, (RoverPart)part);
                break;
            case global::PlanetCharacterMeshes.Grazer:
                AddGrazerPart(m, (GrazerPart)part);
                break;
            case global::EnemyMeshes.Crawler:
            case global::EnemyMeshes.Brute:
                return CreaturePartMesh(CreatureKindOf(key), (CreaturePart)part);
        }

        return m;
    }

    private static MeshData? BuildCharacter(string key)
    {
        var parts = key switch
        {
            global::PlanetCharacterMeshes.Rover => RoverPartCount,
            global::PlanetCharacterMeshes.Grazer => GrazerPartCount,
            _ => 0,
        };
        if (parts == 0) return null;
        var m = new MeshData();
        for (var p = 0; p < parts; p++)
        {
            if (key == global::PlanetCharacterMeshes.Rover) AddRoverPart(m, (RoverPart)p);
            else AddGrazerPart(m, (GrazerPart)p);
        }

        return m;
    }

    private static void AddCitizenPart(MeshData m, CitizenPart part)
    {
        switch (part)
        {
            case CitizenPart.LegLeft:
            case CitizenPart.LegRight:
            {
                var x = CitizenHipPivot.X * (part == CitizenPart.LegLeft ? -1f : 1f);
                AddBox(m, new(x, 0.25f, 0f), new(0.13f, 0.5f, 0.15f), CitizenTrousers);
                AddBox(m, new(x, 0.03f, 0.03f), new(0.14f, 0.06f, 0.22f), CitizenHair); // shoe
                break;
            }

            case CitizenPart.Body:
                AddSlab(m, new(0f, 0.48f, 0f), new(0.21f, 0.12f), new(0.24f, 0.13f), 0.4f, Rgba.White);
                AddBox(m, new(0f, 0.5f, 0f), new(0.4f, 0.06f, 0.23f), CitizenTrousers); // belt line
                AddBox(m, new(0f, 0.91f, 0f), new(0.1f, 0.06f, 0.1f), CitizenSkin); // neck
                break;
            case CitizenPart.Head:
                AddIcosphere(m, new(0f, 1.05f, 0f), new(0.15f, 0.16f, 0.15f), 1, CitizenSkin, 0);
                AddIcosphere(m, new(0f, 1.13f, -0.02f), new(0.16f, 0.08f, 0.155f), 1, CitizenHair, 0);
                AddBox(m, new(-0.055f, 1.06f, 0.142f), new(0.035f, 0.045f, 0.02f), CitizenEyes);
                AddBox(m, new(0.055f, 1.06f, 0.142f), new(0.035f, 0.045f, 0.02f), CitizenEyes);
                break;
            case CitizenPart.ArmLeft:
            case CitizenPart.ArmRight:
            {
                var x = CitizenShoulderPivot.X * (part == CitizenPart.ArmLeft ? -1f : 1f);
                AddBox(m, new(x, 0.7f, 0f), new(0.09f, 0.36f, 0.1f), Rgba.White); // sleeve
                AddBox(m, new(x, 0.49f, 0f), new(0.08f, 0.08f, 0.09f), CitizenSkin); // hand
                break;
            }
        }
    }

    /// <summary>Where the rover's wheel <paramref name="part"/> turns (its axle's middle).</summary>
    public static Vector3 RoverWheelCenter(RoverPart part) => part switch
    {
        RoverPart.WheelFrontLeft => RoverWheelFrontLeft,
        RoverPart.WheelFrontRight => RoverWheelFrontLeft * new Vector3(-1f, 1f, 1f),
        RoverPart.WheelBackLeft => RoverWheelFrontLeft * new Vector3(1f, 1f, -1f),
        _ => RoverWheelFrontLeft * new Vector3(-1f, 1f, -1f),
    };

    private static void AddRoverPart(MeshData m, RoverPart part)
    {
        switch (part)
        {
            case RoverPart.Chassis:
                AddBox(m, new(0f, 0.19f, 0f), new(0.44f, 0.1f, 0.6f), RoverMetal);
                AddIcosphere(m, new(0f, 0.33f, 0f), new(0.3f, 0.2f, 0.34f), 1, Rgba.White, 0); // shell
                AddBox(m, new(0f, 0.35f, 0.3f), new(0.3f, 0.11f, 0.06f), RoverVisor);
                AddIcosphere(m, new(-0.08f, 0.36f, 0.33f), new Vector3(0.035f), 0, RoverEyes, 0);
                AddIcosphere(m, new(0.08f, 0.36f, 0.33f), new Vector3(0.035f), 0, RoverEyes, 0);
                AddBox(m, new(0f, 0.17f, 0.32f), new(0.38f, 0.05f, 0.04f), RoverMetal); // bumper
                break;
            case RoverPart.Mast:
            {
                var p = RoverMastPivot;
                AddCylinder(m, p + new Vector3(0f, 0.11f, 0f), 0.015f, 0.22f, 6, RoverMetal);
                AddFrustum(m, p + new Vector3(0f, 0.2f, 0.01f), 0.02f, 0.09f, 0.05f, 8, RoverHub);
                AddIcosphere(m, p + new Vector3(0f, 0.27f, 0.01f), new Vector3(0.025f), 0, RoverBeacon, 0);
                break;
            }

            default:
            {
                var c = RoverWheelCenter(part);
                var wheel = new MeshData();
                AddCylinder(wheel, Vector3.Zero, RoverWheelRadius, 0.08f, 10, RoverTyre);
                // A hub bar across the wheel's face, so its turning shows.
                AddBox(wheel, new(0f, 0.042f, 0f), new(0.13f, 0.01f, 0.03f), RoverHub);
                AddBox(wheel, new(0f, -0.042f, 0f), new(0.13f, 0.01f, 0.03f), RoverHub);
                // The cylinder stands on y; turned onto its side, its axle runs along x.
                AppendTransformed(m, wheel, Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(c));
                break;
            }
        }
    }

    /// <summary>Where the grazer's leg <paramref name="part"/> swings from.</summary>
    public static Vector3 GrazerHip(GrazerPart part) => part switch
    {
        GrazerPart.LegFrontLeft => GrazerHipFrontLeft,
        GrazerPart.LegFrontRight => GrazerHipFrontLeft * new Vector3(-1f, 1f, 1f),
        GrazerPart.LegBackLeft => GrazerHipFrontLeft * new Vector3(1f, 1f, -1f),
        _ => GrazerHipFrontLeft * new Vector3(-1f, 1f, -1f),
    };

    private static void AddGrazerPart(MeshData m, GrazerPart part)
    {
        switch (part)
        {
            case GrazerPart.Body:
                AddIcosphere(m, new(0f, 0.38f, 0f), new(0.28f, 0.22f, 0.34f), 1, Rgba.White, 0);
                AddIcosphere(m, new(-0.17f, 0.46f, 0.1f), new Vector3(0.15f), 1, Rgba.White, 0);
                AddIcosphere(m, new(0.17f, 0.46f, 0.1f), new Vector3(0.15f), 1, Rgba.White, 0);
                AddIcosphere(m, new(0f, 0.54f, -0.06f), new Vector3(0.17f), 1, Rgba.White, 0);
                AddIcosphere(m, new(-0.14f, 0.42f, -0.2f), new Vector3(0.14f), 1, Rgba.White, 0);
                AddIcosphere(m, new(0.14f, 0.42f, -0.2f), new Vector3(0.14f), 1, Rgba.White, 0);
                break;
            case GrazerPart.Head:
            {
                var n = GrazerNeckPivot;
                AddIcosphere(m, n + new Vector3(0f, 0.03f, 0.14f), new(0.12f, 0.11f, 0.14f), 1, GrazerFace, 0);
                AddIcosphere(m, n + new Vector3(0f, 0.13f, 0.1f), new Vector3(0.08f), 1, Rgba.White, 0); // woolly tuft
                AddIcosphere(m, n + new Vector3(-0.05f, 0.06f, 0.255f), new Vector3(0.025f), 0, GrazerEyes, 0);
                AddIcosphere(m, n + new Vector3(0.05f, 0.06f, 0.255f), new Vector3(0.025f), 0, GrazerEyes, 0);
                AddIcosphere(m, n + new Vector3(0f, -0.02f, 0.27f), new(0.035f, 0.025f, 0.02f), 0, GrazerNose, 0);
                // Floppy ears, hanging out to the sides.
                AddIcosphere(m, n + new Vector3(-0.13f, 0.05f, 0.1f), new(0.07f, 0.025f, 0.04f), 0, GrazerFace, 0);
                AddIcosphere(m, n + new Vector3(0.13f, 0.05f, 0.1f), new(0.07f, 0.025f, 0.04f), 0, GrazerFace, 0);
                break;
            }

            case GrazerPart.Tail:
                AddIcosphere(m, GrazerTailPivot + new Vector3(0f, 0.02f, -0.05f), new Vector3(0.07f), 1, Rgba.White, 0);
                break;
            default:
            {
                var hip = GrazerHip(part);
                AddBox(m, new(hip.X, hip.Y * 0.5f + 0.02f, hip.Z), new(0.08f, hip.Y - 0.02f, 0.08f), GrazerFace);
                AddBox(m, new(hip.X, 0.025f, hip.Z + 0.01f), new(0.09f, 0.05f, 0.1f), GrazerHoof);
                break;
            }
        }
    }
}
