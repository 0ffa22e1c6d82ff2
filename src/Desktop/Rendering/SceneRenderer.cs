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

    /// <summary>The posed astronaut's bounds: 1.8 tall with arms that swing and lift.</summary>
    private static readonly Vector3 AstronautCenter = new(0f, 0.9f, 0f);

    private const float AstronautRadius = 1.2f;

    /// <summary>The posed creatures' bounds, their limbs and raised arms included.</summary>
    private static readonly Vector3 CrawlerCenter = new(0f, 0.45f, 0.1f);

    private const float CrawlerRadius = 1.1f;
    private static readonly Vector3 BruteCenter = new(0f, 1.2f, 0.1f);
    private const float BruteRadius = 1.7f;

    /// <summary>A figure's flash under the laser (0..1), as the game writes it into its material.</summary>
    private const string HitFlashProperty = EnemyHitFlash.FlashProperty;

    private const int CullFaceBack = 1;

    private readonly MeshCache _meshes;
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _unlit;
    private readonly ShaderProgram _ground;
    private readonly ShaderProgram _dome;
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _skyMesh;
    private readonly ShaderProgram _litInstanced;
    private readonly ShaderProgram _unlitInstanced;
    private readonly bool _instancing;
    private readonly ShaderProgram[] _scenePrograms;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly EffectsRenderer _effects;
    private readonly FogPass _fog;
    private readonly CullHoles _holes;
    private readonly GrassRenderer _grass;
    private readonly Dictionary<Domeworks.Engine.Material, RippleClock> _ripples = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, AstronautPose> _poses = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _stalePoses = new();
    private readonly Dictionary<MeshRenderer, FigurePose> _figures = new(ReferenceEqualityComparer.Instance);
    private Transparent[] _transparent = new Transparent[64];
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
        _lit = ShaderProgram.Load("lit", ShaderSources.SceneVertex, ShaderSources.LitFragment, log);
        _unlit = ShaderProgram.Load("unlit", ShaderSources.SceneVertex, ShaderSources.UnlitFragment, log);
        _ground = ShaderProgram.Load("ground", ShaderSources.SceneVertex, ShaderSources.GroundFragment, log);
        _dome = ShaderProgram.Load("dome", ShaderSources.DomeVertex, ShaderSources.DomeFragment, log);
        _sky = ShaderProgram.Load("sky", ShaderSources.ScreenVertex, ShaderSources.SkyFragment, log);
        _skyMesh = ShaderProgram.Load("sky mesh", ShaderSources.SceneVertex, ShaderSources.SkyMeshFragment, log);
        _litInstanced = ShaderProgram.Load("lit (instanced)", ShaderSources.InstancedVertex, ShaderSources.LitFragment, log);
        _unlitInstanced = ShaderProgram.Load("unlit (instanced)", ShaderSources.InstancedVertex, ShaderSources.UnlitFragment, log);
        _instancing = _litInstanced.UseInstanceTransforms() & _unlitInstanced.UseInstanceTransforms();
        if (!_instancing) log.Write(LogLevel.Warning, "Instanced drawing is not available; every object is drawn on its own.");
        _grass = new GrassRenderer(log);
        _holes = new CullHoles(_lit);
        _fog = new FogPass(log);
        // The grass program is disposed with the others.
        _scenePrograms = [_lit, _unlit, _ground, _dome, _skyMesh, _litInstanced, _unlitInstanced, _grass.Program];
        _effects = new EffectsRenderer();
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
        // A sky mesh round the camera covers the whole screen; the flat backdrop is only for scenes without one.
        if (!HasSkyMesh(render.Renderers)) DrawSky(render, width, height, seconds);

        DrawnLastFrame = 0;
        HasView = false;
        _seconds = seconds;
        _gameTime = world.Clock.Time;
        _frame++;
        var camera = render.MainCamera;
        if (camera is null || camera.IsDestroyed) return;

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
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsDrawn(r) || r.Material.Shader == Shaders.Sky) continue;
            if (!InView(r))
            {
                CulledLastFrame++;
                continue;
            }

            if (_instancing && CanBatch(r))
            {
                AddToBatch(r);
                continue;
            }

            if (r.Material.Transparent)
            {
                Queue(r, Vector3.DistanceSquared(r.Transform.Position, position));
                continue;
            }

            DrawOne(r);
        }

        // A lone copy is no batch: a transparent one takes its place in the back-to-front order.
        for (var i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            if (b.Transparent && b.Count == 1) Queue(b.Renderers[0], Vector3.DistanceSquared(b.Renderers[0].Transform.Position, position));
            else if (!b.Transparent) DrawBatch(b);
        }

        // The backdrop after the solid scene: depth-tested, it is shaded only where nothing stands in front.
        DrawSkyMeshes(renderers);

        // Many see-through copies (the planet's bubbles) go in one draw each kind. They write depth, so the
        // glass drawn after them shows over the ones behind it and not over the ones in front.
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            if (b.Transparent && b.Count > 1) DrawBatch(b);
        }

        ClearBatches();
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
        _fog.Draw(render, camera, _meshes.Get(Meshes.Disc, 0).Mesh, _cameraGl, _curvature, seconds);

_effects.Draw(world, _cameraGl, GlSpace.ToGl(ct.Right), GlSpace.ToGl(ct.Up), _curvature);
        Raylib.EndMode3D();
        if (_frame % 300 == 0) PruneState();
    }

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
    }

    private void DrawOne(MeshRenderer r)
    {
        var material = r.Material;
        var program = ProgramFor(material.Shader);
        var curved = r.Curved;
        if (!curved) program.Set(program.Curvature, 0f);
        if (program == _dome) SetDomeEffects(r);
        else if (program == _ground) SetGroundLight(r);
        else if (program == _grass.Program) _grass.SetEffector(r, (float)_gameTime);
        else if (program == _unlit) _unlit.Set(_unlit.FillAmount, r.Mesh == BuildingMeshes.FillRing ? Math.Clamp(material.GetFloat(FillProperty), 0f, 1f) : 1f);

        program.SetDiffuse(ToRl(material.Color, material.Transparent));
        var hole = _holes.Begin(program, r, _cameraGl, _curvature);
        if (r.Mesh == Meshes.Astronaut && r.SceneObject.GetComponent<Animator>() is { } animator) DrawPosed(r, animator, program);
        else if (ProceduralMeshes.IsPosedFigure(r.Mesh) && r.SceneObject.GetComponent<Animator>() is { } figureAnimator) DrawFigure(r, figureAnimator, program);
        else Raylib.DrawMesh(_meshes.Get(MeshKeyOf(r), r.MeshSeed).Mesh, program.Material, GlSpace.ModelMatrix(r.Transform.LocalToWorld));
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

    private void AddToBatch(MeshRenderer r)
    {
        var material = r.Material;
        var color = ToRl(material.Color, material.Transparent);
        var key = new BatchKey(MeshKeyOf(r), r.MeshSeed, ProgramFor(material.Shader) == _unlit, Pack(color), material.Transparent, r.Curved);
        if (!_batches.TryGetValue(key, out var batch))
        {
            if (_batches.Count > 512) _batches.Clear(); // a world that made that many kinds has moved on
            batch = new Batch(key, color);
            _batches[key] = batch;
        }

        if (batch.Count == 0) _activeBatches.Add(batch);
        batch.Add(r, GlSpace.ModelMatrix(r.Transform.LocalToWorld));
    }

    private void DrawBatch(Batch b)
    {
        if (b.Count == 1)
        {
            DrawOne(b.Renderers[0]);
            return;
        }

        var program = b.Key.Unlit ? _unlitInstanced : _litInstanced;
        if (!b.Key.Curved) program.Set(program.Curvature, 0f);
        program.SetDiffuse(b.Color);
        var mesh = _meshes.Get(b.Key.Mesh, b.Key.Seed).Mesh;
        Raylib.DrawMeshInstanced(mesh, program.Material, b.Transforms, b.Count);
        if (!b.Key.Curved) program.Set(program.Curvature, _curvature);
        DrawnLastFrame += b.Count;
    }

    private void ClearBatches()
    {
        for (var i = 0; i < _activeBatches.Count; i++) _activeBatches[i].Clear();
        _activeBatches.Clear();
    }

    private static uint Pack(RlColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    /// <summary>
    /// Whether the object's bounding sphere, moved and bent as its vertices will be, touches the view. The
    /// bend is taken at the centre, so the test is exact for small props and generous for big ones.
    /// </summary>
    private bool InView(MeshRenderer r)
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
            var cached = _meshes.Get(MeshKeyOf(r), r.MeshSeed);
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

    /// <summary>
    /// The key to draw: the sell building's two lids share one key, and the one on the right (its hinge at
    /// positive x) is the mirror image, so both reach inward from their hinges.
    /// </summary>
    private static string MeshKeyOf(MeshRenderer r) =>
        r.Mesh == BuildingMeshes.SellLid && r.Transform.LocalPosition.X > 0f ? ProceduralMeshes.SellLidMirrored : r.Mesh;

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

    private readonly record struct BatchKey(string Mesh, int Seed, bool Unlit, uint Color, bool Transparent, bool Curved);

    /// <summary>This frame's copies of one kind; the arrays grow to the most ever seen and stay.</summary>
    private sealed class Batch(BatchKey key, RlColor color)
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
}
