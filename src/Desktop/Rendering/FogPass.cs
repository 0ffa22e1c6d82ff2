using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Draws each fog-of-war layer as a few stacked, see-through discs over the ground that read the layer's
/// mask from a small grey texture. The texture is sent once whole and then only the rows the game changed,
/// so clearing a path costs a few hundred bytes a frame. Nothing here allocates once a layer is seen.
/// </summary>
internal sealed unsafe class FogPass : IDisposable
{
    private const int Slices = 6;

    /// <summary>Ground fog at the bottom, thinning toward the top of the layer.</summary>
    private const float BottomLift = 0.05f;

    private readonly ShaderProgram _program;
    private readonly int _fogCenter;
    private readonly int _fogRadius;
    private readonly int _texel;
    private readonly int _slice;
    private readonly List<Entry> _entries = new();

    public FogPass(ILog log)
    {
        _program = ShaderProgram.Load("fog", ShaderSources.SceneVertex, Fragment, log);
        _fogCenter = Raylib.GetShaderLocation(_program.Shader, "fogCenter");
        _fogRadius = Raylib.GetShaderLocation(_program.Shader, "fogRadius");
        _texel = Raylib.GetShaderLocation(_program.Shader, "texel");
        _slice = Raylib.GetShaderLocation(_program.Shader, "slice");
    }

    /// <summary>Rows sent to the GPU in the last frame (for the overlay and checks).</summary>
    public int RowsUploadedLastFrame { get; private set; }

    /// <summary>
    /// Draws the fog layers meant for <paramref name="camera"/> inside the 3D mode of the scene, after the
    /// solid and see-through objects, reading depth but not writing it.
    /// </summary>
    public void Draw(RenderState render, Camera camera, Mesh disc, Vector3 cameraGl, float curvature, float seconds)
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
            var texture = TextureOf(fog);
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                _program.Set(_program.CameraPosition, cameraGl);
                _program.Set(_program.Curvature, curvature);
                _program.Set(_program.Time, seconds);
                any = true;
            }

            DrawLayer(fog, texture, disc);
        }

        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawLayer(FogRenderer fog, Texture2D texture, Mesh disc)
    {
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
        for (var s = 0; s < Slices; s++)
        {
            var t = s / (float)(Slices - 1);
            var y = BottomLift + t * height;
            var model = Matrix4x4.CreateScale(reach, 1f, reach) * Matrix4x4.CreateTranslation(center + new Vector3(0f, y, 0f));
            _program.Set(_slice, t);
            Raylib.DrawMesh(disc, _program.Material, GlSpace.ModelMatrix(model));
        }
    }

    /// <summary>The layer's texture, made on first sight and brought up to date by its changed rows.</summary>
    private Texture2D TextureOf(FogRenderer fog)
    {
        var mask = fog.Mask;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Fog != fog) continue;
            var texture = _entries[i].Texture;
            Upload(mask, texture);
            return texture;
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
        _entries.Add(new Entry(fog, created));
        return created;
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
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries) Rlgl.UnloadTexture(entry.Texture.Id);
        _entries.Clear();
        _program.Dispose();
    }

    private readonly record struct Entry(FogRenderer Fog, Texture2D Texture);

    /// <summary>
    /// One slice of the fog. The mask is read through a few blurred taps whose place wobbles with slow noise,
    /// so the border is feathered and never a clean circle; two scales of noise drift across the slices at
    /// different speeds, and the upper slices thin out.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogCenter;
        uniform float fogRadius;
        uniform float texel;
        uniform float slice;
        uniform float time;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        float mask(vec2 uv)
        {
            float d = texel * 1.6;
            float m = texture(texture0, uv).r * 0.4;
            m += texture(texture0, uv + vec2(d, 0.0)).r * 0.15;
            m += texture(texture0, uv - vec2(d, 0.0)).r * 0.15;
            m += texture(texture0, uv + vec2(0.0, d)).r * 0.15;
            m += texture(texture0, uv - vec2(0.0, d)).r * 0.15;
            return m;
        }
        void main()
        {
            // Back into the game's space (x is mirrored in GL), relative to the layer's centre.
            vec2 rel = vec2(fogCenter.x - fragWorld.x, fragWorld.z - fogCenter.z);
            vec2 drift = vec2(time * 0.11, time * 0.05) * (1.0 + slice * 0.6);
            vec2 warp = vec2(noise(rel * 0.21 + drift), noise(rel * 0.21 - drift + 7.3)) - 0.5;
            vec2 uv = (rel + warp * 2.4 + fogRadius) / (2.0 * fogRadius);
            float density = smoothstep(0.1, 0.75, mask(uv));
            // The rim of the planet: the fog thins into space instead of ending on a hard line.
            density *= 1.0 - smoothstep(0.985, 1.04, length(rel) / fogRadius);
            float broad = noise(rel * 0.09 + drift * 0.7 + slice * 3.7);
            float fine = noise(rel * 0.45 - drift * 1.9 + slice * 1.3);
            float body = 0.55 + 0.35 * broad + 0.25 * fine;
            float thin = 1.0 - slice * 0.3;
            float alpha = clamp(colDiffuse.a * 0.6 * density * body * thin, 0.0, 1.0);
            vec3 color = colDiffuse.rgb * (0.75 + 0.5 * broad) + vec3(0.02, 0.02, 0.04) * fine * (1.0 - slice);
            finalColor = vec4(color, alpha);
        }
        """;
}
