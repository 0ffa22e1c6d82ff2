using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>The astronaut's body parts, each drawn with its own transform so the figure can walk and aim.</summary>
public enum AstronautPart
{
    Hips,
    LegLeft,
    LegRight,
    Torso,
    ArmLeft,
    ArmRight,
    Gun,
}

public static partial class ProceduralMeshes
{
    public const int AstronautPartCount = 7;

    /// <summary>Feet to helmet top, in world units (the aim rig's chest sits at 1.35).</summary>
    public const float AstronautHeight = 1.8f;

    /// <summary>Where each leg turns (engine axes, right is +X).</summary>
    public static readonly Vector3 HipPivot = new(0.14f, 0.86f, 0f);

    /// <summary>Where the upper body bends over the belt.</summary>
    public static readonly Vector3 WaistPivot = new(0f, 0.95f, 0f);

    /// <summary>Where each arm turns.</summary>
    public static readonly Vector3 ShoulderPivot = new(0.36f, 1.42f, 0f);

    private static readonly Rgba Suit = new(236, 238, 242);
    private static readonly Rgba Trim = new(120, 126, 138);
    private static readonly Rgba Accent = new(240, 140, 40);
    private static readonly Rgba Pack = new(196, 200, 208);
    private static readonly Rgba Visor = new(26, 44, 86);
    private static readonly Rgba Glint = new(150, 190, 235);

    /// <summary>The whole figure in its rest pose (every part but the gun, which shows only while aiming).</summary>
    public static MeshData Astronaut()
    {
        var m = new MeshData();
        for (var p = 0; p < AstronautPartCount; p++)
        {
            if ((AstronautPart)p != AstronautPart.Gun) AddAstronautPart(m, (AstronautPart)p);
        }

        return m;
    }

    /// <summary>One part in the figure's own space (rest pose), so all parts share the model origin at the feet.</summary>
    public static MeshData AstronautPartMesh(AstronautPart part)
    {
        var m = new MeshData();
        AddAstronautPart(m, part);
        return m;
    }

    private static void AddAstronautPart(MeshData m, AstronautPart part)
    {
        switch (part)
        {
            case AstronautPart.Hips:
                AddBox(m, new(0f, 0.9f, 0f), new(0.5f, 0.14f, 0.32f), Trim); // belt
                AddBox(m, new(0f, 0.9f, 0.165f), new(0.1f, 0.07f, 0.02f), Accent); // buckle
                break;
            case AstronautPart.LegLeft:
            case AstronautPart.LegRight:
            {
                var side = part == AstronautPart.LegLeft ? -1f : 1f;
                AddBox(m, new(HipPivot.X * side, 0.5f, 0f), new(0.2f, 0.72f, 0.22f), Suit); // leg
                AddBox(m, new(HipPivot.X * side, 0.38f, 0.115f), new(0.16f, 0.1f, 0.02f), Trim); // knee pad
                AddBox(m, new(HipPivot.X * side, 0.07f, 0.03f), new(0.22f, 0.14f, 0.32f), Trim); // boot
                break;
            }

            case AstronautPart.Torso:
                AddBox(m, new(0f, 1.2f, 0f), new(0.54f, 0.5f, 0.36f), Suit); // body
                AddBox(m, new(0f, 1.24f, 0.185f), new(0.2f, 0.13f, 0.02f), Accent); // chest panel
                AddBox(m, new(-0.06f, 1.24f, 0.197f), new(0.04f, 0.04f, 0.01f), Glint); // panel light
                AddBox(m, new(0f, 1.2f, -0.23f), new(0.42f, 0.44f, 0.1f), Pack); // life support
                AddBox(m, new(0.14f, 1.52f, -0.24f), new(0.03f, 0.2f, 0.03f), Trim); // antenna
                AddCylinder(m, new(0f, 1.47f, 0f), 0.16f, 0.06f, 12, Trim); // neck ring
                AddIcosphere(m, new(0f, 1.58f, 0f), new Vector3(0.22f), 1, Suit, 0); // helmet
                AddIcosphere(m, new(0f, 1.59f, 0.11f), new(0.16f, 0.12f, 0.12f), 1, Visor, 0); // visor
                AddIcosphere(m, new(0.06f, 1.63f, 0.2f), new(0.035f, 0.025f, 0.025f), 0, Glint, 0); // glint
                break;
            case AstronautPart.ArmLeft:
            case AstronautPart.ArmRight:
            {
                var side = part == AstronautPart.ArmLeft ? -1f : 1f;
                AddBox(m, new(ShoulderPivot.X * side, 1.36f, 0f), new(0.2f, 0.14f, 0.22f), Suit); // shoulder
                AddBox(m, new(ShoulderPivot.X * side, 1.13f, 0f), new(0.15f, 0.46f, 0.17f), Suit); // arm
                AddBox(m, new(ShoulderPivot.X * side, 0.86f, 0f), new(0.15f, 0.1f, 0.16f), Trim); // glove
                break;
            }

            case AstronautPart.Gun:
                // Held at the chest's right, where the aim rig places the gun; the beam leaves at z 0.7.
                AddBox(m, new(0.3f, 1.33f, 0.42f), new(0.1f, 0.13f, 0.3f), new Rgba(70, 76, 90)); // body
                AddBox(m, new(0.3f, 1.23f, 0.36f), new(0.06f, 0.12f, 0.07f), new Rgba(50, 54, 64)); // grip
                AddBox(m, new(0.3f, 1.35f, 0.63f), new(0.05f, 0.05f, 0.14f), Trim); // barrel
                AddBox(m, new(0.3f, 1.35f, 0.7f), new(0.06f, 0.06f, 0.02f), new Rgba(255, 90, 70)); // emitter
                break;
        }
    }
}
