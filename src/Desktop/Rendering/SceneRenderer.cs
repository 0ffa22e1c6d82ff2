using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Draws what the scene declares for the main camera: solid objects, then the sky backdrop where nothing
/// covers it, then see-through ones (many copies of one kind in one instanced draw, the rest back to front
/// without depth writes), then beams and particles. Objects wholly out of view are skipped; copies of one
/// mesh and colour are drawn in one go; astronauts with an animator are drawn part by part in their pose.
/// Nothing here allocates once the meshes are cached and every kind and figure has been seen.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Bend per unit of <see cref="RenderState.CurveAmount"/>: y drops by distance² × amount × this.</summary>
    public const float CurvaturePerUnit = 0.0004f;

    /// <summary>The fill ring's progress property (0..1), as the game writes it.</summary>
    private const string FillProperty = WorldFillImage.FillProperty;

    private const int CullFaceFront = 0;

    /// <summary>A figure's flash under the laser (0..1), as the game writes it into its material.</summary>
    private const string HitFlashProperty = EnemyHitFlash.FlashProperty;

    private const int CullFaceBack = 1;

    private readonly MeshCache _meshes;
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _litHoles;
    private readonly ShaderProgram _unlit;
    private readonly ShaderProgram _ground;
    private readonly ShaderProgram _dome;
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _skyMesh;
    private readonly ShaderProgram _litInstanced;
    private readonly ShaderProgram _litClear;
    private readonly ShaderProgram _litClearInstanced;
    private readonly ShaderProgram _unlitInstanced;
    private readonly bool _instancing;
    private readonly bool _groundFirst;
    private readonly ShaderProgram[] _scenePrograms;
    private readonly InstanceBatcher _batcher;
    private readonly Texture2D _groundNoise;
    private readonly Texture2D _stars;
    private readonly EffectsRenderer _effects;
    private readonly FogPass _fog;
    private readonly CullHoles _holes;
    private readonly GrassRenderer _grass;
    private readonly Dictionary<Domeworks.Engine.Material, RippleClock> _ripples = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, AstronautPose> _poses = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _stalePoses = new();
    private readonly Dictionary<MeshRenderer, FigurePose> _figures = new(ReferenceEqualityComparer.Instance);
    private Transparent[] _transparent = new Transparent[64];
    private MeshRenderer[] _grounds = new MeshRenderer[2];
    private int _groundCount;
    private int _transparentCount;
    private Vector3 _cameraGl;
    private float _curvature;
    private float _seconds;
    private ViewFrustum _frustum;
    private double _gameTime;
    private int _frame;

    public SceneRenderer(ILog log)
    {
        _meshes = new MeshCache(log);
        _batcher = new InstanceBatcher(_meshes);
        _lit = ShaderProgram.Load("lit", ShaderSources.LitVertex, ShaderSources.LitVertexFragment, log);
        _litHoles = ShaderProgram.Load("lit (see-through hole)", ShaderSources.SceneVertex, ShaderSources.LitHoleFragment, log);
        _unlit = ShaderProgram.Load("unlit", ShaderSources.SceneVertex, ShaderSources.UnlitFragment, log);
        _ground = ShaderProgram.Load("ground", ShaderSources.SceneVertex, ShaderSources.GroundFragment, log);
        _dome = ShaderProgram.Load("dome", ShaderSources.DomeVertex, ShaderSources.DomeFragment, log);
        _sky = ShaderProgram.Load("sky", ShaderSources.ScreenVertex, ShaderSources.SkyFragment, log);
        _skyMesh = ShaderProgram.Load("sky mesh", ShaderSources.SkyVertex, ShaderSources.SkyMeshFragment, log);
        _litInstanced = ShaderProgram.Load("lit (instanced)", ShaderSources.LitInstancedVertex, ShaderSources.LitVertexFragment, log);
        _unlitInstanced = ShaderProgram.Load("unlit (instanced)", ShaderSources.InstancedVertex, ShaderSources.UnlitFragment, log);
        _litClear = ShaderProgram.Load("lit see-through", ShaderSources.SceneVertex, ShaderSources.LitClearFragment, log);
        _litClearInstanced = ShaderProgram.Load("lit see-through (instanced)", ShaderSources.InstancedVertex, ShaderSources.LitClearFragment, log);
        _instancing = _litInstanced.UseInstanceTransforms() & _unlitInstanced.UseInstanceTransforms() & _litClearInstanced.UseInstanceTransforms();
        if (!_instancing) log.Write(LogLevel.Warning, "Instanced drawing is not available; every object is drawn on its own.");
        // Thin blades are dear to a software rasteriser: there the patches grow fewer, wider ones.
        var software = AntiAliasing.IsSoftwareRenderer(GlInfo.Renderer());
        _grass = new GrassRenderer(log, software);
        // A software rasteriser's threads idle until the first hand-over: there the ground, the biggest
        // surface, goes first and is shaded while the rest is described. Elsewhere it goes last, so the
        // depth test spares the pixels that stand on it.
        _groundFirst = software;
        _holes = new CullHoles(_litHoles);
        // The grass program is disposed with the others.
        _scenePrograms = [_lit, _litHoles, _litClear, _unlit, _ground, _dome, _skyMesh, _litInstanced, _litClearInstanced, _unlitInstanced, _grass.Program];
        _effects = new EffectsRenderer();
        _groundNoise = ProceduralTextures.Upload(ProceduralTextures.GroundNoise(), ProceduralTextures.GroundSize, mipmaps: true);
        _stars = ProceduralTextures.Upload(ProceduralTextures.Stars(), ProceduralTextures.StarSize, mipmaps: false);
        _ground.SetTexture(_groundNoise);
        _fog = new FogPass(log, _groundNoise);
        _skyMesh.SetTexture(_stars);
    }

    /// <summary>Objects drawn in the last frame (for the overlay).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Objects skipped in the last frame because they were out of view.</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>The view of the last frame, in GL space (labels project through it); false when no camera drew.</summary>
    public bool HasView { get; private set; }

    public Camera3D View { get; private set; }

    /// <summary>The camera's forward in GL space and the bend per unit of the last frame.</summary>
    public Vector3 ViewForward { get; private set; }

    public float Curvature => _curvature;

    public int ParticleCount => _effects.ParticleCount;

    public int MeshCount => _meshes.Count;

    /// <summary>Added to the camera's position for this frame (the desktop's haptic kick).</summary>
    public Vector3 CameraOffset { get; set; }

    public void Draw(World world, int width, int height, float seconds)
    {
        var render = world.Render;
        Raylib.ClearBackground(ToRl(render.BackgroundColor));

        DrawnLastFrame = 0;
        HasView = false;
        _seconds = seconds;
        _gameTime = world.Clock.Time;
        _frame++;
        var camera = render.MainCamera;
        if (camera is null || camera.IsDestroyed)
        {
            DrawFlatSky(render, width, height, seconds);
            return;
        }

        var ct = camera.Transform;
        var position = ct.Position + CameraOffset;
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

        View = view;
        ViewForward = GlSpace.ToGl(ct.Forward);
        HasView = true;
        var near = MathF.Max(0.01f, camera.NearClip);
        var far = MathF.Max(camera.NearClip + 1f, camera.FarClip);
        _frustum = ViewFrustum.Of(view.Position, view.Target, view.Up, view.FovY, height > 0 ? (float)width / height : 1f, near, far);
        _batcher.BeginFrame(_frustum, _cameraGl, _curvature);
        Rlgl.SetClipPlanes(near, far);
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
            program.Set(program.FillAmount, 1f); // whole, unless a progress ring says otherwise
            program.Set(program.HitFlash, 0f); // only a creature under the laser flashes
        }

        var renderers = render.Renderers;
        _transparentCount = 0;
        CulledLastFrame = 0;
        _groundCount = 0;
        // Solid things need no blending; switched off, a software renderer skips reading back every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_groundFirst) DrawGroundsFirst(renderers);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsDrawn(r) || r.Material.Shader == Shaders.Sky) continue;
            if (_groundFirst && IsSolidGround(r)) continue;
            if (_instancing && CanBatch(r))
            {
                if (!AddToBatch(r)) CulledLastFrame++;
                continue;
            }

            if (!_batcher.InView(r))
            {
                CulledLastFrame++;
                continue;
            }

            if (r.Material.Transparent)
            {
                Queue(r, Vector3.DistanceSquared(r.Transform.Position, position));
                continue;
            }

            // The ground goes after everything standing on it, so the depth test spares the pixels they cover.
            if (IsSolidGround(r))
            {
                if (_groundCount == _grounds.Length) Array.Resize(ref _grounds, _grounds.Length * 2);
                _grounds[_groundCount++] = r;
                continue;
            }

            DrawOne(r);
        }

        // A lone copy is no batch: a transparent one takes its place in the back-to-front order.
        for (var i = 0; i < _batcher.Active.Count; i++)
        {
            var b = _batcher.Active[i];
            if (b.Transparent && b.Count == 1) Queue(b.Renderers[0], Vector3.DistanceSquared(b.Renderers[0].Transform.Position, position));
            else if (!b.Transparent) DrawBatch(b);
        }

        // The solid objects go to the rasteriser's threads now, which work on them while the rest is described.
        HandOver();
        for (var i = 0; i < _groundCount; i++) DrawOne(_grounds[i]);
        Array.Clear(_grounds, 0, _groundCount);

        // The backdrop after the solid scene: on the far plane and depth-tested, it is shaded only where
        // nothing stands in front. A sky mesh round the camera covers the whole view; the flat backdrop is
        // only for scenes without one.
        if (HasSkyMesh(renderers)) DrawSkyMeshes(renderers);
        else DrawFlatSky(render, width, height, seconds);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        HandOver();
        // Many see-through copies (the planet's bubbles) go in one draw each kind. They write depth, so the
        // glass drawn after them shows over the ones behind it and not over the ones in front.
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < _batcher.Active.Count; i++)
        {
            var b = _batcher.Active[i];
            if (b.Transparent && b.Count > 1) DrawBatch(b);
        }

        _batcher.Clear();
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
        _fog.Draw(render, camera, _cameraGl, _curvature, seconds);

_effects.Draw(world, _cameraGl, GlSpace.ToGl(ct.Right), GlSpace.ToGl(ct.Up), _curvature);
        Raylib.EndMode3D();
        if (_frame % 300 == 0) PruneState();
    }

    private void DrawGroundsFirst(IReadOnlyList<MeshRenderer> renderers)
    {
        var drawn = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsDrawn(r) || !IsSolidGround(r)) continue;
            if (!_batcher.InView(r))
            {
                CulledLastFrame++;
                continue;
            }

            DrawOne(r);
            drawn = true;
        }

        // Each hand-over costs a pass over the picture's tiles: none when no ground is in view.
        if (drawn) HandOver();
    }

    private static bool IsSolidGround(MeshRenderer r) => r.Material.Shader == Shaders.Ground && !r.Material.Transparent;

    /// <summary>
    /// Sky meshes are the backdrop: seen from inside, both faces, no depth writes. They come after the solid
    /// scene and before anything see-through, so only the uncovered part of the screen pays for their stars.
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

    /// <summary>
    /// Sends what is drawn so far to the GL. A software renderer rasterises each handed-over part on its
    /// threads while this one goes on; two hand-overs a frame measured best (each costs a pass over the
    /// picture's tiles).
    /// </summary>
    private static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        GlInfo.Flush();
    }

    private static bool HasSkyMesh(IReadOnlyList<MeshRenderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (IsDrawn(r) && r.Material.Shader == Shaders.Sky && !r.Curved) return true;
        }

        return false;
    }

    private static bool IsDrawn(MeshRenderer r) => r.Visible && !r.IsDestroyed && r.SceneObject.ActiveInHierarchy;

    public void Dispose()
    {
        _effects.Dispose();
        _fog.Dispose();
        _meshes.Dispose();
        foreach (var p in _scenePrograms) p.Dispose();
        _sky.Dispose();
        Raylib.UnloadTexture(_groundNoise);
        Raylib.UnloadTexture(_stars);
    }

    private void DrawOne(MeshRenderer r)
    {
        var material = r.Material;
        var program = ProgramFor(material.Shader);
        if (program == _lit && CullHoles.IsOpen(r)) program = _litHoles;
        else if (program == _lit && material.Transparent) program = _litClear;
        var curved = r.Curved;
        if (!curved) program.Set(program.Curvature, 0f);
        if (program == _dome) SetDomeEffects(r);
        else if (program == _ground) SetGroundLight(r);
        else if (program == _grass.Program)
        {
            _grass.SetEffector(r, (float)_gameTime);
            Rlgl.DisableBackfaceCulling();
        }
        else if (program == _unlit) _unlit.Set(_unlit.FillAmount, r.Mesh == BuildingMeshes.FillRing ? Math.Clamp(material.GetFloat(FillProperty), 0f, 1f) : 1f);

        program.SetDiffuse(ToRl(material.Color, material.Transparent));
        var hole = _holes.Begin(program, r, _cameraGl, _curvature);
        if (r.Mesh == Meshes.Astronaut && r.SceneObject.GetComponent<Animator>() is { } animator) DrawPosed(r, animator, program);
        else if (ProceduralMeshes.IsPosedFigure(r.Mesh) && r.SceneObject.GetComponent<Animator>() is { } figureAnimator) DrawFigure(r, figureAnimator, program);
        else Raylib.DrawMesh(_meshes.Get(program == _grass.Program ? _grass.MeshKey : InstanceBatcher.MeshKeyOf(r), InstanceBatcher.SeedOf(r)).Mesh, program.Material, GlSpace.ModelMatrix(r.Transform.LocalToWorld));
        if (program == _grass.Program) Rlgl.EnableBackfaceCulling();
        if (!curved) program.Set(program.Curvature, _curvature);
        if (hole) _holes.End();
        DrawnLastFrame++;
    }

    /// <summary>Plain lit or unlit meshes batch by mesh, seed, colour and bend; figures and progress rings have per-object state.</summary>
    private bool CanBatch(MeshRenderer r)
    {
        var program = ProgramFor(r.Material.Shader);
        return (program == _lit || program == _unlit) && !CullHoles.IsOpen(r) && r.Mesh != Meshes.Astronaut && r.Mesh != BuildingMeshes.FillRing &&
               !(ProceduralMeshes.IsPosedFigure(r.Mesh) && r.SceneObject.GetComponent<Animator>() is not null);
    }

    private bool AddToBatch(MeshRenderer r)
    {
        var material = r.Material;
        return _batcher.TryAdd(r, ProgramFor(material.Shader) == _unlit, ToRl(material.Color, material.Transparent), GlSpace.ModelMatrix(r.Transform.LocalToWorld));
    }

    private void DrawBatch(Batch b)
    {
        if (b.Count == 1)
        {
            DrawOne(b.Renderers[0]);
            return;
        }

        var program = b.Key.Unlit ? _unlitInstanced : b.Transparent ? _litClearInstanced : _litInstanced;
        if (!b.Key.Curved) program.Set(program.Curvature, 0f);
        program.SetDiffuse(b.Color);
        var mesh = _meshes.Get(b.Key.Mesh, b.Key.Seed).Mesh;
        Raylib.DrawMeshInstanced(mesh, program.Material, b.Transforms, b.Count);
        if (!b.Key.Curved) program.Set(program.Curvature, _curvature);
        DrawnLastFrame += b.Count;
    }

    /// <summary>An animated astronaut: every part with its pose transform on top of the object's own.</summary>
    private void DrawPosed(MeshRenderer r, Animator animator, ShaderProgram program)
    {
        if (!_poses.TryGetValue(r, out var pose))
        {
            pose = new AstronautPose();
            _poses[r] = pose;
        }

        var dt = double.IsNaN(pose.Time) || _gameTime < pose.Time ? 0f : (float)(_gameTime - pose.Time);
        pose.Time = _gameTime;
        pose.Update(animator, dt);
        var world = r.Transform.LocalToWorld;
        for (var p = 0; p < ProceduralMeshes.AstronautPartCount; p++)
        {
            var part = (AstronautPart)p;
            if (part == AstronautPart.Gun && !pose.ShowsGun) continue;
            Raylib.DrawMesh(_meshes.GetPart(part), program.Material, GlSpace.ModelMatrix(pose.Part(part) * world));
        }
    }

    /// <summary>
    /// A citizen, wandering character or creature with an animator: every part in its pose on top of the
    /// object's own transform, flashing toward white while its material asks for it (a creature under the laser).
    /// </summary>
    private void DrawFigure(MeshRenderer r, Animator animator, ShaderProgram program)
    {
        if (!_figures.TryGetValue(r, out var pose))
        {
            pose = FigurePose.For(r.Mesh)!;
            _figures[r] = pose;
        }

        var dt = double.IsNaN(pose.Time) || _gameTime < pose.Time ? 0f : (float)(_gameTime - pose.Time);
        pose.Time = _gameTime;
        pose.Update(animator, dt);
        var flash = Math.Clamp(r.Material.GetFloat(HitFlashProperty), 0f, 1f);
        if (flash > 0f) program.Set(program.HitFlash, flash);
        var world = r.Transform.LocalToWorld;
        for (var p = 0; p < pose.PartCount; p++)
        {
            Raylib.DrawMesh(_meshes.GetFigurePart(r.Mesh, p), program.Material, GlSpace.ModelMatrix(pose.Part(p) * world));
        }

        if (flash > 0f) program.Set(program.HitFlash, 0f);
    }

    /// <summary>
    /// The dome's properties as the game writes them. The centre is the dome's own position (the property
    /// is written once, before the planet may have been moved); a cleared ripple point sends the idle
    /// waves out from the top.
    /// </summary>
    private void SetDomeEffects(MeshRenderer r)
    {
        var m = r.Material;
        var center = r.Transform.Position;
        var radius = m.HasFloat("_DomeRadius") ? m.GetFloat("_DomeRadius") : r.Transform.LossyScale.X * 0.5f;
        var ripple = m.GetVector("_RipplePosition");
        var origin = ripple == Vector4.Zero ? center + new Vector3(0f, radius, 0f) : AsVector3(ripple);
        var force = m.GetFloat("_RippleForce");
        if (!_ripples.TryGetValue(m, out var clock))
        {
            clock = new RippleClock();
            _ripples[m] = clock;
        }

        var effector = m.GetVector("_EffectorPosition");
        _dome.Set(_dome.DomeCenter, GlSpace.ToGl(center));
        _dome.Set(_dome.DomeRadius, radius);
        _dome.Set(_dome.RippleOrigin, GlSpace.ToGl(origin));
        _dome.Set(_dome.RippleForce, force);
        _dome.Set(_dome.RippleSpeed, m.GetFloat("_RippleSpeed", 3f));
        _dome.Set(_dome.RippleAge, clock.Age(ripple, force, _seconds));
        _dome.Set(_dome.EffectorPosition, GlSpace.ToGl(AsVector3(effector)));
        _dome.Set(_dome.EffectorOn, effector == Vector4.Zero ? 0f : 1f);
        _dome.Set(_dome.SizeIncreaseAmplitude, m.GetFloat("_SizeIncreaseAmplitude"));
    }

    /// <summary>The ground's lit disc: until the game has set a radius the whole ground reads lit.</summary>
    private void SetGroundLight(MeshRenderer r)
    {
        var m = r.Material;
        _ground.Set(_ground.GroundCenter, GlSpace.ToGl(r.Transform.Position));
        _ground.Set(_ground.LitRadius, m.HasFloat("_Radius") ? m.GetFloat("_Radius") : 1e6f);
        _ground.Set(_ground.InnerRadius, m.GetFloat("_InnerRadius"));
    }

    /// <summary>Forgets figures and domes that have gone, so planets coming and going leave nothing behind.</summary>
    private void PruneState()
    {
        _stalePoses.Clear();
        foreach (var (renderer, _) in _poses)
        {
            if (renderer.IsDestroyed) _stalePoses.Add(renderer);
        }

        foreach (var renderer in _stalePoses) _poses.Remove(renderer);
        _stalePoses.Clear();
        foreach (var (renderer, _) in _figures)
        {
            if (renderer.IsDestroyed) _stalePoses.Add(renderer);
        }

        foreach (var renderer in _stalePoses) _figures.Remove(renderer);
        _stalePoses.Clear();
        // Dome materials are few; a world that made many has been replaced, and the clocks restart harmlessly.
        if (_ripples.Count > 16) _ripples.Clear();
    }

    private ShaderProgram ProgramFor(string shader) => shader switch
    {
        Shaders.Ground => _ground,
        Shaders.Dome => _dome,
        Shaders.Sky => _skyMesh,
        Shaders.Unlit => _unlit,
        Shaders.Grass => _grass.Program,
        _ => _lit,
    };

    /// <summary>The flat backdrop: a screen-filling quad on the far plane, so the depth test keeps it behind everything.</summary>
    private void DrawFlatSky(RenderState render, int width, int height, float seconds)
    {
        var bg = render.BackgroundColor;
        _sky.Set(_sky.Resolution, new Vector2(width, height));
        _sky.Set(_sky.TopColor, new Vector3(bg.R * 0.35f, bg.G * 0.35f, bg.B * 0.5f));
        _sky.Set(_sky.HorizonColor, new Vector3(bg.R + 0.04f, bg.G + 0.06f, bg.B + 0.14f));
        _sky.Set(_sky.Time, seconds);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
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
