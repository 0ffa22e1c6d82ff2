using System.Numerics;
using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

/// <summary>
/// The fog layer leaves out the triangles of its top that have nothing to show: no point of a left-out
/// triangle could read fog the way the fragment pass reads it, the near side of the clear heart is cut
/// deeper than the far side, and fog everywhere or nowhere keeps all or none.
/// </summary>
public sealed class FogCutTests
{
    private const float Reach = 40f, Depth = 3f, Cell = 0.6f;

    private static readonly MeshData Disc = ProceduralMeshes.Disc(64, 24);

    private static FogCut Cut() => new(Disc.Positions, MeshCache.Weld(Disc).Indices!);

    private static HashSet<int> Drawn(FogCut cut, float clear, Vector2 camera, float height)
    {
        var into = new ushort[cut.TriangleCount * 3];
        var count = cut.Select(clear, Reach, Depth, Cell, camera, height, into);
        var indices = MeshCache.Weld(Disc).Indices!;
        // Back from indices to triangles: each triangle's three indices in the full list are unique as a run.
        var byRun = new Dictionary<(ushort, ushort, ushort), int>();
        for (var t = 0; t < cut.TriangleCount; t++) byRun[(indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2])] = t;
        var drawn = new HashSet<int>();
        for (var i = 0; i < count; i += 3) drawn.Add(byRun[(into[i], into[i + 1], into[i + 2])]);
        return drawn;
    }

    [Theory]
    [InlineData(22.7f, 16f, 11f)]
    [InlineData(22.7f, 5f, 40f)]
    [InlineData(30f, 45f, 4f)]
    [InlineData(12f, 0f, 15f)]
    [InlineData(30f, 10f, 0.005f)]
    public void No_point_of_a_left_out_triangle_could_read_fog(float clear, float cameraDistance, float height)
    {
        var cut = Cut();
        var camera = new Vector2(cameraDistance, 0f);
        var drawn = Drawn(cut, clear, camera, height);
        Assert.NotEmpty(drawn);
        var skipped = 0;
        for (var t = 0; t < cut.TriangleCount; t++)
        {
            if (drawn.Contains(t)) continue;
            skipped++;
            var a = Flat(Disc.Positions[t * 3]) * Reach;
            var b = Flat(Disc.Positions[t * 3 + 1]) * Reach;
            var c = Flat(Disc.Positions[t * 3 + 2]) * Reach;
            for (var u = 0; u <= 4; u++)
            {
                for (var v = 0; u + v <= 4; v++)
                {
                    var p = a + (b - a) * (u / 4f) + (c - a) * (v / 4f);
                    // The fragment pass's read down the view ray from the layer's top, and the worst wobble and filter reach on top.
                    var ray = new Vector3(p.X - camera.X, -height, p.Y - camera.Y);
                    var flat = new Vector2(ray.X, ray.Z);
                    var through = flat / MathF.Max(-ray.Y, 0.3f * flat.Length()) * Depth;
                    var deepest = (p + through).Length() + FogCut.WobbleReach + FogCut.CellReach * Cell;
                    Assert.True(deepest <= clear + 1e-3f, $"triangle {t}: a point at {p} reads {deepest} out, past {clear}");
                }
            }
        }

        Assert.True(skipped > 0, "a clear heart this size leaves triangles out");
    }

    [Fact]
    public void The_near_side_of_the_clear_heart_is_cut_deeper_than_the_far_side()
    {
        var cut = Cut();
        var drawn = Drawn(cut, 22.7f, new Vector2(16f, 0f), 11f);
        // The innermost triangle still drawn in a narrow wedge toward the camera and in one away from it.
        float near = float.MaxValue, far = float.MaxValue;
        foreach (var t in drawn)
        {
            var m = (Flat(Disc.Positions[t * 3]) + Flat(Disc.Positions[t * 3 + 1]) + Flat(Disc.Positions[t * 3 + 2])) / 3f * Reach;
            if (MathF.Abs(m.Y) > 0.3f * MathF.Abs(m.X)) continue;
            if (m.X > 0f) near = MathF.Min(near, m.Length());
            else far = MathF.Min(far, m.Length());
        }

        Assert.True(near > far + 4f, $"drawn from {near} toward the camera, from {far} away from it");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void Fog_everywhere_keeps_every_triangle_and_no_fog_keeps_none(float clear, bool all)
    {
        var cut = Cut();
        Assert.Equal(all ? cut.TriangleCount : 0, Drawn(cut, clear, new Vector2(10f, 0f), 12f).Count);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
