using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The filled part of a bar drawn in the world: its object is stretched from the bar's left edge to the share
/// of <see cref="width"/> given by the fill, and hidden when empty.
/// </summary>
public class WorldBarFill : Component, IFillTarget
{
    /// <summary>Length of the full bar along the object's local x, in world units.</summary>
    public float width = 1f;

    private float _fillAmount = 1f;
    private MeshRenderer? _renderer;

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        Apply();
    }

    private void Apply()
    {
        if (SceneObject is null) return;
        var scale = Transform.LocalScale;
        var length = width * _fillAmount;
        Transform.LocalScale = new Vector3(MathF.Max(length, 1e-4f), scale.Y, scale.Z);
        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3((length - width) * 0.5f, position.Y, position.Z);
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer is not null && !IsGone(_renderer)) _renderer.Visible = _fillAmount > 0f;
    }
}
