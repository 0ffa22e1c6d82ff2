using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Draws each fog-of-war layer as one see-through disc laid over the top of the layer. Its fragments look
/// down the view ray through the layer's depth and read the mask at three heights on the way to the ground,
/// so the layer keeps its thickness and parallax at the cost of a single blended pass; its slow noise is
/// read per vertex. Only the triangles that may show fog are drawn (<see cref="FogCut"/>). The mask comes
/// from a small grey texture, sent once whole and then only the rows the game changed, so clearing a path
/// costs a few hundred bytes a frame. Nothing here allocates once a layer is seen.
/// </summary>
internal sealed unsafe class FogPass : IDisposable
{
    /// <summary>Ground fog at the bottom, thinning toward the top of the layer.</summary>
    private const float BottomLift = 0.05f;

    /// <summary>The layer's top: rings of vertices for the bend and the per-vertex noise.</summary>
    private const int Segments = 64;

    private const int Rings = 24;

    private readonly MeshData _disc;
    private readonly FogCut? _cut;
    private Vector3 _cameraGl;

    private readonly ShaderProgram _program;
    private readonly int _fogCenter;
    private readonly int _fogRadius;
    private readonly int _texel;
    private readonly int _depth;
    private readonly List<Entry> _entries = new();

    /// <param name="noise">The tiling noise the ground reads (broad patches in red, fine ones in green).</param>
    public FogPass(ILog log, Texture2D noise)
    {
        _program = ShaderProgram.Load("fog", Vertex, Fragment, log);
        _fogCenter = Raylib.GetShaderLocation(_program.Shader, "fogCenter");
        _fogRadius = Raylib.GetShaderLocation(_program.Shader, "fogRadius");
        _texel = Raylib.GetShaderLocation(_program.Shader, "texel");
        _depth = Raylib.GetShaderLocation(_program.Shader, "depth");
        // raylib binds a material's second map to the slot named here.
        _program.Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_program.Shader, "texture1");
        _program.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = noise;
        _disc = ProceduralMeshes.Disc(Segments, Rings);
        var (_, indices) = MeshCache.Weld(_disc);
        if (indices is not null) _cut = new FogCut(_disc.Positions, indices);
    }
    /// <summary>Rows sent to the GPU in the last frame (for the overlay and checks).</summary>
    public int RowsUploadedLastFrame { get; private set; }

    /// <summary>
    /// Draws the fog layers meant for <paramref name="camera"/> inside the 3D mode of the scene, after the
    /// solid and see-through objects, reading depth but not writing it.
    /// </summary>
    public void Draw(RenderState render, Camera camera, Vector3 cameraGl, float curvature, float seconds)
    {
        RowsUploadedLastFrame = 0;
        Prune();
        var layers = render.FogRenderers;
        var any = false;
        for (var i = 0; i < layers.Count; i++)
        {
            var fog = layers[i];
            if (fog.IsDestroyed || !fog.SceneObject.ActiveInHierarchy) continue;
            var owner = fog.SceneObject.GetComponent<FogRendererManager>()?.Camera;
            if (owner is not null && owner != camera) continue;
            var entry = EntryOf(fog);
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                _program.Set(_program.CameraPosition, cameraGl);
                _cameraGl = cameraGl;
                _program.Set(_program.Curvature, curvature);
                _program.Set(_program.Time, seconds);
                any = true;
            }

            DrawLayer(entry);
        }

        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawLayer(Entry entry)
    {
        var fog = entry.Fog;
        var texture = entry.Texture;
        var mask = fog.Mask;
        var center = fog.Transform.Position;
        _program.Set(_fogCenter, GlSpace.ToGl(center));
        _program.Set(_fogRadius, mask.Radius);
        _program.Set(_texel, 1f / mask.Resolution);
        _program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _program.SetDiffuse(SceneRenderer.ToRl(fog.Color));
        // A little past the planet's rim, so the fog meets the sky rather than ending on the ground.
        var reach = mask.Radius * 1.04f;
        var height = MathF.Max(fog.Height, 0.2f);
        _program.Set(_depth, height);
        var model = Matrix4x4.CreateScale(reach, 1f, reach) * Matrix4x4.CreateTranslation(center + new Vector3(0f, BottomLift + height, 0f));
        var top = new Vector3(center.X, center.Y + BottomLift + height, center.Z);
        var camera = GlSpace.ToGl(_cameraGl);
        var ring = entry.Mesh;
        if (_cut is not null && ring.Indices != null)
        {
            var count = _cut.Select(mask.ClearRadius(), reach, height, mask.CellSize, new Vector2(camera.X - top.X, camera.Z - top.Z), camera.Y - top.Y, entry.Scratch);
            // Sent only when the choice changed: a still camera over a still mask sends nothing.
            if (count != entry.Count || !entry.Scratch.AsSpan(0, count).SequenceEqual(entry.Sent.AsSpan(0, count)))
            {
                entry.Scratch.AsSpan(0, count).CopyTo(entry.Sent);
                entry.Count = count;
                fixed (ushort* data = entry.Sent) Rlgl.UpdateVertexBufferElements(ring.VboId[Mesh.VboIdIndexIndices], data, count * sizeof(ushort), 0);
            }

            ring.TriangleCount = entry.Count / 3;
        }

        Raylib.DrawMesh(ring, _program.Material, GlSpace.ModelMatrix(model));
    }

    /// <summary>The layer's texture and top, made on first sight; the texture is brought up to date by its changed rows.</summary>
    private Entry EntryOf(FogRenderer fog)
    {
        var mask = fog.Mask;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Fog != fog) continue;
            Upload(mask, _entries[i].Texture);
            return _entries[i];
        }

        Texture2D created;
        fixed (byte* cells = mask.Cells)
        {
            var id = Rlgl.LoadTexture(cells, mask.Resolution, mask.Resolution, PixelFormat.UncompressedGrayscale, 1);
            created = new Texture2D { Id = id, Width = mask.Resolution, Height = mask.Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }

        Raylib.SetTextureFilter(created, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(created, TextureWrap.Clamp);

        // The whole mask went up with the texture.
        while (mask.TakeDirtyRun(0, out _, out _)) { }
        RowsUploadedLastFrame += mask.Resolution;
        // Each layer has its own top, so choosing one layer's triangles never waits on another's draw.
        var mesh = MeshCache.Upload(_disc);
        var entry = new Entry(fog, created, mesh, mesh.TriangleCount * 3);
        _entries.Add(entry);
        return entry;
    }

    private void Upload(FogMask mask, Texture2D texture)
    {
        var from = 0;
        var width = mask.Resolution;
        fixed (byte* cells = mask.Cells)
        {
            while (mask.TakeDirtyRun(from, out var first, out var count))
            {
                Rlgl.UpdateTexture(texture.Id, 0, first, width, count, PixelFormat.UncompressedGrayscale, cells + first * width);
                RowsUploadedLastFrame += count;
                from = first + count;
            }
        }
    }

    /// <summary>Textures of layers whose planet has gone.</summary>
    private void Prune()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Fog.IsDestroyed) continue;
            Rlgl.UnloadTexture(_entries[i].Texture.Id);
            Raylib.UnloadMesh(_entries[i].Mesh);
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries)
        {
            Rlgl.UnloadTexture(entry.Texture.Id);
            Raylib.UnloadMesh(entry.Mesh);
        }

        _entries.Clear();
        _program.Dispose();
    }

    /// <summary>A layer's GL side: its mask texture, its top, and the triangles of the top last sent.</summary>
    private sealed class Entry(FogRenderer fog, Texture2D texture, Mesh mesh, int indexCount)
    {
        public FogRenderer Fog { get; } = fog;

        public Texture2D Texture { get; } = texture;

        public Mesh Mesh { get; } = mesh;

        /// <summary>The indices of the triangles chosen this frame, and those the GL has.</summary>
        public ushort[] Scratch { get; } = new ushort[indexCount];

        public ushort[] Sent { get; } = new ushort[indexCount];

        public int Count { get; set; } = indexCount;
    }

    /// <summary>
    /// The scene's vertex pass for the layer's top, with its slow noise read here, once a vertex: the wobble
    /// of the border and, for each of three heights down the view ray, a broad and a fine patch. The patches
    /// are several units wide, so the disc's vertices carry them without loss, and the fragments are left
    /// with the mask alone.
    /// </summary>
    private const string Vertex = ShaderSources.SceneVertexHead + """
        uniform sampler2D texture1;
        uniform vec3 fogCenter;
        uniform float depth;
        uniform float time;
        out vec3 fragWorld;
        out vec2 wobble;
        out vec3 broad;
        out vec3 fine;
        void main()
        {
            vec4 world = bendWorld(matModel * vec4(vertexPosition, 1.0));
            fragWorld = world.xyz;
            vec2 rel = vec2(fogCenter.x - world.x, world.z - fogCenter.z);
            vec3 ray = world.xyz - cameraPosition;
            vec2 through = vec2(-ray.x, ray.z) / max(-ray.y, 0.3 * length(ray.xz)) * depth;
            vec2 drift = vec2(time * 0.11, time * 0.05);
            wobble = (textureLod(texture1, (rel * 0.21 + drift) * (1.0 / 9.0), 0.0).rg - 0.5) * 2.4;
            for (int k = 0; k < 3; k++)
            {
                float slice = float(k) * 0.5;
                vec2 at = rel + through * (1.0 - slice);
                vec2 patches = textureLod(texture1, (at * 0.09 + drift * (0.7 + slice * 0.4) + slice * 3.7) * (1.0 / 9.0), 0.0).rg;
                broad[k] = patches.r;
                fine[k] = patches.g;
            }

            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// The layer seen through one point of its top. Three heights along the view ray stand for the layer's
    /// bottom, middle and top; at each the mask is read where the border wobbles, so it is feathered and
    /// never a clean circle (the middle through two taps, for a softer edge). The patches drift at a speed
    /// of their own per height, and the upper part thins out. Each height counts as two thin sheets, composed
    /// as if drawn one over another. Explicit levels and no discard: a software rasteriser then keeps its
    /// fast paths and works out no derivatives.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 wobble;
        in vec3 broad;
        in vec3 fine;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogCenter;
        uniform float fogRadius;
        uniform float texel;
        uniform float depth;
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        void main()
        {
            // Back into the game's space (x is mirrored in GL), relative to the layer's centre.
            vec2 rel = vec2(fogCenter.x - fragWorld.x, fragWorld.z - fogCenter.z);
            vec3 ray = fragWorld - cameraPosition;
            // Where the ray meets the ground below this point; grazing views are held to a few units.
            vec2 through = vec2(-ray.x, ray.z) / max(-ray.y, 0.3 * length(ray.xz)) * depth;
            float scale = 1.0 / (2.0 * fogRadius);
            vec2 top = (rel + wobble + fogRadius) * scale;
            vec2 bottom = top + through * scale;
            vec2 middle = (top + bottom) * 0.5;
            float d = texel * 0.8;
            vec3 m = vec3(textureLod(texture0, bottom, 0.0).r,
                (textureLod(texture0, middle + vec2(d, -d), 0.0).r + textureLod(texture0, middle - vec2(d, -d), 0.0).r) * 0.5,
                textureLod(texture0, top, 0.0).r);
            vec3 density = smoothstep(vec3(0.1), vec3(0.75), m);
            // The rim of the planet: the fog thins into space instead of ending on a hard line.
            density *= 1.0 - smoothstep(0.985, 1.04, length(rel + through * 0.5) / fogRadius);
            vec3 body = 0.55 + 0.35 * broad + 0.25 * fine;
            vec3 thin = vec3(1.0, 0.85, 0.7);
            vec3 a = clamp(colDiffuse.a * 0.6 * density * body * thin, 0.0, 1.0);
            vec3 keep = (1.0 - a) * (1.0 - a);
            float weight = a.x + a.y + a.z;
            vec3 tone = 0.75 + 0.5 * broad;
            vec3 color = colDiffuse.rgb * dot(a, tone) + vec3(0.02, 0.02, 0.04) * dot(a, fine * vec3(1.0, 0.5, 0.0));
            finalColor = vec4(weight > 0.0001 ? color / weight : colDiffuse.rgb, 1.0 - keep.x * keep.y * keep.z);
        }
        """;
}
