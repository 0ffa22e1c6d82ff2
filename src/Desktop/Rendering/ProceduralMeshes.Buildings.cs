using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>The sell building's lid for its right side: the same lid reaching the other way from its hinge.</summary>
    internal const string SellLidMirrored = global::BuildingMeshes.SellLid + ":mirrored";

    /// <summary>
    /// Buildings and their floor marks. Each stands on y = 0 facing +Z at about the size its template names:
    /// the sell body 1.4 wide with its rim at 0.9, each lid 0.7 long from its hinge, the pump and its tank
    /// within 1 × 1 × 1; the ground mark is a unit square, the fill ring and the wave flat rings at y = 0.
    /// </summary>
    public static IReadOnlyList<string> BuildingKeys { get; } =
    [
        global::BuildingMeshes.Sell, global::BuildingMeshes.SellLid, global::BuildingMeshes.Upgrade, global::BuildingMeshes.GroundMark,
        global::BuildingMeshes.FillRing, global::PumpMachineMeshes.Pump, global::PumpMachineMeshes.PumpTank,
        global::PumpMachineMeshes.ShockWave,
    ];

    private static readonly Rgba DarkMetal = Rgba.Own(84, 90, 104);
    private static readonly Rgba Glow = Rgba.Own(255, 214, 120);

    private static MeshData? BuildBuilding(string key, int seed) => key switch
    {
        global::BuildingMeshes.Sell => SellBody(),
        global::BuildingMeshes.SellLid => SellLid(mirrored: false),
        SellLidMirrored => SellLid(mirrored: true),
        global::BuildingMeshes.Upgrade => Workshop(),
        global::BuildingMeshes.GroundMark => GroundMarkPatch(),
        global::BuildingMeshes.FillRing => FlatRing(0.4f, 0.5f, 64),
        global::PumpMachineMeshes.Pump => PumpHousing(),
        global::PumpMachineMeshes.PumpTank => PumpTank(),
        global::PumpMachineMeshes.ShockWave => ShockWave(),
        _ => null,
    };

    /// <summary>A low crate open on top: walls, a darker floor inside, a rim, a money plate on the front.</summary>
    private static MeshData SellBody()
    {
        var m = new MeshData();
        const float halfX = 0.7f, halfZ = 0.6f, height = 0.9f, wall = 0.08f;
        var inner = new Rgba(190, 190, 190);
        AddSlab(m, Vector3.Zero, new(halfX + 0.06f, halfZ + 0.06f), new(halfX + 0.04f, halfZ + 0.04f), 0.12f, DarkMetal);
        AddBox(m, new(0f, height * 0.5f, halfZ - wall * 0.5f), new(halfX * 2f, height, wall), Rgba.White);
        AddBox(m, new(0f, height * 0.5f, -halfZ + wall * 0.5f), new(halfX * 2f, height, wall), Rgba.White);
        AddBox(m, new(halfX - wall * 0.5f, height * 0.5f, 0f), new(wall, height, halfZ * 2f - wall * 2f), inner);
        AddBox(m, new(-halfX + wall * 0.5f, height * 0.5f, 0f), new(wall, height, halfZ * 2f - wall * 2f), inner);
        AddBox(m, new(0f, 0.2f, 0f), new(halfX * 2f - wall * 2f, 0.04f, halfZ * 2f - wall * 2f), Rgba.Own(60, 56, 50)); // floor
        AddBox(m, new(0f, 0.5f, halfZ + 0.01f), new(0.5f, 0.36f, 0.02f), Rgba.Own(70, 170, 90)); // plate
        var coin = new MeshData();
        AddCylinder(coin, Vector3.Zero, 0.11f, 0.03f, 14, Rgba.Own(250, 206, 70));
        AppendTransformed(m, coin, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.5f, halfZ + 0.035f));
        return m;
    }

    /// <summary>One lid: a panel from its hinge (the origin) to the middle of the crate, with a ridge and a handle.</summary>
    private static MeshData SellLid(bool mirrored)
    {
        var m = new MeshData();
        var reach = mirrored ? -1f : 1f;
        AddBox(m, new(0.35f * reach, 0.03f, 0f), new(0.7f, 0.06f, 1.2f), Rgba.White);
        AddBox(m, new(0.35f * reach, 0.075f, 0f), new(0.5f, 0.03f, 0.9f), new Rgba(225, 225, 225));
        AddBox(m, new(0.62f * reach, 0.1f, 0f), new(0.05f, 0.06f, 0.3f), DarkMetal);
        return m;
    }

    /// <summary>A workshop: a block with a sloped roof, a door under a lit sign, a big gear on its side and an antenna.</summary>
    private static MeshData Workshop()
    {
        var m = new MeshData();
        AddSlab(m, Vector3.Zero, new(1.2f, 1.2f), new(1.1f, 1.1f), 0.15f, DarkMetal);
        AddBox(m, new(0f, 0.95f, -0.1f), new(1.8f, 1.6f, 1.6f), Rgba.White);
        AddSlab(m, new(0f, 1.75f, -0.1f), new(0.95f, 0.85f), new(0.7f, 0.55f), 0.3f, new Rgba(200, 205, 215));
        AddBox(m, new(0f, 0.7f, 0.71f), new(0.9f, 1.1f, 0.02f), Rgba.Own(60, 64, 76)); // door
        AddBox(m, new(0f, 1.45f, 0.71f), new(0.9f, 0.18f, 0.03f), Glow); // sign strip
        var gear = new MeshData();
        AddFrustum(gear, Vector3.Zero, 0.45f, 0.45f, 0.12f, 10, Rgba.Own(240, 170, 50));
        for (var t = 0; t < 10; t++)
        {
            var angle = t * MathF.Tau / 10f;
            AddBox(gear, Polar(0.5f, angle) + new Vector3(0f, 0.06f, 0f), new(0.16f, 0.12f, 0.16f), Rgba.Own(220, 150, 40));
        }

        AppendTransformed(m, gear, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1.04f, 1f, -0.1f));
        AddCylinder(m, new(-0.5f, 2.35f, -0.4f), 0.04f, 0.7f, 6, DarkMetal);
        AddIcosphere(m, new(-0.5f, 2.72f, -0.4f), new Vector3(0.08f), 0, Rgba.Own(255, 90, 70), 0);
        return m;
    }

    /// <summary>A unit square on the ground: a bright frame around a fainter middle (the material sets the colour).</summary>
    private static MeshData GroundMarkPatch()
    {
        var m = new MeshData();
        const float half = 0.5f, frame = 0.06f;
        var below = -Vector3.UnitY;
        var faint = new Rgba(255, 255, 255, 110);
        var inner = half - frame;
        FlatQuad(m, -inner, -inner, inner, inner, faint, below);
        FlatQuad(m, -half, -half, half, -inner, Rgba.White, below);
        FlatQuad(m, -half, inner, half, half, Rgba.White, below);
        FlatQuad(m, -half, -inner, -inner, inner, Rgba.White, below);
        FlatQuad(m, inner, -inner, half, inner, Rgba.White, below);
        return m;
    }

    private static void FlatQuad(MeshData m, float x0, float z0, float x1, float z1, Rgba color, Vector3 below)
    {
        Outward(m, new(x0, 0f, z0), new(x1, 0f, z0), new(x1, 0f, z1), below, color);
        Outward(m, new(x0, 0f, z0), new(x1, 0f, z1), new(x0, 0f, z1), below, color);
    }

    private static MeshData FlatRing(float inner, float outer, int segments)
    {
        var m = new MeshData();
        AddAnnulus(m, Vector3.Zero, inner, outer, segments, Rgba.White);
        return m;
    }

    /// <summary>The wave: a bright outer band with a fainter one inside it, outer radius 1.</summary>
    private static MeshData ShockWave()
    {
        var m = new MeshData();
        AddAnnulus(m, Vector3.Zero, 0.86f, 1f, 64, Rgba.White);
        AddAnnulus(m, Vector3.Zero, 0.7f, 0.86f, 64, new Rgba(255, 255, 255, 90));
        return m;
    }

    /// <summary>The pump's housing: a base block, a collar round the piston's hole on top, a pipe out to the tank (+X) and a gauge.</summary>
    private static MeshData PumpHousing()
    {
        var m = new MeshData();
        AddSlab(m, Vector3.Zero, new(0.5f, 0.5f), new(0.46f, 0.46f), 0.1f, DarkMetal);
        AddSlab(m, new(0f, 0.1f, 0f), new(0.44f, 0.44f), new(0.36f, 0.36f), 0.72f, Rgba.White, new Rgba(235, 235, 235));
        AddFrustum(m, new(0f, 0.82f, 0f), 0.26f, 0.22f, 0.16f, 12, new Rgba(200, 200, 205));
        AddFrustum(m, new(0f, 0.97f, 0f), 0.2f, 0.2f, 0.03f, 12, Rgba.Own(40, 44, 52)); // the hole
        var pipe = new MeshData();
        AddCylinder(pipe, Vector3.Zero, 0.08f, 0.3f, 10, Rgba.Own(150, 160, 170));
        AppendTransformed(m, pipe, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.5f, 0.45f, 0f));
        var gauge = new MeshData();
        AddCylinder(gauge, Vector3.Zero, 0.1f, 0.03f, 12, Rgba.Own(240, 240, 230));
        AppendTransformed(m, gauge, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.5f, 0.41f));
        AddBox(m, new(0.03f, 0.52f, 0.43f), new(0.1f, 0.02f, 0.01f), Rgba.Own(220, 60, 50)); // needle
        return m;
    }

    /// <summary>A round tank with a domed lid, dark bands and a lit level window.</summary>
    private static MeshData PumpTank()
    {
        var m = new MeshData();
        AddFrustum(m, Vector3.Zero, 0.42f, 0.42f, 0.06f, 16, DarkMetal);
        AddFrustum(m, new(0f, 0.06f, 0f), 0.4f, 0.4f, 0.72f, 16, Rgba.White);
        AddFrustum(m, new(0f, 0.24f, 0f), 0.41f, 0.41f, 0.04f, 16, DarkMetal);
        AddFrustum(m, new(0f, 0.56f, 0f), 0.41f, 0.41f, 0.04f, 16, DarkMetal);
        var cap = new MeshData();
        AddIcosphere(cap, Vector3.Zero, new(0.4f, 0.22f, 0.4f), 1, new Rgba(225, 235, 240), 0);
        for (var i = 0; i < cap.Positions.Count; i += 3)
        {
            if (cap.Positions[i].Y + cap.Positions[i + 1].Y + cap.Positions[i + 2].Y < -0.01f) continue;
            m.AddTriangle(cap.Positions[i] + new Vector3(0f, 0.78f, 0f), cap.Positions[i + 1] + new Vector3(0f, 0.78f, 0f),
                cap.Positions[i + 2] + new Vector3(0f, 0.78f, 0f), cap.Colors[i]);
        }

        AddBox(m, new(0f, 0.42f, 0.4f), new(0.1f, 0.4f, 0.03f), Rgba.Own(150, 230, 255)); // level window
        return m;
    }
}
