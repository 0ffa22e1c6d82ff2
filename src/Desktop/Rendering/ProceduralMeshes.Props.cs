using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>
    /// Scenery and resource providers, in world units, standing on y = 0; the seed varies each one. The
    /// material colour tints the main part (the rock, the ore, the leaves, the walls); trunks, roofs, windows
    /// and the stone round the ore keep their own colours.
    /// </summary>
    public static IReadOnlyList<string> PropKeys { get; } =
    [
        global::PropMeshes.Rock, global::PropMeshes.IronDeposit, global::PropMeshes.CobaltDeposit, global::PropMeshes.SiliconDeposit,
        global::PropMeshes.Tree, global::PropMeshes.Plant, global::PropMeshes.DecoBuilding,
    ];

    private static readonly Rgba Stone = new(235, 230, 225);
    private static readonly Rgba DarkStone = new(190, 184, 178);
    private static readonly Rgba Bedrock = Rgba.Own(96, 90, 86);

    private static MeshData? BuildProp(string key, int seed) => key switch
    {
        global::PropMeshes.Rock => RockProp(seed),
        global::PropMeshes.IronDeposit => Deposit(seed, blocky: true),
        global::PropMeshes.CobaltDeposit => Deposit(seed, blocky: false),
        global::PropMeshes.SiliconDeposit => Deposit(seed, blocky: false),
        global::PropMeshes.Tree => TreeProp(seed),
        global::PropMeshes.Plant => PlantProp(seed),
        global::PropMeshes.DecoBuilding => DecoBuildingProp(seed),
        _ => null,
    };

    /// <summary>A boulder of about 1.2 to 1.5 across with a pebble or two beside it; the seed shapes both.</summary>
    private static MeshData RockProp(int seed)
    {
        var m = new MeshData();
        var w = 0.55f + 0.2f * Hash01(seed, 1);
        var h = 0.4f + 0.2f * Hash01(seed, 2);
        AddIcosphere(m, new(0f, h * 0.8f, 0f), new(w, h, w * (0.85f + 0.2f * Hash01(seed, 3))), 1, Stone, seed * 7 + 1);
        var pebbles = 1 + (int)(Hash01(seed, 4) * 2.99f);
        for (var i = 0; i < pebbles; i++)
        {
            var angle = Hash01(seed, 10 + i) * MathF.Tau;
            var size = 0.12f + 0.1f * Hash01(seed, 20 + i);
            var at = Polar(w + size * 0.8f, angle) + new Vector3(0f, size * 0.6f, 0f);
            AddIcosphere(m, at, new(size, size * 0.75f, size), 0, DarkStone, seed * 7 + 2 + i);
        }

        return m;
    }

    /// <summary>A low grey rock with ore showing through (in the material's colour): blocks for iron, pointed crystals for the others.</summary>
    private static MeshData Deposit(int seed, bool blocky)
    {
        var m = new MeshData();
        var ore = Rgba.White;
        var light = new Rgba(255, 255, 255);
        var shadow = new Rgba(200, 200, 200);
        var w = 0.75f + 0.15f * Hash01(seed, 1);
        AddIcosphere(m, new(0f, 0.3f, 0f), new(w, 0.42f, w * 0.9f), 1, Bedrock, seed * 13 + 5);
        var count = 4 + (int)(Hash01(seed, 2) * 2.99f);
        for (var i = 0; i < count; i++)
        {
            var angle = (i + Hash01(seed, 30 + i) * 0.6f) * MathF.Tau / count;
            var reach = (0.25f + 0.35f * Hash01(seed, 40 + i)) * w;
            var size = 0.16f + 0.12f * Hash01(seed, 50 + i);
            var basePoint = Polar(reach, angle) + new Vector3(0f, 0.42f + 0.2f * (1f - reach / w), 0f);
            var part = new MeshData();
            var shade = i % 2 == 0 ? ore : shadow;
            if (blocky)
            {
                AddSlab(part, new(0f, -size * 0.5f, 0f), new(size, size * 0.8f), new(size * 0.7f, size * 0.55f), size * 1.2f, shade, light);
            }
            else
            {
                AddFrustum(part, new(0f, -size * 0.6f, 0f), size * 0.55f, size * 0.5f, size * 2.2f, 5, shade, 0.3f);
                AddFrustum(part, new(0f, size * 1.6f, 0f), size * 0.5f, 0f, size * 0.7f, 5, light, 0.3f);
            }

            // Each piece leans out from the middle of the rock.
            var tilt = Matrix4x4.CreateRotationZ(-0.5f * reach / w) * Matrix4x4.CreateRotationY(-angle + MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(basePoint);
            AppendTransformed(m, part, tilt);
        }

        return m;
    }

    /// <summary>A trunk with two or three tiers of low-poly foliage, about 2.4 to 3.2 tall; the seed sets height and lean.</summary>
    private static MeshData TreeProp(int seed)
    {
        var m = new MeshData();
        var bark = Rgba.Own(112, 78, 54);
        var height = 2.4f + 0.8f * Hash01(seed, 1);
        var trunk = height * 0.42f;
        AddFrustum(m, Vector3.Zero, 0.17f, 0.11f, trunk, 7, bark);
        var tiers = 2 + (int)(Hash01(seed, 2) * 1.99f);
        var y = trunk * 0.75f;
        var radius = 0.95f + 0.25f * Hash01(seed, 3);
        for (var i = 0; i < tiers; i++)
        {
            var green = i % 2 == 0 ? new Rgba(225, 230, 225) : Rgba.White;
            var tierHeight = (height - trunk * 0.75f) / tiers * 1.35f;
            AddFrustum(m, new(0f, y, 0f), radius, i == tiers - 1 ? 0f : radius * 0.35f, tierHeight, 8, green, Hash01(seed, 10 + i));
            y += tierHeight * 0.62f;
            radius *= 0.72f;
        }

        return m;
    }

    /// <summary>A knee-high bush of pointed leaves around a small bud.</summary>
    private static MeshData PlantProp(int seed)
    {
        var m = new MeshData();
        var leaves = 5 + (int)(Hash01(seed, 1) * 3.99f);
        for (var i = 0; i < leaves; i++)
        {
            var angle = (i + Hash01(seed, 10 + i) * 0.5f) * MathF.Tau / leaves;
            var length = 0.45f + 0.25f * Hash01(seed, 20 + i);
            var part = new MeshData();
            var green = i % 2 == 0 ? new Rgba(220, 225, 220) : Rgba.White;
            AddSlab(part, Vector3.Zero, new(0.07f, 0.02f), new(0.01f, 0.01f), length, green);
            var place = Matrix4x4.CreateRotationZ(-0.55f - 0.4f * Hash01(seed, 30 + i)) * Matrix4x4.CreateRotationY(-angle);
            AppendTransformed(m, part, place);
        }

        AddIcosphere(m, new(0f, 0.18f, 0f), new(0.11f, 0.13f, 0.11f), 0, Rgba.Own(235, 196, 70), seed + 3);
        return m;
    }

    /// <summary>A small settler's house: a round hab with a dome roof, or a box with a slanted roof, each with a door and lit windows.</summary>
    private static MeshData DecoBuildingProp(int seed)
    {
        var m = new MeshData();
        var wall = Rgba.White;
        var roof = Rgba.Own(150, 92, 70);
        var window = Rgba.Own(255, 214, 120);
        var door = Rgba.Own(90, 80, 76);
        if (Hash01(seed, 1) < 0.5f)
        {
            AddFrustum(m, Vector3.Zero, 1.1f, 1.1f, 1.2f, 12, wall);
            var cap = new MeshData();
            AddIcosphere(cap, Vector3.Zero, new(1.15f, 0.75f, 1.15f), 1, roof, 0);
            // Keep the upper half only: the hab's roof.
            for (var i = 0; i < cap.Positions.Count; i += 3)
            {
                if (cap.Positions[i].Y + cap.Positions[i + 1].Y + cap.Positions[i + 2].Y < -0.01f) continue;
                m.AddTriangle(cap.Positions[i] + new Vector3(0f, 1.2f, 0f), cap.Positions[i + 1] + new Vector3(0f, 1.2f, 0f),
                    cap.Positions[i + 2] + new Vector3(0f, 1.2f, 0f), roof);
            }

            AddBox(m, new(0f, 0.45f, 1.08f), new(0.45f, 0.9f, 0.08f), door);
            AddBox(m, new(0.78f, 0.8f, 0.78f), new(0.3f, 0.25f, 0.3f), window);
            AddBox(m, new(-0.78f, 0.8f, 0.78f), new(0.3f, 0.25f, 0.3f), window);
        }
        else
        {
            AddBox(m, new(0f, 0.65f, 0f), new(2f, 1.3f, 1.6f), wall);
            AddSlab(m, new(0f, 1.3f, 0f), new(1.15f, 0.95f), new(1.15f, 0.1f), 0.7f, roof);
            AddBox(m, new(0.4f, 0.45f, 0.81f), new(0.45f, 0.9f, 0.04f), door);
            AddBox(m, new(-0.5f, 0.8f, 0.81f), new(0.4f, 0.32f, 0.04f), window);
            AddBox(m, new(0.6f, 1.55f, -0.3f), new(0.22f, 0.6f, 0.22f), Rgba.Own(120, 110, 104)); // chimney
        }

        return m;
    }
}
