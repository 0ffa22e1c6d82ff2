using System.Numerics;
using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

/// <summary>
/// The fog layer is drawn as a ring round the clear heart: the first triangles of the rim-first disc are
/// exactly its outer rings, and the ring starts far enough out that no fragment dropped could read fog.
/// </summary>
public sealed class FogRingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_first_triangles_of_a_rim_first_disc_are_its_rings_from_the_given_one_out(int firstRing)
    {
        const int segments = 8, rings = 6;
        var disc = ProceduralMeshes.Disc(segments, rings, rimFirst: true);
        Assert.Equal(ProceduralMeshes.Disc(segments, rings).TriangleCount, disc.TriangleCount);
        Assert.Equal(disc.TriangleCount, ProceduralMeshes.OuterRingsTriangles(segments, rings, 0));

        var drawn = ProceduralMeshes.OuterRingsTriangles(segments, rings, firstRing);
        var inner = (float)firstRing / rings;
        for (var t = 0; t < disc.TriangleCount; t++)
        {
            var nearest = float.MaxValue;
            for (var k = 0; k < 3; k++) nearest = MathF.Min(nearest, Flat(disc.Positions[t * 3 + k]).Length());
            if (t < drawn) Assert.True(nearest >= inner - 1e-4f, $"triangle {t} reaches in to {nearest}");
            else Assert.True(nearest < inner - 1e-4f, $"triangle {t} left out at {nearest}");
        }
    }

    [Theory]
    // Fog everywhere, or a clear heart smaller than what a fragment may read past: the whole disc.
    [InlineData(0f, 10f, 20f, 0)]
    [InlineData(3f, 10f, 20f, 0)]
    // A clear heart of 30 on a layer reaching 40, depth 1.5, cells of 0.6: 30 - 1.7 - 0.9 = 27.4 readable.
    // Seen from straight above at 15: (27.4 - 0) / 1.1 = 24.9 → ring 14.
    [InlineData(30f, 0f, 15f, 14)]
    // Without a height to go by, grazing reads reach 5: 22.4 → ring 13; far and low the same bound holds.
    [InlineData(30f, 10f, 0f, 13)]
    [InlineData(30f, 60f, 5f, 13)]
    // No fog left: only the rim's ring stays, which costs almost nothing.
    [InlineData(float.PositiveInfinity, 10f, 20f, 23)]
    public void The_ring_starts_inside_the_clear_heart_by_the_reach_of_a_fragment(float clearRadius, float cameraDistance, float cameraHeight, int expected)
    {
        Assert.Equal(expected, FogPass.FirstRing(clearRadius, reach: 40f, depth: 1.5f, cellSize: 0.6f, cameraDistance, cameraHeight));
    }

    [Theory]
    [InlineData(30f, 0f, 15f)]
    [InlineData(30f, 25f, 18f)]
    [InlineData(22f, 15f, 25f)]
    [InlineData(22f, 40f, 6f)]
    [InlineData(35f, 80f, 2f)]
    public void No_fragment_left_out_could_read_fog(float clearRadius, float cameraDistance, float cameraHeight)
    {
        const float reach = 40f, depth = 3f, cell = 0.6f;
        var inner = (float)FogPass.FirstRing(clearRadius, reach, depth, cell, cameraDistance, cameraHeight) / FogPass.Rings * reach;
        var camera = new Vector3(cameraDistance, cameraHeight, 0f);
        for (var a = 0; a < 360; a++)
        {
            for (var f = 0; f <= 4; f++)
            {
                // Points inside the cut, the top of the layer at height 0; the shader's read down the view ray.
                var angle = a * MathF.PI / 180f;
                var p = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (inner * f / 4f);
                var ray = p - camera;
                var flat = new Vector2(ray.X, ray.Z);
                var through = flat / MathF.Max(-ray.Y, 0.3f * flat.Length()) * depth;
                // The worst wobble points the same way; bilinear reads and the middle's taps reach 1.5 cells.
                var deepest = (Flat(p) + through).Length() + 1.7f + 1.5f * cell;
                Assert.True(deepest <= clearRadius + 1e-3f, $"a point at {Flat(p)} reads {deepest} out, past {clearRadius}");
            }
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
