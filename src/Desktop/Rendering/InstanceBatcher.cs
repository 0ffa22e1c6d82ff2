using System.Numerics;
using Domeworks.Engine;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Decides, object by object, whether a mesh can show this frame and groups the ones that do by what they
/// draw with: mesh, variant, program, colour and bend. Props of one kind share a few mesh variants, so a
/// planet's rocks, deposits, trees and plants come to a handful of instanced draws. An object out of view
/// is left out of its group, so culling stays per object.
/// </summary>
internal sealed class InstanceBatcher(MeshCache meshes)
{
    /// <summary>Mesh variants per prop kind: enough that neighbours differ, few enough to draw each kind in a few calls.</summary>
    public const int PropVariants = 3;

    /// <summary>The posed astronaut's bounds: 1.8 tall with arms that swing and lift.</summary>
    private static readonly Vector3 AstronautCenter = new(0f, 0.9f, 0f);

    private const float AstronautRadius = 1.2f;

    /// <summary>The posed creatures' bounds, their limbs and raised arms included.</summary>
    private static readonly Vector3 CrawlerCenter = new(0f, 0.45f, 0.1f);

    private const float CrawlerRadius = 1.1f;
    private static readonly Vector3 BruteCenter = new(0f, 1.2f, 0.1f);
    private const float BruteRadius = 1.7f;

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private ViewFrustum _frustum;
    private Vector3 _cameraGl;
    private float _curvature;

    /// <summary>This frame's groups, in the order their first object came.</summary>
    public IReadOnlyList<Batch> Active => _active;

    public void BeginFrame(ViewFrustum frustum, Vector3 cameraGl, float curvature)
    {
        _frustum = frustum;
        _cameraGl = cameraGl;
        _curvature = curvature;
        Clear();
    }

    /// <summary>The props' seeds fold onto their few variants; every other mesh keeps its own seed.</summary>
    public static int SeedOf(string mesh, int seed) => IsVariantProp(mesh) ? 1 + (int)((uint)seed % PropVariants) : seed;

    public static bool IsVariantProp(string mesh) => mesh is global::PropMeshes.Rock or global::PropMeshes.IronDeposit
        or global::PropMeshes.CobaltDeposit or global::PropMeshes.SiliconDeposit or global::PropMeshes.Tree or global::PropMeshes.Plant;

    public static int SeedOf(MeshRenderer r) => SeedOf(r.Mesh, r.MeshSeed);

    /// <summary>
    /// The key to draw: the sell building's two lids share one key, and the one on the right (its hinge at
    /// positive x) is the mirror image, so both reach inward from their hinges.
    /// </summary>
    public static string MeshKeyOf(MeshRenderer r) =>
        r.Mesh == BuildingMeshes.SellLid && r.Transform.LocalPosition.X > 0f ? ProceduralMeshes.SellLidMirrored : r.Mesh;

    /// <summary>Adds a copy to its group; false (and nothing added) when it is wholly out of view.</summary>
    public bool TryAdd(MeshRenderer r, bool unlit, RlColor color, Matrix4x4 model)
    {
        if (!InView(r)) return false;
        var key = new BatchKey(MeshKeyOf(r), SeedOf(r), unlit, Pack(color), r.Material.Transparent, r.Curved);
        if (!_batches.TryGetValue(key, out var batch))
        {
            if (_batches.Count > 512) _batches.Clear(); // a world that made that many kinds has moved on
            batch = new Batch(key, color);
            _batches[key] = batch;
        }

        if (batch.Count == 0) _active.Add(batch);
        batch.Add(r, model);
        return true;
    }

    public void Clear()
    {
        for (var i = 0; i < _active.Count; i++) _active[i].Clear();
        _active.Clear();
    }

    /// <summary>
    /// Whether the object's bounding sphere, moved and bent as its vertices will be, touches the view. The
    /// bend is taken at the centre, so the test is exact for small props and generous for big ones.
    /// </summary>
    public bool InView(MeshRenderer r)
    {
        Vector3 center;
        float radius;
        var m = r.Transform.LocalToWorld;
        if (r.Mesh == Meshes.Astronaut)
        {
            center = AstronautCenter;
            radius = AstronautRadius;
        }
        else if (ProceduralMeshes.IsCreature(r.Mesh))
        {
            var brute = ProceduralMeshes.CreatureKindOf(r.Mesh) == CreatureKind.Brute;
            center = brute ? BruteCenter : CrawlerCenter;
            radius = brute ? BruteRadius : CrawlerRadius;
        }
        else
        {
            var cached = meshes.Get(MeshKeyOf(r), SeedOf(r));
            center = cached.Center;
            radius = cached.Radius;
        }

        var world = Vector3.Transform(center, m);
        var scale = MathF.Sqrt(MathF.Max(
            m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
        var gl = GlSpace.ToGl(world);
        if (r.Curved)
        {
            var dx = gl.X - _cameraGl.X;
            var dz = gl.Z - _cameraGl.Z;
            gl.Y -= (dx * dx + dz * dz) * _curvature;
        }

        return _frustum.MayShow(gl, radius * scale);
    }

    private static uint Pack(RlColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
}

internal readonly record struct BatchKey(string Mesh, int Seed, bool Unlit, uint Color, bool Transparent, bool Curved);

/// <summary>This frame's copies of one kind; the arrays grow to the most ever seen and stay.</summary>
internal sealed class Batch(BatchKey key, RlColor color)
{
    public BatchKey Key { get; } = key;
    public RlColor Color { get; } = color;
    public bool Transparent => Key.Transparent;
    public int Count { get; private set; }
    public MeshRenderer[] Renderers { get; private set; } = new MeshRenderer[8];
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

    public void Add(MeshRenderer r, Matrix4x4 model)
    {
        if (Count == Renderers.Length)
        {
            var renderers = Renderers;
            var transforms = Transforms;
            Array.Resize(ref renderers, Count * 2);
            Array.Resize(ref transforms, Count * 2);
            Renderers = renderers;
            Transforms = transforms;
        }

        Renderers[Count] = r;
        Transforms[Count] = model;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(Renderers, 0, Count);
        Count = 0;
    }
}
