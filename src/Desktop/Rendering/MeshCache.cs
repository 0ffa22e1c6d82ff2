using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>A mesh on the GPU with the sphere round it in its own space (for skipping it when out of view).</summary>
internal readonly record struct CachedMesh(Mesh Mesh, Vector3 Center, float Radius);

/// <summary>Generated meshes on the GPU, one per (mesh key, seed), built the first time they are drawn.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<(string Key, int Seed), CachedMesh> _meshes = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly Mesh?[] _astronautParts = new Mesh?[ProceduralMeshes.AstronautPartCount];
    private readonly Dictionary<(string Key, int Part), Mesh> _figureParts = new();
    private readonly ILog _log;
    private readonly Func<MeshData, Mesh> _upload;

    /// <param name="upload">Hands a generated mesh to the GPU; tests pass one that does not need a window.</param>
    public MeshCache(ILog log, Func<MeshData, Mesh>? upload = null)
    {
        _log = log;
        _upload = upload ?? Upload;
    }

    public int Count => _meshes.Count;

    /// <summary>Which corner of each stored triangle goes first, second and third into raylib's buffer.</summary>
    internal static ReadOnlySpan<int> UploadOrder => [0, 2, 1];

    public CachedMesh Get(string key, int seed)
    {
        if (_meshes.TryGetValue((key, seed), out var cached)) return cached;
        if (!ProceduralMeshes.IsKnown(key) && _reportedUnknown.Add(key))
        {
            _log.Write(LogLevel.Warning, $"No mesh is made for the key '{key}'; it is drawn as a small magenta cube.");
        }

        var data = ProceduralMeshes.Build(key, seed);
        var (min, max) = data.Bounds();
        cached = new CachedMesh(_upload(data), (min + max) * 0.5f, (max - min).Length() * 0.5f);
        _meshes[(key, seed)] = cached;
        return cached;
    }

    /// <summary>One part of the posed astronaut.</summary>
    public Mesh GetPart(AstronautPart part)
    {
        var i = (int)part;
        if (_astronautParts[i] is { } mesh) return mesh;
        mesh = _upload(ProceduralMeshes.AstronautPartMesh(part));
        _astronautParts[i] = mesh;
        return mesh;
    }

    /// <summary>One part of a figure drawn in a pose (a citizen, a rover, a grazer).</summary>
    public Mesh GetFigurePart(string key, int part)
    {
        if (_figureParts.TryGetValue((key, part), out var mesh)) return mesh;
        mesh = _upload(ProceduralMeshes.FigurePartMesh(key, part));
        _figureParts[(key, part)] = mesh;
        return mesh;
    }

    /// <summary>
    /// Copies the triangles into raylib's buffers. Each triangle goes in with its last two corners swapped:
    /// the mirror into GL space turns it over, and this turns it back to face outwards. Corners that agree in
    /// everything are stored once and indexed, so smooth surfaces (the ground, the dome) shade each vertex once.
    /// </summary>
    public static Mesh Upload(MeshData data)
    {
        var (sources, indices) = Weld(data);
        var mesh = new Mesh { VertexCount = sources.Length, TriangleCount = data.Positions.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var uv = data.TexCoords.Count == data.Positions.Count;
        if (uv) mesh.AllocTexCoords();
        for (var v = 0; v < sources.Length; v++) Put(ref mesh, data, sources[v], v, uv);
        if (indices is not null)
        {
            mesh.AllocIndices();
            for (var i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The distinct corners (as indices into the mesh's lists) and, per corner in upload order, which one it
    /// is. Indices are 16-bit, so a mesh with more distinct corners than that goes in unindexed (null).
    /// </summary>
    internal static (int[] Sources, ushort[]? Indices) Weld(MeshData data)
    {
        var count = data.Positions.Count;
        var uv = data.TexCoords.Count == count;
        var order = UploadOrder;
        var seen = new Dictionary<(Vector3, Vector3, Rgba, Vector2), int>(count);
        var sources = new List<int>(count);
        var indices = new ushort[count];
        for (var t = 0; t < count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var from = t + order[k];
                var key = (data.Positions[from], data.Normals[from], data.Colors[from], uv ? data.TexCoords[from] : Vector2.Zero);
                if (!seen.TryGetValue(key, out var index))
                {
                    index = sources.Count;
                    if (index > ushort.MaxValue) return (Unwelded(count), null);
                    seen[key] = index;
                    sources.Add(from);
                }

                indices[t + k] = (ushort)index;
            }
        }

        return (sources.ToArray(), indices);
    }

    private static int[] Unwelded(int count)
    {
        var order = UploadOrder;
        var sources = new int[count];
        for (var t = 0; t < count; t += 3)
        {
            for (var k = 0; k < 3; k++) sources[t + k] = t + order[k];
        }

        return sources;
    }

    public void Dispose()
    {
        foreach (var cached in _meshes.Values) Raylib.UnloadMesh(cached.Mesh);
        _meshes.Clear();
        foreach (var part in _figureParts.Values) Raylib.UnloadMesh(part);
        _figureParts.Clear();
        for (var i = 0; i < _astronautParts.Length; i++)
        {
            if (_astronautParts[i] is { } part) Raylib.UnloadMesh(part);
            _astronautParts[i] = null;
        }
    }

    private static void Put(ref Mesh mesh, MeshData data, int from, int to, bool uv)
    {
        if (uv)
        {
            mesh.TexCoords[to * 2] = data.TexCoords[from].X;
            mesh.TexCoords[to * 2 + 1] = data.TexCoords[from].Y;
        }

        var p = data.Positions[from];
        var n = data.Normals[from];
        var c = data.Colors[from];
        mesh.Vertices[to * 3] = p.X;
        mesh.Vertices[to * 3 + 1] = p.Y;
        mesh.Vertices[to * 3 + 2] = p.Z;
        mesh.Normals[to * 3] = n.X;
        mesh.Normals[to * 3 + 1] = n.Y;
        mesh.Normals[to * 3 + 2] = n.Z;
        mesh.Colors[to * 4] = c.R;
        mesh.Colors[to * 4 + 1] = c.G;
        mesh.Colors[to * 4 + 2] = c.B;
        mesh.Colors[to * 4 + 3] = c.A;
    }
}
