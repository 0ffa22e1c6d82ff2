using Domeworks.Engine;

/// <summary>
/// The planet's fog of war: the whole planet starts fogged, and every frame the circle of the dome (plus an
/// offset) and the circle around the player are cleared. Cleared ground stays clear until the next reset, so
/// the player's path stays open; nothing of it is stored.
/// </summary>
public class FogOfWarController : Component
{
    public const byte Fogged = 255;
    public const byte Cleared = 0;

    public Dome? dome;
    public Transform? player;
    public FogRenderer? fogRenderer;
    public float playerFowRadius = 10f;
    public float domeFowRadiusOffset;

    private FogRendererManager? _fogRendererManager;

    public FogRendererManager? FogRendererManager => _fogRendererManager;

    /// <summary>The share of the planet uncovered, 0 to 1; 0 without a fog renderer.</summary>
    public float ClearedShare => IsGone(fogRenderer) ? 0f : fogRenderer!.Mask.ClearedShare();

    protected override void Awake()
    {
        if (fogRenderer is not null) _fogRendererManager = fogRenderer.SceneObject.GetComponent<FogRendererManager>();
    }

    protected override void Start() => fogRenderer?.ResetMask(Fogged);

    public void ResetFogOfWar()
    {
        if (IsGone(fogRenderer)) return;
        fogRenderer!.ResetMask(Fogged);
        fogRenderer.PushMask();
        GiveCamera();
    }

    public void Initialize(Transform playerTransform)
    {
        player = playerTransform;
        GiveCamera();
    }

    protected override void Update()
    {
        if (IsGone(dome) || player is null || player.SceneObject.IsDestroyed || IsGone(fogRenderer)) return;
        // The dome's circle stays clear until the mask is reset: walk its cells again only when it moved or grew.
        var mask = fogRenderer!.Mask;
        var untouched = mask == _clearedMask && mask.Version == _clearedVersion;
        var center = dome!.Transform.Position;
        var radius = dome.DomeRadius + domeFowRadiusOffset;
        if (!untouched || center != _clearedCenter || radius > _clearedRadius)
        {
            fogRenderer.SetAlpha(center, radius, Cleared);
            _clearedCenter = center;
            _clearedRadius = radius;
        }

        // The player's last circle is still clear while nothing but these circles wrote the mask: only the
        // cells it did not cover need a look.
        var playerLocal = player.Position - fogRenderer.Transform.Position;
        if (untouched && playerFowRadius == _playerRadius) mask.SetAlphaMoved(_playerLocal, playerLocal, playerFowRadius, Cleared);
        else mask.SetAlpha(playerLocal, playerFowRadius, Cleared);
        _playerLocal = playerLocal;
        _playerRadius = playerFowRadius;
        _clearedMask = mask;
        _clearedVersion = mask.Version;
    }

    private FogMask? _clearedMask;
    private int _clearedVersion;
    private System.Numerics.Vector3 _clearedCenter;
    private float _clearedRadius;
    private System.Numerics.Vector3 _playerLocal;
    private float _playerRadius = float.NaN;

    private void GiveCamera()
    {
        if (_fogRendererManager is not null) _fogRendererManager.Camera = CameraController.Instance?.MainCamera;
    }
}
