using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Beams and particles, drawn inside the 3D pass after the glass: camera-facing quads through raylib's batch
/// with one soft round texture. Beams add light (a wide faint glow under a narrow hot core); particles blend.
/// The world's bend is applied here on the CPU, since these quads skip the scene shaders.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    /// <summary>Beams bend in pieces about this long, so they follow the curved ground.</summary>
    public const float BeamSegmentLength = 0.5f;

    public const int MaxBeamSegments = 32;

    private const int QuadsMode = 0x0007;
    private const int TextureSize = 32;

    private readonly ParticleSimulator _particles = new();
    private Texture2D _soft;
    private Vector3 _cameraGl;
    private float _curvature;
    private double _lastGameTime = double.NaN;

    public EffectsRenderer()
    {
        var image = Raylib.GenImageGradientRadial(TextureSize, TextureSize, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    public int ParticleCount => _particles.Count;

    /// <summary>Steps the particles by the game time passed since the last frame, then draws beams and particles.</summary>
    public void Draw(World world, Vector3 cameraGl, Vector3 cameraRightGl, Vector3 cameraUpGl, float curvature)
    {
        _cameraGl = cameraGl;
        _curvature = curvature;
        var render = world.Render;
        var now = world.Clock.Time;
        var dt = double.IsNaN(_lastGameTime) || now < _lastGameTime ? 0f : (float)(now - _lastGameTime);
        _lastGameTime = now;
        _particles.Step(render.ParticleEffects, dt);

        var lines = render.LineRenderers;
        var particles = _particles.Particles;
        if (lines.Count == 0 && particles.Length == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        Raylib.BeginBlendMode(BlendMode.Additive);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.Visible || line.IsDestroyed || !line.SceneObject.ActiveInHierarchy) continue;
            DrawBeam(line);
        }

        Raylib.EndBlendMode();

        if (particles.Length > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (var i = 0; i < particles.Length; i++) DrawParticle(particles[i], cameraRightGl, cameraUpGl);
            Raylib.EndBlendMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (_soft.Id != 0) Raylib.UnloadTexture(_soft);
        _soft = default;
        _particles.Clear();
    }

    private void DrawBeam(LineRenderer line)
    {
        var start = GlSpace.ToGl(line.StartPoint);
        var end = GlSpace.ToGl(line.EndPoint);
        var length = Vector3.Distance(start, end);
        if (length < 1e-4f || !float.IsFinite(length)) return;
        var width = MathF.Max(0.005f, line.Width);
        var segments = line.Curved ? Math.Clamp((int)MathF.Ceiling(length / BeamSegmentLength), 1, MaxBeamSegments) : 1;
        var curvature = line.Curved ? _curvature : 0f;
        var c = line.Color;
        // The glow is the beam's colour, faint and wide; the core is nearly white at its middle.
        Strip(start, end, segments, curvature, width * 4f, Scale(c, 0.35f));
        Strip(start, end, segments, curvature, width * 1.6f, Scale(c, 1f));
        Strip(start, end, segments, curvature, width * 0.6f, new EngineColor(
            0.7f + 0.3f * c.R, 0.7f + 0.3f * c.G, 0.7f + 0.3f * c.B, c.A));
    }

    /// <summary>A camera-facing strip from <paramref name="a"/> to <paramref name="b"/>, soft across its width.</summary>
    private void Strip(Vector3 a, Vector3 b, int segments, float curvature, float width, EngineColor color)
    {
        var tint = SceneRenderer.ToRl(color);
        var half = width * 0.5f;
        var direction = Vector3.Normalize(b - a);
        var p0 = Bend(a, curvature);
        var side0 = Side(p0, direction) * half;
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var s = 1; s <= segments; s++)
        {
            var p1 = Bend(Vector3.Lerp(a, b, (float)s / segments), curvature);
            var side1 = Side(p1, direction) * half;
            // Across the strip the texture runs through the middle of the round spot: dim, bright, dim.
            Vertex(p0 - side0, 0.5f, 0f);
            Vertex(p0 + side0, 0.5f, 1f);
            Vertex(p1 + side1, 0.5f, 1f);
            Vertex(p1 - side1, 0.5f, 0f);
            p0 = p1;
            side0 = side1;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticle(in Particle p, Vector3 right, Vector3 up)
    {
        var t = p.Life > 0f ? p.Age / p.Life : 1f;
        var size = p.Size * (1f - 0.5f * t);
        if (size <= 0f) return;
        var alpha = p.Color.A * (1f - t);
        var tint = SceneRenderer.ToRl(new EngineColor(p.Color.R, p.Color.G, p.Color.B, alpha));
        if (tint.A == 0) return;
        var center = Bend(GlSpace.ToGl(p.Position), _curvature);
        var r = right * size;
        var u = up * size;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(center - r - u, 0f, 1f);
        Vertex(center + r - u, 1f, 1f);
        Vertex(center + r + u, 1f, 0f);
        Vertex(center - r + u, 0f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Vector3 Side(Vector3 point, Vector3 direction)
    {
        var side = Vector3.Cross(direction, _cameraGl - point);
        var length = side.Length();
        return length > 1e-5f ? side / length : Vector3.UnitY;
    }

    /// <summary>The scene shaders' bend: down by the square of the flat distance from the camera.</summary>
    private Vector3 Bend(Vector3 p, float curvature)
    {
        var dx = p.X - _cameraGl.X;
        var dz = p.Z - _cameraGl.Z;
        return new Vector3(p.X, p.Y - (dx * dx + dz * dz) * curvature, p.Z);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static EngineColor Scale(EngineColor c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);
}
