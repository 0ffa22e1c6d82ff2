using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>Surface effects with a mesh of their own.</summary>
    public static IReadOnlyList<string> SurfaceKeys { get; } = [global::GrassMeshes.Patch];

    private static MeshData? BuildSurface(string key, int seed) => key == global::GrassMeshes.Patch ? GrassPatch(seed) : null;

    /// <summary>
    /// Blades scattered over a disc of radius 1 (the patch scales it), denser toward the middle, each a thin
    /// two-sided spike 0.3 to 0.6 tall, dark at the root and light at the tip. Normals lean up, so the patch
    /// lights as one soft surface rather than as many flickering faces.
    /// </summary>
    private static MeshData GrassPatch(int seed)
    {
        var m = new MeshData();
        const int blades = 170;
        var root = new Rgba(150, 165, 140);
        var tip = new Rgba(255, 255, 235);
        for (var i = 0; i < blades; i++)
        {
            var r = MathF.Sqrt(Hash01(seed, i * 5)) * 0.97f;
            var angle = Hash01(seed, i * 5 + 1) * MathF.Tau;
            var at = Polar(r, angle);
            var height = 0.3f + 0.3f * Hash01(seed, i * 5 + 2) * (1f - 0.4f * r);
            var facing = Hash01(seed, i * 5 + 3) * MathF.Tau;
            var lean = Polar(0.06f + 0.08f * Hash01(seed, i * 5 + 4), facing + 1.3f);
            var side = Polar(0.035f, facing);
            var a = at - side;
            var b = at + side;
            var top = at + lean + new Vector3(0f, height, 0f);
            var normal = Vector3.Normalize(new Vector3(side.Z, 2.5f, -side.X));
            m.AddSmoothTriangle(a, b, top, normal, normal, normal, root);
            m.AddSmoothTriangle(b, a, top, normal, normal, normal, root);
            // The tip's colour: the last vertex of each of the two triangles.
            var n = m.Colors.Count;
            m.Colors[n - 1] = tip;
            m.Colors[n - 4] = tip;
        }

        return m;
    }
}
