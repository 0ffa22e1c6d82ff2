using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>Pick-up items and the bag; each fits the unit cube, since the templates give the real size.</summary>
    public static IReadOnlyList<string> ItemKeys { get; } =
    [
        global::ItemMeshes.Oxygen, global::ItemMeshes.Iron, global::ItemMeshes.Cobalt, global::ItemMeshes.Silicon,
        global::ItemMeshes.Carbon, global::ItemMeshes.Money, global::ItemMeshes.Bag,
    ];

    private static MeshData? BuildItem(string key, int seed) => key switch
    {
        global::ItemMeshes.Oxygen => OxygenBubble(),
        global::ItemMeshes.Iron => Ingot(),
        global::ItemMeshes.Cobalt => Gem(),
        global::ItemMeshes.Silicon => CrystalCluster(seed),
        global::ItemMeshes.Carbon => Lump(seed),
        global::ItemMeshes.Money => Bill(),
        global::ItemMeshes.Bag => Bag(),
        _ => null,
    };

    /// <summary>
    /// A round bubble (the material makes it translucent, with a rim). Once subdivided, so its outline reads
    /// round rather than as a faceted pebble; hundreds of them still cost little, drawn in one go.
    /// </summary>
    private static MeshData OxygenBubble()
    {
        var m = new MeshData();
        AddSmoothSphere(m, Vector3.Zero, 0.5f, 1, Rgba.White);
        return m;
    }

    /// <summary>A bar narrower on top, the top face lighter so it reads as metal.</summary>
    private static MeshData Ingot()
    {
        var m = new MeshData();
        AddSlab(m, new(0f, -0.5f, 0f), new(0.5f, 0.5f), new(0.38f, 0.34f), 1f, new Rgba(205, 205, 210), new Rgba(255, 255, 255));
        return m;
    }

    /// <summary>A six-sided cut stone: a short crown, a long point below, facets of two shades.</summary>
    private static MeshData Gem()
    {
        var m = new MeshData();
        const int sides = 6;
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        var inside = Vector3.Zero;
        for (var s = 0; s < sides; s++)
        {
            var a0 = s * MathF.Tau / sides;
            var a1 = (s + 1) * MathF.Tau / sides;
            var shade = s % 2 == 0 ? Rgba.White : new Rgba(200, 210, 235);
            var g0 = new Vector3(0f, 0.12f, 0f) + Polar(0.5f, a0);
            var g1 = new Vector3(0f, 0.12f, 0f) + Polar(0.5f, a1);
            var c0 = new Vector3(0f, 0.38f, 0f) + Polar(0.3f, a0 + 0.2f);
            var c1 = new Vector3(0f, 0.38f, 0f) + Polar(0.3f, a1 + 0.2f);
            Outward(m, g0, g1, c1, inside, shade);
            Outward(m, g0, c1, c0, inside, shade);
            Outward(m, top, c0, c1, inside, Rgba.White);
            Outward(m, bottom, g1, g0, inside, s % 2 == 0 ? new Rgba(180, 190, 220) : new Rgba(225, 230, 245));
        }

        return m;
    }

    /// <summary>Three square prisms with pointed tips, leaning apart from a shared base.</summary>
    private static MeshData CrystalCluster(int seed)
    {
        var m = new MeshData();
        ReadOnlySpan<float> lean = [0f, 0.45f, -0.4f];
        ReadOnlySpan<float> height = [0.8f, 0.55f, 0.5f];
        ReadOnlySpan<float> turn = [0f, 2.1f, 4.2f];
        for (var i = 0; i < 3; i++)
        {
            var part = new MeshData();
            var h = height[i] * (0.9f + 0.2f * Hash01(seed, i));
            var shade = i == 0 ? Rgba.White : new Rgba(215, 205, 240);
            AddFrustum(part, Vector3.Zero, 0.14f, 0.14f, h, 4, shade, 0.4f);
            AddFrustum(part, new Vector3(0f, h, 0f), 0.14f, 0f, 0.16f, 4, Rgba.White, 0.4f);
            var place = Matrix4x4.CreateRotationZ(lean[i] * 0.6f) * Matrix4x4.CreateRotationY(turn[i])
                * Matrix4x4.CreateTranslation(i == 0 ? 0f : MathF.Cos(turn[i]) * 0.12f, -0.5f, i == 0 ? 0f : MathF.Sin(turn[i]) * 0.12f);
            AppendTransformed(m, part, place);
        }

        AddFrustum(m, new Vector3(0f, -0.5f, 0f), 0.26f, 0.2f, 0.1f, 7, new Rgba(170, 160, 190));
        return m;
    }

    /// <summary>A rough, squat lump with a few lighter faces.</summary>
    private static MeshData Lump(int seed)
    {
        var m = new MeshData();
        AddIcosphere(m, Vector3.Zero, new Vector3(0.5f, 0.42f, 0.48f), 1, new Rgba(235, 235, 235), seed * 31 + 11);
        AddIcosphere(m, new(0.2f, 0.2f, 0.1f), new(0.16f, 0.12f, 0.14f), 0, Rgba.White, seed * 31 + 12);
        return m;
    }

    /// <summary>A flat bill: a pale border band around a darker middle, and a round seal on both faces.</summary>
    private static MeshData Bill()
    {
        var m = new MeshData();
        AddBox(m, Vector3.Zero, Vector3.One, new Rgba(235, 250, 235));
        var seal = new Rgba(150, 190, 150);
        AddBox(m, new(0f, 0.5f, 0f), new(0.62f, 0.08f, 0.7f), new Rgba(200, 225, 200));
        AddFrustum(m, new(0f, 0.52f, 0f), 0.2f, 0.2f, 0.06f, 10, seal);
        AddBox(m, new(0f, -0.5f, 0f), new(0.62f, 0.08f, 0.7f), new Rgba(200, 225, 200));
        return m;
    }

    /// <summary>A sack worn on the back: body, a flap over the top, two straps towards the wearer (+Z).</summary>
    private static MeshData Bag()
    {
        var m = new MeshData();
        AddBox(m, Vector3.Zero, new(0.36f, 0.42f, 0.2f), Rgba.White);
        AddSlab(m, new(0f, 0.14f, -0.005f), new(0.19f, 0.11f), new(0.17f, 0.08f), 0.1f, new Rgba(215, 215, 215));
        AddBox(m, new(0f, -0.06f, -0.105f), new(0.2f, 0.14f, 0.04f), new Rgba(225, 225, 225)); // pocket
        AddBox(m, new(-0.11f, 0.02f, 0.105f), new(0.05f, 0.4f, 0.02f), new Rgba(150, 150, 150));
        AddBox(m, new(0.11f, 0.02f, 0.105f), new(0.05f, 0.4f, 0.02f), new Rgba(150, 150, 150));
        return m;
    }
}
