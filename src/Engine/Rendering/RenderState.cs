using System.Numerics;

namespace Domeworks.Engine;

/// <summary>What the front end needs to draw a frame: the visible renderers, the camera, light and curvature.</summary>
public sealed class RenderState
{
    private readonly RenderRegistry<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly RenderRegistry<ParticleEffect> _particleEffects = new();
    private readonly RenderRegistry<Label> _labels = new();
    private readonly RenderRegistry<LineRenderer> _lineRenderers = new();
    private readonly RenderRegistry<FogRenderer> _fogRenderers = new();

    /// <summary>Strength of the world's bend: things sink below the horizon with distance from the camera.</summary>
    public float CurveAmount { get; set; }

    public Color BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.06f, 1f);
    public Color AmbientColor { get; set; } = new(0.38f, 0.36f, 0.42f, 1f);
    public Color LightColor { get; set; } = new(1f, 0.95f, 0.88f, 1f);
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Active particle effects, playing or not; the front end simulates those that play.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particleEffects.Items;

    /// <summary>Active line renderers, visible or not; the front end draws those marked visible.</summary>
    public IReadOnlyList<LineRenderer> LineRenderers => _lineRenderers.Items;

    /// <summary>Active world-space labels, visible or not.</summary>
    public IReadOnlyList<Label> Labels => _labels.Items;

    /// <summary>Active fog-of-war layers.</summary>
    public IReadOnlyList<FogRenderer> FogRenderers => _fogRenderers.Items;

    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void Register(MeshRenderer r) => _renderers.Add(r);

    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);

    internal void Register(ParticleEffect p) => _particleEffects.Add(p);

    internal void Unregister(ParticleEffect p) => _particleEffects.Remove(p);

    internal void Register(LineRenderer l) => _lineRenderers.Add(l);

    internal void Unregister(LineRenderer l) => _lineRenderers.Remove(l);

    internal void Register(Label l) => _labels.Add(l);

    internal void Unregister(Label l) => _labels.Remove(l);

    internal void Register(FogRenderer f) => _fogRenderers.Add(f);

    internal void Unregister(FogRenderer f) => _fogRenderers.Remove(f);

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
}
