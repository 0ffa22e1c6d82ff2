/*
 * Compares ShapeMath.Overlaps with an independent answer. The randomised theory builds two shapes,
 * fills the first with sample points and measures how near they come to the second; rounds the
 * samples cannot settle are skipped. A separate fact places shapes a few hundredths either side of
 * contact, where sampling is too coarse to judge.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

/// <summary>The solid-vs-solid tests (box-box, box-cylinder, cylinder-cylinder) checked against sampling.</summary>
public sealed class ShapeMathTests
{
    /// <summary>
    /// Centres within 2 of the origin on each axis and half extents from 0.1 to 1.5 yield a mix of
    /// separate and overlapping pairs. Cylinders get random axes too, although Sample treats them
    /// as upright.
    /// </summary>
    private static WorldShape RandomShape(Random rng, ShapeKind kind)
    {
        var rotation = Quaternion.Normalize(new Quaternion(
            (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
        return new WorldShape
        {
            Kind = kind,
            Center = new Vector3(Next(rng, -2f, 2f), Next(rng, -2f, 2f), Next(rng, -2f, 2f)),
            Half = new Vector3(Next(rng, 0.1f, 1.5f), Next(rng, 0.1f, 1.5f), Next(rng, 0.1f, 1.5f)),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>Points spread over the solid <paramref name="s"/>, and the largest gap between neighbours.</summary>
    private static (List<Vector3> Points, float Spacing) Sample(in WorldShape s)
    {
        // Fourteen steps per axis make 2744 grid points for a box, fewer for a cylinder.
        const int n = 14;
        var points = new List<Vector3>(n * n * n);
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        for (var k = 0; k < n; k++)
        {
            // Maps the index onto -1..1 with both ends included, so the grid reaches the surface:
            // 0 gives -1 and 13 gives 1.
            var u = 2f * i / (n - 1) - 1f;
            var v = 2f * j / (n - 1) - 1f;
            var w = 2f * k / (n - 1) - 1f;
            if (s.Kind == ShapeKind.Box)
            {
                points.Add(s.Center + s.AxisX * (u * s.Half.X) + s.AxisY * (v * s.Half.Y) + s.AxisZ * (w * s.Half.Z));
            }
            else
            {
                // Drops grid points outside the round cross-section, such as the corner u = w = 1.
                // Half.X serves as the radius on both horizontal axes and Half.Y as half the
                // height.
                if (u * u + w * w > 1f) continue;
                points.Add(s.Center + new Vector3(u * s.Half.X, v * s.Half.Y, w * s.Half.X));
            }
        }

        var step = 2f / (n - 1);
        // This is the diagonal of one grid cell, with an extra radius step for cylinders because
        // points were dropped around the rim. For half extents of 1 the step is 2/13, giving about
        // 0.27 for a box and 0.42 for a cylinder. Too small a value would let the test claim
        // separation where a thin overlap slips between samples.
        var spacing = s.Kind == ShapeKind.Box
            ? step * new Vector3(s.Half.X, s.Half.Y, s.Half.Z).Length()
            : step * MathF.Sqrt(2f * s.Half.X * s.Half.X + s.Half.Y * s.Half.Y) + s.Half.X * step;
        return (points, spacing);
    }

    [Theory]
    [InlineData("Box", "Box")]
    [InlineData("Box", "Cylinder")]
    [InlineData("Cylinder", "Box")]
    [InlineData("Cylinder", "Cylinder")]
    public void Solid_overlap_agrees_with_sampling(string first, string second)
    {
        var kindA = Enum.Parse<ShapeKind>(first);
        var kindB = Enum.Parse<ShapeKind>(second);
        // The seed is fixed for each pair of kinds, so a failing round number can be reproduced.
        var rng = new Random(1234 + (int)kindA * 10 + (int)kindB);
        var decided = new int[2];
        for (var round = 0; round < 400; round++)
        {
            var a = RandomShape(rng, kindA);
            var b = RandomShape(rng, kindB);
            var (points, spacing) = Sample(a);
            var nearest = float.PositiveInfinity;
            // The distance is exactly 0 only if ClosestPoint hands back the sample itself, as it
            // must for a point inside b.
            foreach (var p in points) nearest = MathF.Min(nearest, Vector3.Distance(p, ShapeMath.ClosestPoint(b, p)));

            var overlaps = ShapeMath.Overlaps(a, b);
            // A sample inside b proves overlap; no sample within a spacing of b proves separation.
            if (nearest == 0f) Assert.True(overlaps, $"round {round}: sampled overlap missed");
            else if (nearest > spacing) Assert.False(overlaps, $"round {round}: separated by {nearest} but reported overlapping");
            else continue;
            // Rounds where the nearest sample is outside b but within one spacing have already
            // been skipped, so neither the tally nor the swapped-argument check below sees them.
            decided[overlaps ? 1 : 0]++;
            Assert.Equal(overlaps, ShapeMath.Overlaps(b, a));
        }

        // Both outcomes were really exercised.
        Assert.True(decided[0] > 50 && decided[1] > 50, $"apart {decided[0]}, overlapping {decided[1]}");
    }

    [Fact]
    public void Touching_and_just_apart_boxes_by_hand()
    {
        var unit = new WorldShape { Kind = ShapeKind.Box, Half = Vector3.One, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };
        var turned = unit;
        var q = MathX.YawRotation(45f);
        // A yaw leaves the Y axis alone, so only X and Z need turning.
        turned.AxisX = Vector3.Transform(Vector3.UnitX, q);
        turned.AxisZ = Vector3.Transform(Vector3.UnitZ, q);

        // A 45° box reaches sqrt(2) with its corner; an upright cylinder of radius 0.5 beside it.
        var cylinder = new WorldShape { Kind = ShapeKind.Cylinder, Half = new Vector3(0.5f, 1f, 0f) };
        // The cylinder's near side is at 1.4142 + 0.49 - 0.5 = 1.4042, just inside the corner at
        // 1.4142. The second position moves it to 1.4342, leaving a gap of 0.02.
        cylinder.Center = new Vector3(1.4142f + 0.49f, 0, 0);
        Assert.True(ShapeMath.Overlaps(turned, cylinder));
        cylinder.Center = new Vector3(1.4142f + 0.52f, 0, 0);
        Assert.False(ShapeMath.Overlaps(turned, cylinder));
        // Against the flat face at x = 1, the near side at 0.99 overlaps.
        Assert.True(ShapeMath.Overlaps(unit, cylinder with { Center = new Vector3(1.49f, 0, 0) }));
        // Horizontally this one is well inside, at 0.7, but its base is at 2.05 - 1 = 1.05, above
        // the box top at 1; height alone separates them.
        Assert.False(ShapeMath.Overlaps(unit, cylinder with { Center = new Vector3(1.2f, 2.05f, 0) }));

        var other = turned;
        // The corner of the turned box points at the unit box and lands at 0.99, then at 1.01 in
        // the next placement.
        other.Center = new Vector3(1f + 1.4142f - 0.01f, 0, 0);
        Assert.True(ShapeMath.Overlaps(unit, other));
        other.Center = new Vector3(1f + 1.4142f + 0.01f, 0, 0);
        Assert.False(ShapeMath.Overlaps(unit, other));
    }
}
