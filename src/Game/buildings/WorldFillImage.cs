using Domeworks.Engine;

/// <summary>
/// A fill shown in the world (the ring that fills while a building opens): the amount goes to the material of
/// the renderer beside it, for the front end to draw that share of the ring.
/// </summary>
public class WorldFillImage : Component, IFillTarget
{
    public const string FillProperty = "_FillAmount";

    private float _fillAmount;
    private MeshRenderer? _renderer;

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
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
        _renderer ??= SceneObject?.GetComponent<MeshRenderer>();
        if (_renderer is null || IsGone(_renderer)) return;
        _renderer.Material.SetFloat(FillProperty, _fillAmount);
        // An empty ring is not drawn at all.
        _renderer.Visible = _fillAmount > 0f;
    }
}
