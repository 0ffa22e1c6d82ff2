using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Declares a line of world-space text (amounts over a tank, a bag or a citizen) for the front end to draw
/// facing the camera at the object's position plus <see cref="Offset"/>. Nothing is drawn here. An optional
/// icon name is drawn before the text; a label with an icon and no text is a world-space icon.
/// </summary>
public sealed class Label : Component, IRenderRegistered, IAlphaTarget
{
    private string _text = "";
    private float _alpha = 1f;

    /// <summary>The shown text; null reads as empty. Setting the same text again changes nothing.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>An icon key the front end knows (for example a resource's sprite name), or none.</summary>
    public string? Icon { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>When labels crowd the screen, the higher priority keeps its place; the others shift, shrink or fade.</summary>
    public int Priority { get; set; }

    /// <summary>Opacity in [0, 1], multiplied with the colour's own alpha.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Bumped each time the text really changes; the front end re-measures only then.</summary>
    public int Version { get; private set; }

    /// <summary>Where the label is drawn: the object's world position plus the offset.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => SceneObject.World?.Render.Register(this);

    protected internal override void OnDisable() => SceneObject.World?.Render.Unregister(this);
}
