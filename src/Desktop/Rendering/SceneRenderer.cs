using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Draws what the scene declares: the space backdrop, then every visible mesh renderer of the main camera's
/// world, opaque first, then transparent ones back to front without depth writes. Nothing here allocates
/// once the meshes are cached.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Bend per unit of <see cref="RenderState.CurveAmount"/>: y drops by distance² × amount × this.</summary>
    public const float CurvaturePerUnit = 0.0004f;

    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly MeshCache _meshes;
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _unlit;
    private readonly ShaderProgram _ground;
    private readonly ShaderProgram _dome;
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _skyMesh;
    private readonly ShaderProgram[] _scenePrograms;
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;
    private Vector3 _cameraGl;
    private float _curvature;

    public SceneRenderer(ILog log)
    {
        _meshes = new MeshCache(log);
        _lit = ShaderProgram.Load("lit", ShaderSources.SceneVertex, ShaderSources.LitFragment, log);
        _unlit = ShaderProgram.Load("unlit", ShaderSources.SceneVertex, ShaderSources.UnlitFragment, log);
        _ground = ShaderProgram.Load("ground", ShaderSources.SceneVertex, ShaderSources.GroundFragment, log);
        _dome = ShaderProgram.Load("dome", ShaderSources.SceneVertex, ShaderSources.DomeFragment, log);
        _sky = ShaderProgram.Load("sky", ShaderSources.ScreenVertex, ShaderSources.SkyFragment, log);
        _skyMesh = ShaderProgram.Load("sky mesh", ShaderSources.SceneVertex, ShaderSources.SkyMeshFragment, log);
        _scenePrograms = [_lit, _unlit, _ground, _dome, _skyMesh];
    }

    /// <summary>Objects drawn in the last frame (for the overlay).</summary>
    public int DrawnLastFrame { get; private set; }

    public int MeshCount => _meshes.Count;

    public void Draw(World world, int width, int height, float seconds)
    {
        var render = world.Render;
        Raylib.ClearBackground(ToRl(render.BackgroundColor));
        DrawSky(render, width, height, seconds);

        DrawnLastFrame = 0;
        var camera = render.MainCamera;
        if (camera is null || camera.IsDestroyed) return;

        var ct = camera.Transform;
        var position = ct.Position;
        _cameraGl = GlSpace.ToGl(position);
        _curvature = render.CurveAmount * CurvaturePerUnit;
        var view = new Camera3D
        {
            Position = _cameraGl,
            Target = GlSpace.ToGl(position + ct.Forward),
            Up = GlSpace.ToGl(ct.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        Rlgl.SetClipPlanes(Math.Max(0.01, camera.NearClip), Math.Max(camera.NearClip + 1.0, camera.FarClip));
        Raylib.BeginMode3D(view);
        var light = Vector3.Normalize(GlSpace.ToGl(render.LightDirection));
        foreach (var program in _scenePrograms)
        {
            program.Set(program.CameraPosition, _cameraGl);
            program.Set(program.Curvature, _curvature);
            program.Set(program.LightDirection, light);
            program.Set(program.LightColor, Rgb(render.LightColor));
            program.Set(program.AmbientColor, Rgb(render.AmbientColor));
            program.Set(program.Time, seconds);
        }

        var renderers = render.Renderers;
        DrawSkyMeshes(renderers);

        _transparentCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsDrawn(r) || r.Material.Shader == Shaders.Sky) continue;
            if (r.Material.Transparent)
            {
                Queue(r, Vector3.DistanceSquared(r.Transform.Position, position));
                continue;
            }

            DrawOne(r);
        }

        SortTransparentBackToFront();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i].Renderer;
            if (ProgramFor(r.Material.Shader) == _dome)
            {
                // Inside of the far wall first, then the near wall over it.
                Rlgl.SetCullFace(CullFaceFront);
                DrawOne(r);
                Rlgl.SetCullFace(CullFaceBack);
            }

            DrawOne(r);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, _transparentCount);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Sky meshes go first, as the backdrop: seen from inside, both faces, no depth writes, so everything
    /// else draws over them whatever their size.
    /// </summary>
    private void DrawSkyMeshes(IReadOnlyList<MeshRenderer> renderers)
    {
        var any = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsDrawn(r) || r.Material.Shader != Shaders.Sky) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }

            var offset = r.Material.GetVector("_Offset");
            _skyMesh.Set(_skyMesh.SkyOffset, new Vector2(offset.X, offset.Y));
            DrawOne(r);
        }

        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static bool IsDrawn(MeshRenderer r) => r.Visible && !r.IsDestroyed && r.SceneObject.ActiveInHierarchy;

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var p in _scenePrograms) p.Dispose();
        _sky.Dispose();
    }

    private void DrawOne(MeshRenderer r)
    {
        var material = r.Material;
        var program = ProgramFor(material.Shader);
        var curved = r.Curved;
        if (!curved) program.Set(program.Curvature, 0f);
        if (program == _dome) SetDomeEffects(material);

        program.SetDiffuse(ToRl(material.Color, material.Transparent));
        var mesh = _meshes.Get(r.Mesh, r.MeshSeed);
        Raylib.DrawMesh(mesh, program.Material, GlSpace.ModelMatrix(r.Transform.LocalToWorld));
        if (!curved) program.Set(program.Curvature, _curvature);
        DrawnLastFrame++;
    }

    /// <summary>Reads the dome's effect properties by name; any that are absent draw as "off".</summary>
    private void SetDomeEffects(Domeworks.Engine.Material m)
    {
        _dome.Set(_dome.RippleTime, m.GetFloat("_RippleTime"));
        _dome.Set(_dome.RippleStrength, m.GetFloat("_RippleStrength"));
        _dome.Set(_dome.RipplePosition, GlSpace.ToGl(AsVector3(m.GetVector("_RipplePosition"))));
        var effector = m.GetVector("_EffectorPosition");
        _dome.Set(_dome.EffectorPosition, GlSpace.ToGl(AsVector3(effector)));
        _dome.Set(_dome.EffectorStrength, effector == Vector4.Zero ? 0f : m.GetFloat("_EffectorStrength", 1f));
        _dome.Set(_dome.GrowthPulse, m.GetFloat("_GrowthPulse"));
    }

    private ShaderProgram ProgramFor(string shader) => shader switch
    {
        Shaders.Ground => _ground,
        Shaders.Dome => _dome,
        Shaders.Sky => _skyMesh,
        Shaders.Unlit => _unlit,
        _ => _lit,
    };

    private void DrawSky(RenderState render, int width, int height, float seconds)
    {
        var bg = render.BackgroundColor;
        _sky.Set(_sky.Resolution, new Vector2(width, height));
        _sky.Set(_sky.TopColor, new Vector3(bg.R * 0.35f, bg.G * 0.35f, bg.B * 0.5f));
        _sky.Set(_sky.HorizonColor, new Vector3(bg.R + 0.04f, bg.G + 0.06f, bg.B + 0.14f));
        _sky.Set(_sky.Time, seconds);
        Raylib.BeginShaderMode(_sky.Shader);
        Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
        Raylib.EndShaderMode();
    }

    private void Queue(MeshRenderer r, float distanceSquared)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new Transparent(r, distanceSquared);
    }

    /// <summary>Insertion sort: few transparent objects, nearly in the same order frame to frame, no allocation.</summary>
    private void SortTransparentBackToFront()
    {
        for (var i = 1; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            var j = i - 1;
            while (j >= 0 && _transparent[j].DistanceSquared < item.DistanceSquared)
            {
                _transparent[j + 1] = _transparent[j];
                j--;
            }

            _transparent[j + 1] = item;
        }
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(EngineColor c, bool keepAlpha = true) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        keepAlpha ? (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f) : (byte)255);

    private readonly record struct Transparent(MeshRenderer Renderer, float DistanceSquared);
}
