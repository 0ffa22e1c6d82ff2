/*
 * Checks how mesh renderers are sorted into groups that can be drawn together, without a GPU. The
 * constructor starts a frame with a fixed camera; each test then creates props in `_world`, passes
 * them through `Add` and reads the groups from `_batcher.Active`. A group is keyed by mesh, seed
 * and packed colour, and props have their many seeds folded onto a few variants. Copies outside
 * the view are refused when they are added.
 */
using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;

using EngineColor = Domeworks.Engine.Color;

namespace Domeworks.Desktop.Tests;

public sealed class InstanceBatcherTests : IDisposable
{
    private static readonly Raylib_cs.Color Brown = new(115, 92, 82, 255);
    private static readonly Raylib_cs.Color Grey = new(150, 160, 170, 255);

    /// <summary>
    /// Field initialisers run before the constructor body, which already needs this world's log.
    /// </summary>
    private readonly World _world = new(new WorldOptions());
    private readonly InstanceBatcher _batcher;

    public InstanceBatcherTests()
    {
        // Bounds come from the generated meshes; nothing goes to a GPU.
        _batcher = new InstanceBatcher(new MeshCache(_world.Log, _ => default(Raylib_cs.Mesh)));
        // The follow camera: up and behind the origin, looking at it (GL space).
        var camera = new Vector3(0f, 14f, -10f);
        // `BeginFrame` must come before any add, as it supplies the view that copies are tested
        // against. The positions in the tests are chosen for this camera.
        _batcher.BeginFrame(ViewFrustum.Of(camera, Vector3.Zero, Vector3.UnitY, 50f, 16f / 9f, 0.3f, 1000f), camera, 0f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each prop gets a material object of its own, so props can share a group only if grouping
    /// does not go by material instance.
    /// </summary>
    private MeshRenderer Prop(string mesh, int seed, Vector3 at)
    {
        var obj = new SceneObject(mesh);
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent(new MeshRenderer { Mesh = mesh, MeshSeed = seed, Material = new Material { Color = new EngineColor(0.45f, 0.36f, 0.32f) } });
        _world.Add(obj);
        return r;
    }

    /// <summary>
    /// Returns false when the copy was left out of view. The colour is the one passed in, not the
    /// material's.
    /// </summary>
    private bool Add(MeshRenderer r, Raylib_cs.Color color) => _batcher.TryAdd(r, unlit: false, color, GlSpace.ModelMatrix(r.Transform.LocalToWorld));

    [Fact]
    public void Props_of_a_kind_fold_onto_a_few_variants_and_other_meshes_keep_their_seed()
    {
        // Places the rocks on an 8 by 5 grid, x from -4 to 3 and z from -2 to 2, all in view. The
        // seeds run from 0 to 308841, far beyond the number of variants.
        for (var seed = 0; seed < 40; seed++) Assert.True(Add(Prop(PropMeshes.Rock, seed * 7919, new Vector3(seed % 8 - 4f, 0f, seed / 8 - 2f)), Brown));
        for (var seed = 0; seed < 10; seed++) Add(Prop(PropMeshes.Tree, seed, new Vector3(seed - 5f, 0f, 3f)), Brown);
        Add(Prop(PropMeshes.Rock, 5, new Vector3(1f, 0f, 1f)), Grey); // another planet's colour draws apart
        Add(Prop(Meshes.Sphere, 11, Vector3.Zero), Brown);
        Add(Prop(Meshes.Sphere, 12, Vector3.Zero), Brown);

        var rocks = _batcher.Active.Where(b => b.Key.Mesh == PropMeshes.Rock && b.Key.Color == Pack(Brown)).ToList();
        Assert.Equal(InstanceBatcher.PropVariants, rocks.Count);
        // The group sizes add up to 40, so folding loses no rock.
        Assert.Equal(40, rocks.Sum(b => b.Count));
        // The key holds the variant number, counted from 1, and not the prop's own seed.
        Assert.All(rocks, b => Assert.InRange(b.Key.Seed, 1, InstanceBatcher.PropVariants));
        Assert.Equal(InstanceBatcher.PropVariants, _batcher.Active.Count(b => b.Key.Mesh == PropMeshes.Tree));
        Assert.Single(_batcher.Active, b => b.Key.Mesh == PropMeshes.Rock && b.Key.Color == Pack(Grey));
        // Spheres are not props, so seeds 11 and 12 stay as two separate groups.
        Assert.Equal([11, 12], _batcher.Active.Where(b => b.Key.Mesh == Meshes.Sphere).Select(b => b.Key.Seed).Order());
        // The same seed always draws the same variant.
        Assert.Equal(InstanceBatcher.SeedOf(PropMeshes.Rock, 123456), InstanceBatcher.SeedOf(PropMeshes.Rock, 123456));
    }

    [Fact]
    public void Copies_out_of_view_are_left_out_one_by_one()
    {
        var seen = Prop(PropMeshes.Rock, 1, new Vector3(0f, 0f, 0f));
        var behind = Prop(PropMeshes.Rock, 1, new Vector3(0f, 0f, -40f)); // same variant, behind the camera
        var aside = Prop(PropMeshes.Rock, 1, new Vector3(90f, 0f, 0f));
        var alsoSeen = Prop(PropMeshes.Rock, 1, new Vector3(2f, 0f, 4f));

        Assert.True(Add(seen, Brown));
        Assert.False(Add(behind, Brown));
        Assert.False(Add(aside, Brown));
        Assert.True(Add(alsoSeen, Brown));

        var batch = Assert.Single(_batcher.Active);
        // Only the first `Count` entries are compared. The refused copies leave no hole between
        // the two accepted ones, and the order of adding is kept.
        Assert.Equal([seen, alsoSeen], batch.Renderers.Take(batch.Count));
    }

    [Fact]
    public void A_new_frame_starts_with_no_groups()
    {
        Add(Prop(PropMeshes.Plant, 3, Vector3.Zero), Brown);
        _batcher.Clear();
        Assert.Empty(_batcher.Active);
        Add(Prop(PropMeshes.Plant, 3, Vector3.Zero), Brown);
        // The count is 1 and not 2: the copy added before `Clear` is no longer in the group.
        Assert.Equal(1, Assert.Single(_batcher.Active).Count);
    }

    /// <summary>
    /// Must match the packing in the batch key: red in the top byte, alpha in the lowest, so
    /// `Brown` becomes 0x735C52FF. For `Grey`, red is above 127 and the shifted int turns negative,
    /// but the cast to `uint` keeps its bits.
    /// </summary>
    private static uint Pack(Raylib_cs.Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
}
