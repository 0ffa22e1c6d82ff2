using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Scenery that may stand between the camera and the player: while the camera's ray keeps hitting it, its
/// material opens a see-through hole around the hit point, which closes 0.25 s after the last hit.
/// </summary>
public class CullableObject : Component
{
    public const float HoleCloseDelay = 0.25f;

    public float radius = 1f;

    private readonly string _cullRadiusPropertyName = "_CullRadius";
    private readonly string _cullPositionPropertyName = "_CullPosition";
    private MeshRenderer? _renderer;
    private float _cullTimer;
    private bool _isCulling;

    public bool IsCulling => _isCulling;

    private Material? _mat => _renderer?.Material;

    protected override void Awake()
    {
        // The renderer is kept rather than its material: a grow effect may swap in its own copy later.
        _renderer = GetComponentInChildren<MeshRenderer>(true);
        _mat?.SetFloat(_cullRadiusPropertyName, radius);
    }

    public void Cull(Vector3 position)
    {
        _mat?.SetVector(_cullPositionPropertyName, position);
        _cullTimer = 0f;
        _isCulling = true;
    }

    protected override void Update()
    {
        if (!_isCulling) return;
        _cullTimer += Time.DeltaTime;
        if (_cullTimer < HoleCloseDelay) return;
        _mat?.SetVector(_cullPositionPropertyName, Vector3.Zero);
        _isCulling = false;
    }
}
