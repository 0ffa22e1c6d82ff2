/*
 * Turns the player's frame-to-frame movement into a running offset, which Update writes to the
 * material found in Awake.
 */
using System.Numerics;
using Domeworks.Engine;

/// <summary>The near space backdrop of a planet; it drifts against the player's movement.</summary>
public class SkyboxPlane : Component
{
    public Transform? player;
    public float offsetChangeSpeed = 0.1f;

    private Material? _spaceMaterial;
    private Vector2 _currentOffset;
    private Vector3 _playerLastPosition;
    private readonly string _offsetPropertyName = "_Offset";

    public Vector2 CurrentOffset => _currentOffset;

    protected override void Awake() => _spaceMaterial = GetComponentInChildren<MeshRenderer>(true)?.Material;

    public void SetPlayer(Transform playerTransform)
    {
        player = playerTransform;
        // Without this baseline, the next Update would count the distance from the old position as
        // movement and the backdrop would jump.
        _playerLastPosition = playerTransform.Position;
    }

    protected override void Update()
    {
        if (player is null || player.SceneObject.IsDestroyed) return;
        var position = player.Position;
        // Old minus new gives the opposite direction: walking from X 1 to X 3 yields -2.
        var movement = _playerLastPosition - position;
        var step = Time.DeltaTime * offsetChangeSpeed;
        _currentOffset.X += movement.X * step;
        // World Z drives the offset's Y; height changes are ignored.
        _currentOffset.Y += movement.Z * step;
        _spaceMaterial?.SetVector(_offsetPropertyName, new Vector4(_currentOffset.X, _currentOffset.Y, 0f, 0f));
        _playerLastPosition = position;
    }
}
