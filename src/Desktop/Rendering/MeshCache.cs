using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>Generated meshes on the GPU, one per (mesh key, seed), built the first time they are drawn.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<(string Key, int Seed), Mesh> _meshes = new();
    private readonly HashSet<string> _reportedUnknown = new();
    private readonly ILog _log;

    public MeshCache(ILog log) => _log = log;

    public int Count => _meshes.Count;

    /// <summary>Which corner of each stored triangle goes first, second and third into raylib's buffer.</summary>
    internal static ReadOnlySpan<int> UploadOrder => [0, 2, 1];

    public Mesh Get(string key, int seed)
    {
        if (_meshes.TryGetValue((key, seed), out var mesh)) return mesh;
        if (!ProceduralMeshes.IsKnown(key) && _reportedUnknown.Add(key))
        {
            _log.Write(LogLevel.Warning, $"No mesh is made for the key '{key}'; it is drawn as a cube.");
        }

        mesh = Upload(ProceduralMeshes.Build(key, seed));
        _meshes[(key, seed)] = mesh;
        return mesh;
    }

    /// <summary>
    /// Copies the triangles into raylib's buffers. Each triangle goes in with its last two corners swapped:
    /// the mirror into GL space turns it over, and this turns it back to face outwards.
    /// </summary>
    public static Mesh Upload(MeshData data)
    {
        var count = data.Positions.Count;
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var order = UploadOrder;
        for (var t = 0; t < count; t += 3)
        {
            for (var k = 0; k < 3; k++) Put(ref mesh, data, t + order[k], t + k);
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }

    private static void Put(ref Mesh mesh, MeshData data, int from, int to)
    {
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
