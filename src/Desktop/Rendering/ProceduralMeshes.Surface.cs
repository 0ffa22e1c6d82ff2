using System.Numerics;

namespace Domeworks.Desktop.Rendering;

public static partial class ProceduralMeshes
{
    /// <summary>Surface effects with a mesh of their own.</summary>
    public static IReadOnlyList<string> SurfaceKeys { get; } = [global::GrassMeshes.Patch, SparseGrassPatch];

    /// <summary>
    /// The patch for software renderers, where every thin triangle costs: the first blades of the same
    /// scatter, a little wider, so the patch covers about as much ground and still reads as grass.
    /// </summary>
    public const string SparseGrassPatch = "grass-patch-sparse";

    private const int GrassBlades = 170;
    private const int SparseGrassBlades = 110;
    private const float BladeHalfWidth = 0.035f;

    private static MeshData? BuildSurface(string key, int seed) => key switch
    {
        global::GrassMeshes.Patch => GrassPatch(seed, GrassBlades, BladeHalfWidth),
        SparseGrassPatch => GrassPatch(seed, SparseGrassBlades, BladeHalfWidth * 1.35f),
        _ => null,
    };

    /// <summary>
    /// Blades scattered over a disc of radius 1 (the patch scales it), denser toward the middle, each a thin
    /// spike 0.3 to 0.6 tall, dark at the root and light at the tip. One triangle a blade: the grass pass
    /// draws both faces. Normals lean up, so the patch lights as one soft surface rather than as many
    /// flickering faces, the same from either side.
    /// </summary>
    private static MeshData GrassPatch(int seed, int blades, float halfWidth)
    {
        var m = new MeshData();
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
            var side = Polar(halfWidth, facing);
            var a = at - side;
            var b = at + side;
            var top = at + lean + new Vector3(0f, height, 0f);
            var normal = Vector3.Normalize(new Vector3(side.Z, 2.5f, -side.X));
            m.AddSmoothTriangle(a, b, top, normal, normal, normal, root);
            m.Colors[^1] = tip;
        }

        return m;
    }
}
