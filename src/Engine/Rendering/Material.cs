using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// A renderer's own material instance: a shader key the front end knows, a base colour and named
/// properties. Game code only sets properties by name; setting an existing name never allocates.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Color> _colors = new();

    public Material(string shader = Shaders.Lit) => Shader = shader;

    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after opaque objects, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Bumped on every change so the front end can skip unchanged uploads.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public void SetVector(string name, Vector3 value) => SetVector(name, new Vector4(value, 0f));

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;

    public Material Clone()
    {
        var copy = new Material(Shader) { Color = Color, Transparent = Transparent };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _vectors) copy._vectors[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        return copy;
    }
}

/// <summary>Shader keys the front end implements.</summary>
public static class Shaders
{
    public const string Lit = "lit";
    public const string Unlit = "unlit";
    public const string Dome = "dome";
    public const string Ground = "ground";
    public const string Sky = "sky";
    public const string Grass = "grass";
}
