using System.Numerics;
using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

/// <summary>
/// The grass patch: blades stay inside the patch's unit disc (the trigger's radius once scaled) and no taller
/// than the height the grass pass bends over, so a blade's tip never pokes out of the patch or stands stiff.
/// </summary>
public sealed class GrassMeshTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(int.MaxValue)]
    public void Blades_stand_inside_the_patch_and_below_the_bend_height(int seed)
    {
        var mesh = ProceduralMeshes.Build(GrassMeshes.Patch, seed);
        Assert.True(mesh.TriangleCount > 100);
        var tips = 0;
        foreach (var p in mesh.Positions)
        {
            Assert.True(new Vector2(p.X, p.Z).Length() <= 1.1f, $"a blade at {p} leaves the patch");
            Assert.InRange(p.Y, 0f, 0.6f);
            if (p.Y > 0.2f) tips++;
        }

        // One tip per triangle: every blade rises from the ground.
        Assert.Equal(mesh.TriangleCount, tips);
        Assert.NotEqual(mesh.Positions, ProceduralMeshes.Build(GrassMeshes.Patch, seed ^ 1).Positions);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void The_sparse_patch_keeps_the_dense_scatter_and_about_its_cover(int seed)
    {
        var dense = ProceduralMeshes.Build(GrassMeshes.Patch, seed);
        var sparse = ProceduralMeshes.Build(ProceduralMeshes.SparseGrassPatch, seed);
        Assert.InRange(sparse.TriangleCount, dense.TriangleCount / 2, dense.TriangleCount * 3 / 4);
        // Same blades, so switching renderer never moves the grass: every sparse tip is a dense one.
        var tips = new HashSet<Vector3>();
        foreach (var p in dense.Positions) if (p.Y > 0.2f) tips.Add(p);
        foreach (var p in sparse.Positions) if (p.Y > 0.2f) Assert.Contains(p, tips);
        // Wider blades make up for the missing ones: the patch covers at least most of the dense one's side-on area.
        Assert.True(SideArea(sparse) >= 0.8f * SideArea(dense), $"sparse {SideArea(sparse)} against dense {SideArea(dense)}");
    }

    private static float SideArea(MeshData mesh)
    {
        var area = 0f;
        for (var i = 0; i + 2 < mesh.Positions.Count; i += 3)
        {
            area += Vector3.Cross(mesh.Positions[i + 1] - mesh.Positions[i], mesh.Positions[i + 2] - mesh.Positions[i]).Length() * 0.5f;
        }

        return area;
    }
}
