using Domeworks.Engine;

/// <summary>
/// Fades a bar drawn in the world as one: every renderer below it keeps its own colour, multiplied by the
/// group's alpha. Fully shown, the parts are drawn solid (so the fill sits cleanly on its back); fully hidden,
/// they are not drawn at all.
/// </summary>
public class WorldBarGroup : Component, IAlphaTarget
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<float> _baseAlphas = new();
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (var i = 0; i < _renderers.Count; i++) _baseAlphas.Add(_renderers[i].Material.Color.A);
        Apply();
    }

    private void Apply()
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (IsGone(renderer)) continue;
            var material = renderer.Material;
            var alpha = _baseAlphas[i] * _alpha;
            material.Color = material.Color.WithAlpha(alpha);
            material.Transparent = alpha < 0.999f;
            // The fill hides itself when empty; the group hides the parts' objects on top of that.
            if (renderer.SceneObject != SceneObject) renderer.SceneObject.SetActive(_alpha > 0.004f);
        }
    }
}
