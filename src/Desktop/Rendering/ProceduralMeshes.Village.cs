using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>
    /// The village, in world units, standing on y = 0 and facing +Z: the houses of the three levels (each
    /// larger than the one before, all with the front wall at z = 1 and a dark doorway 1.04 wide and 1.45 high
    /// in it), a door leaf, the citizen, the road strip and its round squares, the stack's pallet and the
    /// sign post. The material colour tints the walls, the clothes, the road and the wood; roofs, windows,
    /// skin and trim keep their own colours.
    /// </summary>
    public static IReadOnlyList<string> VillageKeys { get; } =
    [
        global::VillageMeshes.HouseLevel1, global::VillageMeshes.HouseLevel2, global::VillageMeshes.HouseLevel3, global::VillageMeshes.Door,
        global::VillageMeshes.Citizen, global::VillageMeshes.Road, global::VillageMeshes.Plaza, global::VillageMeshes.Pallet,
        global::VillageMeshes.SignPost,
    ];

    public const float HouseFront = 1f;
    public const float DoorwayWidth = 1.04f;
    public const float DoorwayHeight = 1.45f;

    /// <summary>Feet to the top of the head.</summary>
    public const float CitizenHeight = 1.2f;

    private static readonly Rgba Terracotta = Rgba.Own(178, 84, 58);
    private static readonly Rgba Slate = Rgba.Own(74, 92, 128);
    private static readonly Rgba DeepRoof = Rgba.Own(128, 52, 60);
    private static readonly Rgba WindowLight = Rgba.Own(255, 216, 128);
    private static readonly Rgba Doorway = Rgba.Own(34, 28, 30);
    private static readonly Rgba Timber = Rgba.Own(112, 78, 52);
    private static readonly Rgba Footing = Rgba.Own(120, 112, 106);
    private static readonly Rgba Skin = Rgba.Own(236, 188, 150);
    private static readonly Rgba Hair = Rgba.Own(70, 48, 36);
    private static readonly Rgba Trousers = Rgba.Own(52, 58, 78);
    private static readonly Rgba Curb = Rgba.Own(206, 200, 188);

    private static MeshData? BuildVillage(string key) => key switch
    {
        global::VillageMeshes.HouseLevel1 => Cottage(),
        global::VillageMeshes.HouseLevel2 => TwoStoreyHouse(),
        global::VillageMeshes.HouseLevel3 => TowerHouse(),
        global::VillageMeshes.Door => DoorLeaf(),
        global::VillageMeshes.Citizen => CitizenFigure(),
        global::VillageMeshes.Road => RoadStrip(),
        global::VillageMeshes.Plaza => PlazaDisc(),
        global::VillageMeshes.Pallet => Pallet(),
        global::VillageMeshes.SignPost => SignPost(),
        _ => null,
    };

    /// <summary>Level 1: a small cottage with a gable roof, two windows and a chimney.</summary>
    private static MeshData Cottage()
    {
        var m = new MeshData();
        const float halfWidth = 1.25f, depth = 2.1f, wall = 2f;
        HouseBody(m, halfWidth, depth, wall);
        GableRoof(m, halfWidth, depth, wall, 1f, Terracotta);
        FrontWindow(m, -0.97f, 1.15f, 0.4f);
        FrontWindow(m, 0.97f, 1.15f, 0.4f);
        AddBox(m, new(0.6f, wall + 0.7f, HouseFront - depth * 0.6f), new(0.26f, 0.7f, 0.26f), Footing);
        return m;
    }

    /// <summary>Level 2: wider and deeper, two storeys with a band between them, a porch roof and more windows.</summary>
    private static MeshData TwoStoreyHouse()
    {
        var m = new MeshData();
        const float halfWidth = 1.55f, depth = 2.9f, wall = 3.1f;
        HouseBody(m, halfWidth, depth, wall);
        AddBox(m, new(0f, 1.95f, HouseFront - depth * 0.5f), new(halfWidth * 2f + 0.08f, 0.12f, depth + 0.08f), Timber);
        GableRoof(m, halfWidth, depth, wall, 1.2f, Slate);
        FrontWindow(m, -1.13f, 1.05f, 0.44f);
        FrontWindow(m, 1.13f, 1.05f, 0.44f);
        FrontWindow(m, -0.85f, 2.5f, 0.44f);
        FrontWindow(m, 0f, 2.5f, 0.44f);
        FrontWindow(m, 0.85f, 2.5f, 0.44f);
        SideWindows(m, halfWidth, depth, 2.5f);
        Porch(m, 1.5f, Slate);
        return m;
    }

    /// <summary>Level 3: the biggest house, with a round tower at the back, a balcony and lit windows all round.</summary>
    private static MeshData TowerHouse()
    {
        var m = new MeshData();
        const float halfWidth = 1.9f, depth = 3.7f, wall = 3.6f;
        HouseBody(m, halfWidth, depth, wall);
        AddBox(m, new(0f, 2.1f, HouseFront - depth * 0.5f), new(halfWidth * 2f + 0.08f, 0.12f, depth + 0.08f), Timber);
        GableRoof(m, halfWidth, depth, wall, 1.35f, DeepRoof);
        FrontWindow(m, -1.35f, 1.05f, 0.44f);
        FrontWindow(m, 1.35f, 1.05f, 0.44f);
        FrontWindow(m, -1.25f, 2.8f, 0.44f);
        FrontWindow(m, 1.25f, 2.8f, 0.44f);
        SideWindows(m, halfWidth, depth, 2.8f);
        SideWindows(m, halfWidth, depth, 1.05f);

        // A balcony over the door.
        AddBox(m, new(0f, 2.22f, HouseFront + 0.28f), new(1.5f, 0.08f, 0.56f), Timber);
        AddBox(m, new(0f, 2.45f, HouseFront + 0.54f), new(1.5f, 0.38f, 0.04f), Timber);
        AddBox(m, new(0f, 2.75f, HouseFront + 0.02f), new(0.6f, 0.72f, 0.02f), WindowLight);

        // The tower at the back corner.
        var tower = new Vector3(-halfWidth + 0.2f, 0f, HouseFront - depth + 0.3f);
        AddFrustum(m, tower, 0.78f, 0.78f, 0.12f, 10, Footing);
        AddFrustum(m, tower + new Vector3(0f, 0.12f, 0f), 0.7f, 0.7f, 5.2f, 10, Rgba.White);
        AddFrustum(m, tower + new Vector3(0f, 5.32f, 0f), 0.86f, 0f, 1.3f, 10, DeepRoof);
        for (var i = 0; i < 4; i++)
        {
            var angle = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
            var at = tower + Polar(0.69f, angle) + new Vector3(0f, 4.5f, 0f);
            var window = new MeshData();
            AddBox(window, Vector3.Zero, new(0.26f, 0.4f, 0.04f), WindowLight);
            AppendTransformed(m, window, Matrix4x4.CreateRotationY(MathF.PI * 0.5f - angle) * Matrix4x4.CreateTranslation(at));
        }

        Porch(m, 1.5f, DeepRoof);
        return m;
    }

    /// <summary>Walls on a stone footing, the front at z = 1, with the dark doorway and a step before it.</summary>
    private static void HouseBody(MeshData m, float halfWidth, float depth, float wall)
    {
        var middleZ = HouseFront - depth * 0.5f;
        AddBox(m, new(0f, 0.08f, middleZ), new(halfWidth * 2f + 0.14f, 0.16f, depth + 0.14f), Footing);
        AddBox(m, new(0f, wall * 0.5f + 0.08f, middleZ), new(halfWidth * 2f, wall - 0.16f, depth), Rgba.White);
        AddBox(m, new(0f, DoorwayHeight * 0.5f + 0.08f, HouseFront + 0.005f), new(DoorwayWidth, DoorwayHeight, 0.02f), Doorway);
        AddBox(m, new(0f, DoorwayHeight + 0.14f, HouseFront + 0.03f), new(DoorwayWidth + 0.16f, 0.1f, 0.06f), Timber);
        AddBox(m, new(0f, 0.05f, HouseFront + 0.3f), new(DoorwayWidth + 0.3f, 0.1f, 0.5f), Footing);
    }

    /// <summary>A roof whose ridge runs front to back, over gable walls, so the front shows the gable.</summary>
    private static void GableRoof(MeshData m, float halfWidth, float depth, float wall, float height, Rgba color)
    {
        const float overhang = 0.2f, thickness = 0.08f;
        var front = HouseFront + overhang;
        var back = HouseFront - depth - overhang;
        var eave = halfWidth + overhang;
        var eaveY = wall - overhang * height / halfWidth;
        var ridgeY = wall + height;
        var inside = new Vector3(0f, wall, HouseFront - depth * 0.5f);
        for (var side = -1; side <= 1; side += 2)
        {
            var ridgeFront = new Vector3(0f, ridgeY, front);
            var ridgeBack = new Vector3(0f, ridgeY, back);
            var eaveFront = new Vector3(side * eave, eaveY, front);
            var eaveBack = new Vector3(side * eave, eaveY, back);
            var down = new Vector3(0f, -thickness, 0f);
            Outward(m, ridgeFront, ridgeBack, eaveBack, inside, color);
            Outward(m, ridgeFront, eaveBack, eaveFront, inside, color);
            // The underside, seen under the eaves.
            var above = new Vector3(0f, ridgeY + 1f, HouseFront - depth * 0.5f);
            Outward(m, ridgeFront + down, eaveBack + down, ridgeBack + down, above, color);
            Outward(m, ridgeFront + down, eaveFront + down, eaveBack + down, above, color);
            // The roof's edges at the front and the back.
            Outward(m, ridgeFront, eaveFront, eaveFront + down, inside, color);
            Outward(m, ridgeFront, eaveFront + down, ridgeFront + down, inside, color);
            Outward(m, ridgeBack, eaveBack + down, eaveBack, inside, color);
            Outward(m, ridgeBack, ridgeBack + down, eaveBack + down, inside, color);
        }

        // The gable walls in the walls' colour, front and back.
        var gableTop = ridgeY - thickness;
        foreach (var z in new[] { HouseFront, HouseFront - depth })
        {
            var behind = new Vector3(0f, wall + height * 0.3f, z < HouseFront ? z + 1f : z - 1f);
            Outward(m, new(-halfWidth, wall, z), new(halfWidth, wall, z), new(0f, gableTop, z), behind, Rgba.White);
        }
    }

    private static void FrontWindow(MeshData m, float x, float y, float width)
    {
        AddBox(m, new(x, y, HouseFront + 0.015f), new(width, 0.44f, 0.03f), WindowLight);
        AddBox(m, new(x, y - 0.27f, HouseFront + 0.04f), new(width + 0.1f, 0.06f, 0.08f), Timber);
    }

    private static void SideWindows(MeshData m, float halfWidth, float depth, float y)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 1; k <= 2; k++)
            {
                var z = HouseFront - depth * k / 3f;
                AddBox(m, new(side * (halfWidth + 0.015f), y, z), new(0.03f, 0.4f, 0.44f), WindowLight);
            }
        }
    }

    /// <summary>A small roof on two posts over the step.</summary>
    private static void Porch(MeshData m, float width, Rgba roof)
    {
        AddSlab(m, new(0f, DoorwayHeight + 0.3f, HouseFront + 0.35f), new(width * 0.5f, 0.4f), new(width * 0.5f, 0.12f), 0.16f, roof);
        AddBox(m, new(-width * 0.5f + 0.06f, (DoorwayHeight + 0.3f) * 0.5f, HouseFront + 0.66f), new(0.08f, DoorwayHeight + 0.3f, 0.08f), Timber);
        AddBox(m, new(width * 0.5f - 0.06f, (DoorwayHeight + 0.3f) * 0.5f, HouseFront + 0.66f), new(0.08f, DoorwayHeight + 0.3f, 0.08f), Timber);
    }

    /// <summary>A door leaf 0.5 wide and 1.4 high standing on the step, centred on its x, with two panels and a knob.</summary>
    private static MeshData DoorLeaf()
    {
        var m = new MeshData();
        AddBox(m, new(0f, 0.78f, 0f), new(0.5f, 1.4f, 0.05f), Rgba.White);
        AddBox(m, new(0f, 1.08f, 0.03f), new(0.34f, 0.5f, 0.012f), new Rgba(220, 220, 220));
        AddBox(m, new(0f, 0.5f, 0.03f), new(0.34f, 0.5f, 0.012f), new Rgba(220, 220, 220));
        AddIcosphere(m, new(0f, 0.8f, 0.05f), new Vector3(0.04f), 0, Rgba.Own(235, 196, 80), 0);
        return m;
    }

    /// <summary>A small villager 1.2 tall: trousers, a shirt in the material's colour, arms, a round head with hair and eyes.</summary>
    private static MeshData CitizenFigure()
    {
        var m = new MeshData();
        AddBox(m, new(-0.09f, 0.25f, 0f), new(0.13f, 0.5f, 0.15f), Trousers);
        AddBox(m, new(0.09f, 0.25f, 0f), new(0.13f, 0.5f, 0.15f), Trousers);
        AddBox(m, new(-0.09f, 0.03f, 0.03f), new(0.14f, 0.06f, 0.22f), Hair);
        AddBox(m, new(0.09f, 0.03f, 0.03f), new(0.14f, 0.06f, 0.22f), Hair);
        AddSlab(m, new(0f, 0.48f, 0f), new(0.21f, 0.12f), new(0.24f, 0.13f), 0.4f, Rgba.White);
        AddBox(m, new(-0.29f, 0.7f, 0f), new(0.09f, 0.36f, 0.1f), Rgba.White);
        AddBox(m, new(0.29f, 0.7f, 0f), new(0.09f, 0.36f, 0.1f), Rgba.White);
        AddBox(m, new(-0.29f, 0.49f, 0f), new(0.08f, 0.08f, 0.09f), Skin);
        AddBox(m, new(0.29f, 0.49f, 0f), new(0.08f, 0.08f, 0.09f), Skin);
        AddBox(m, new(0f, 0.92f, 0f), new(0.1f, 0.06f, 0.1f), Skin);
        AddIcosphere(m, new(0f, 1.05f, 0f), new(0.15f, 0.16f, 0.15f), 1, Skin, 0);
        AddIcosphere(m, new(0f, 1.13f, -0.02f), new(0.16f, 0.08f, 0.155f), 1, Hair, 0);
        AddBox(m, new(-0.055f, 1.06f, 0.142f), new(0.035f, 0.045f, 0.02f), Doorway);
        AddBox(m, new(0.055f, 1.06f, 0.142f), new(0.035f, 0.045f, 0.02f), Doorway);
        return m;
    }

    /// <summary>Lengthwise cuts of a road strip: the world's bend is done per vertex, so a long piece needs them to follow the ground.</summary>
    public const int RoadSegments = 24;

    /// <summary>A unit strip along z with light curbs on both sides, cut across so it bends with the ground.</summary>
    private static MeshData RoadStrip()
    {
        var m = new MeshData();
        var below = -Vector3.UnitY;
        const float curb = 0.42f;
        for (var i = 0; i < RoadSegments; i++)
        {
            var z0 = -0.5f + (float)i / RoadSegments;
            var z1 = -0.5f + (float)(i + 1) / RoadSegments;
            FlatQuad(m, -curb, z0, curb, z1, Rgba.White, below);
            FlatQuad(m, -0.5f, z0, -curb, z1, Curb, below);
            FlatQuad(m, curb, z0, 0.5f, z1, Curb, below);
        }

        return m;
    }

    /// <summary>A paved disc of radius 1 in rings (so it bends with the ground) with a light rim.</summary>
    private static MeshData PlazaDisc()
    {
        var m = new MeshData();
        const int segments = 32, rings = 4;
        const float rim = 0.9f;
        var below = -Vector3.UnitY;
        for (var r = 0; r < rings; r++)
        {
            var r0 = rim * r / rings;
            var r1 = rim * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var a0 = s * MathF.Tau / segments;
                var a1 = (s + 1) * MathF.Tau / segments;
                if (r == 0)
                {
                    Outward(m, Vector3.Zero, Polar(r1, a0), Polar(r1, a1), below, Rgba.White);
                    continue;
                }

                Outward(m, Polar(r0, a0), Polar(r1, a0), Polar(r1, a1), below, Rgba.White);
                Outward(m, Polar(r0, a0), Polar(r1, a1), Polar(r0, a1), below, Rgba.White);
            }
        }

        AddAnnulus(m, Vector3.Zero, rim, 1f, segments, Curb);
        return m;
    }

    /// <summary>Five boards on three runners, 2.5 × 1.3, 0.1 high.</summary>
    private static MeshData Pallet()
    {
        var m = new MeshData();
        for (var i = -1; i <= 1; i++) AddBox(m, new(i * 1.1f, 0.03f, 0f), new(0.16f, 0.06f, 1.3f), Timber);
        for (var i = 0; i < 5; i++)
        {
            var z = -0.52f + i * 0.26f;
            AddBox(m, new(0f, 0.08f, z), new(2.5f, 0.04f, 0.22f), i % 2 == 0 ? Rgba.White : new Rgba(228, 228, 228));
        }

        return m;
    }

    /// <summary>A post with a board on top and a small house painted on it.</summary>
    private static MeshData SignPost()
    {
        var m = new MeshData();
        AddBox(m, new(0f, 0.8f, 0f), new(0.1f, 1.6f, 0.1f), Timber);
        AddBox(m, new(0f, 1.45f, 0.04f), new(0.9f, 0.5f, 0.06f), Rgba.White);
        AddBox(m, new(0f, 1.38f, 0.08f), new(0.26f, 0.2f, 0.02f), Terracotta);
        AddSlab(m, new(0f, 1.48f, 0.08f), new(0.19f, 0.01f), new(0.01f, 0.01f), 0.13f, Terracotta);
        return m;
    }
}
