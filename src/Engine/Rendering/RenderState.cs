using System.Numerics;

namespace Domeworks.Engine;

/// <summary>What the front end needs to draw a frame: the visible renderers, the camera, light and curvature.</summary>
public sealed class RenderState
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleEffect> _particleEffects = new();
    private readonly List<Label> _labels = new();
    private readonly List<LineRenderer> _lineRenderers = new();

    /// <summary>Strength of the world's bend: things sink below the horizon with distance from the camera.</summary>
    public float CurveAmount { get; set; }

    public Color BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.06f, 1f);
    public Color AmbientColor { get; set; } = new(0.38f, 0.36f, 0.42f, 1f);
    public Color LightColor { get; set; } = new(1f, 0.95f, 0.88f, 1f);
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Active particle effects, playing or not; the front end simulates those that play.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particleEffects;

    /// <summary>Active line renderers, visible or not; the front end draws those marked visible.</summary>
    public IReadOnlyList<LineRenderer> LineRenderers => _lineRenderers;

    /// <summary>Active world-space labels, visible or not.</summary>
    public IReadOnlyList<Label> Labels => _labels;

    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void Register(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0) return;
        var last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i].RegistryIndex = i;
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal void Register(ParticleEffect p)
    {
        if (p.RegistryIndex >= 0) return;
        p.RegistryIndex = _particleEffects.Count;
        _particleEffects.Add(p);
    }

    internal void Unregister(ParticleEffect p)
    {
        var i = p.RegistryIndex;
        if (i < 0) return;
        var last = _particleEffects.Count - 1;
        _particleEffects[i] = _particleEffects[last];
        _particleEffects[i].RegistryIndex = i;
        _particleEffects.RemoveAt(last);
        p.RegistryIndex = -1;
    }

    internal void Register(LineRenderer l)
    {
        if (l.RegistryIndex >= 0) return;
        l.RegistryIndex = _lineRenderers.Count;
        _lineRenderers.Add(l);
    }

    internal void Unregister(LineRenderer l)
    {
        var i = l.RegistryIndex;
        if (i < 0) return;
        var last = _lineRenderers.Count - 1;
        _lineRenderers[i] = _lineRenderers[last];
        _lineRenderers[i].RegistryIndex = i;
        _lineRenderers.RemoveAt(last);
        l.RegistryIndex = -1;
    }

    internal void Register(Label l)
    {
        if (l.RegistryIndex >= 0) return;
        l.RegistryIndex = _labels.Count;
        _labels.Add(l);
    }

    internal void Unregister(Label l)
    {
        var i = l.RegistryIndex;
        if (i < 0) return;
        var last = _labels.Count - 1;
        _labels[i] = _labels[last];
        _labels[i].RegistryIndex = i;
        _labels.RemoveAt(last);
        l.RegistryIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
}
