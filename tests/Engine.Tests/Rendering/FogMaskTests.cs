using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Engine.Tests.Rendering;

/// <summary>
/// The fog mask: circles clear exactly the cells whose centres they cover, only the rows that changed are
/// handed to the uploader (in runs), a repeated write hands over nothing, and the steady path allocates nothing.
/// </summary>
public sealed class FogMaskTests
{
    // 10 cells of 1 unit over x and z in -5..5.
    private static FogMask Mask() => new(radius: 5f, resolution: 10);

    private static List<(int First, int Count)> TakeRuns(FogMask mask)
    {
        var runs = new List<(int, int)>();
        var from = 0;
        while (mask.TakeDirtyRun(from, out var first, out var count))
        {
            runs.Add((first, count));
            from = first + count;
        }

        return runs;
    }

    [Fact]
    public void A_circle_clears_the_cells_it_covers_and_dirties_only_their_rows()
    {
        var mask = Mask();
        TakeRuns(mask);

        // Centred on the corner between cells 6 and 7 of both axes; radius 1.2 covers the four cells around it.
        mask.SetAlpha(new Vector3(2f, 0f, 2f), 1.2f, 0);

        for (var y = 0; y < 10; y++)
        {
            for (var x = 0; x < 10; x++)
            {
                var inside = x is 6 or 7 && y is 6 or 7;
                Assert.Equal(inside ? 0 : 255, mask[x, y]);
            }
        }

        Assert.Equal([(6, 2)], TakeRuns(mask));
        Assert.Equal(0, mask.DirtyRowCount);
        Assert.Equal(0, mask.AlphaAt(new Vector3(1.5f, 0f, 1.5f)));
        Assert.Equal(255, mask.AlphaAt(new Vector3(0.5f, 0f, 0.5f)));
    }

    [Fact]
    public void Writing_a_cleared_circle_again_changes_nothing_and_uploads_nothing()
    {
        var mask = Mask();
        mask.SetAlpha(Vector3.Zero, 2f, 0);
        TakeRuns(mask);
        var version = mask.Version;

        mask.SetAlpha(Vector3.Zero, 2f, 0);
        mask.SetAlpha(new Vector3(0.3f, 0f, 0f), 1f, 0);

        Assert.Equal(version, mask.Version);
        Assert.Empty(TakeRuns(mask));
    }

    [Fact]
    public void Two_distant_circles_give_two_runs_and_a_reset_gives_every_row()
    {
        var mask = Mask();
        TakeRuns(mask);
        mask.SetAlpha(new Vector3(0.5f, 0f, -4.5f), 0.4f, 0);
        mask.SetAlpha(new Vector3(0.5f, 0f, 4.5f), 0.4f, 0);
        Assert.Equal([(0, 1), (9, 1)], TakeRuns(mask));

        mask.Reset(255);
        Assert.Equal([(0, 10)], TakeRuns(mask));
        Assert.Equal(255, mask[5, 5]);
    }

    [Theory]
    [InlineData(100f, 0f, 3f)] // wholly outside
    [InlineData(4.9f, 4.9f, 3f)] // clipped at the corner
    [InlineData(0f, 0f, 0f)] // no radius
    [InlineData(float.NaN, 0f, 2f)]
    public void Circles_at_or_past_the_edge_are_clipped_safely(float x, float z, float radius)
    {
        var mask = Mask();
        mask.SetAlpha(new Vector3(x, 0f, z), radius, 0);
        var cleared = 0;
        foreach (var c in mask.Cells) cleared += c == 0 ? 1 : 0;
        Assert.True(cleared <= 9, $"{cleared} cells cleared");
    }

    [Fact]
    public void The_cleared_share_counts_the_planet_disc_only()
    {
        var mask = new FogMask(radius: 10f, resolution: 64);
        Assert.Equal(0f, mask.ClearedShare());

        // The corners outside the disc do not count: clearing everything reads 1.
        mask.Reset(0);
        Assert.Equal(1f, mask.ClearedShare());

        // A circle of half the planet's radius is a quarter of its area.
        mask.Reset(255);
        mask.SetAlpha(Vector3.Zero, 5f, 0);
        Assert.InRange(mask.ClearedShare(), 0.23f, 0.27f);
    }

    [Fact]
    public void The_renderer_clears_around_world_points_relative_to_its_object()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var obj = new SceneObject("fog");
        obj.Transform.Position = new Vector3(100f, 0f, 0f);
        var fog = obj.AddComponent(new FogRenderer { Radius = 5f, Resolution = 10 });
        world.Add(obj);
        Assert.Contains(fog, world.Render.FogRenderers);

        fog.SetAlpha(new Vector3(100f, 0f, 0f), 1f, 0);
        Assert.Equal(0, fog.AlphaAt(new Vector3(100.5f, 0f, 0.5f)));
        Assert.Equal(255, fog.AlphaAt(new Vector3(0.5f, 0f, 0.5f)));

        TakeRuns(fog.Mask);
        fog.PushMask();
        Assert.Equal(0, fog.Mask.DirtyRowCount);
        fog.PushMask(forceUpload: true);
        Assert.Equal(10, fog.Mask.DirtyRowCount);

        obj.SetActive(false);
        Assert.DoesNotContain(fog, world.Render.FogRenderers);
    }

    [Theory]
    // Walking (sub-cell and cell-sized steps), running, a teleport, standing still, and a walk off the edge.
    [InlineData(0.05f, 0)]
    [InlineData(0.6f, 0)]
    [InlineData(2.5f, 0)]
    [InlineData(0.6f, 60f)]
    [InlineData(0f, 0)]
    [InlineData(0.6f, -130f)]
    public void A_circle_moved_from_its_last_place_changes_what_a_full_circle_would(float step, float jumpAt)
    {
        // Half-unit cells, a ten-unit circle, as around the astronaut. One mask takes the moved circle, one the full one.
        var moved = new FogMask(radius: 40f, resolution: 160);
        var full = new FogMask(radius: 40f, resolution: 160);
        var random = new Random(5);
        var at = new Vector3(-20f, 0f, 3f);
        moved.SetAlpha(at, 10f, 0);
        full.SetAlpha(at, 10f, 0);
        for (var i = 0; i < 300; i++)
        {
            var heading = random.NextSingle() * MathF.Tau;
            var next = at + new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * step;
            if (i == 150 && jumpAt != 0f) next = new Vector3(jumpAt, 0f, -jumpAt * 0.3f);
            moved.SetAlphaMoved(at, next, 10f, 0);
            full.SetAlpha(next, 10f, 0);
            at = next;

            Assert.Equal(full.Version, moved.Version);
            Assert.Equal(TakeRuns(full), TakeRuns(moved));
        }

        Assert.True(full.Cells.SequenceEqual(moved.Cells));
        Assert.True(full.ClearedShare() > 0.05f || jumpAt < -100f);
    }

    [Fact]
    public void Clearing_a_moving_circle_and_taking_its_rows_allocates_nothing()
    {
        var mask = new FogMask(radius: 50f, resolution: 128);
        for (var i = 0; i < 10; i++) mask.SetAlpha(new Vector3(i, 0f, 0f), 10f, 0);
        while (mask.TakeDirtyRun(0, out _, out _)) { }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            mask.SetAlpha(new Vector3(-40f + i * 0.4f, 0f, i * 0.1f), 10f, 0);
            mask.SetAlphaMoved(new Vector3(-40f + i * 0.4f, 0f, i * 0.1f), new Vector3(-39.6f + i * 0.4f, 0f, i * 0.1f), 10f, 0);
            var from = 0;
            while (mask.TakeDirtyRun(from, out var first, out var count)) from = first + count;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    [Fact]
    public void The_clear_radius_reaches_the_nearest_fogged_cell_and_follows_later_changes()
    {
        var mask = Mask();
        Assert.Equal(0f, mask.ClearRadius());

        // Radius 3 clears the cells whose centres lie within 3; the nearest one left is (7, 7), whose corner
        // nearest the centre is at (2, 2).
        mask.SetAlpha(Vector3.Zero, 3f, 0);
        Assert.Equal(MathF.Sqrt(8f), mask.ClearRadius(), 4);
        for (var a = 0; a < 64; a++)
        {
            var angle = a * MathF.Tau / 64f;
            var inside = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (mask.ClearRadius() - 0.01f);
            Assert.Equal(0, mask.AlphaAt(inside));
        }

        // Fog coming back near the centre pulls the radius in at once.
        mask.SetAlpha(new Vector3(1.5f, 0f, 0.5f), 0.2f, 128);
        Assert.Equal(1f, mask.ClearRadius(), 4);

        mask.Reset(0);
        Assert.True(float.IsPositiveInfinity(mask.ClearRadius()));
    }
}
