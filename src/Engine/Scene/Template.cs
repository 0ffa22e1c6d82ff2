namespace Domeworks.Engine;

/// <summary>A named recipe that builds a detached object tree; where design values are authored.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Build()
    {
        var obj = _build();
        if (obj.World is not null) throw new InvalidOperationException($"Template '{Name}' returned an object already in a world.");
        return obj;
    }

    public override string ToString() => Name;
}
