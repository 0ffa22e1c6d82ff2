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
}
