using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// The ring that runs out over the ground from the pump with every pumped unit: it grows from nothing to the
/// dome's radius while fading out, then goes back to its pool.
/// </summary>
public class PumpShockWave : Component, IDespawnable
{
    public float duration = 1f;

    private MeshRenderer? _meshRenderer;
    private Material? _material;
    private Color _initialColor;
    private Sequence? _sequence;

    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Action? _onCompleted;

    public bool IsRunning => _sequence is { IsAlive: true };

    /// <summary>The wave's own material (the pool made one per instance).</summary>
    public Material? Material => _material;

    protected override void Awake()
    {
        _meshRenderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (_meshRenderer is not null)
        {
            // Each wave fades on its own.
            _meshRenderer.Material = _meshRenderer.Material.Clone();
            _material = _meshRenderer.Material;
            _initialColor = _material.Color;
        }

        _getAlpha = () => _material?.Color.A ?? 0f;
        _setAlpha = alpha =>
        {
            if (_material is not null) _material.Color = _material.Color.WithAlpha(alpha);
        };
        _onCompleted = OnSequenceCompleted;
        ResetWave();
    }

    protected override void OnDestroy() => StopSequence();

    /// <summary>Runs the wave out to <paramref name="radius"/> over <see cref="duration"/> seconds.</summary>
    public void InitializeShockWave(float radius)
    {
        ResetWave();
        var target = float.IsFinite(radius) && radius > 0f ? radius : 0f;
        var length = duration > 0f ? duration : 0f;
        _sequence = Tweens.Sequence();
        _sequence.Append(Transform.ScaleTo(target, length).SetEase(Ease.Linear));
        _sequence.Join(Tweens.To(_getAlpha!, _setAlpha!, 0f, length).SetEase(Ease.Linear));
        _sequence.OnComplete(_onCompleted).SetLink(this);
    }

    public void ResetAndDespawn()
    {
        ResetWave();
        var manager = PoolManager.Instance;
        if (manager is not null && !IsGone(manager)) manager.Despawn(Pools.Types.PumpMachineShockWave, SceneObject);
        else if (!SceneObject.IsDestroyed) SceneObject.SetActive(false);
    }

    private void OnSequenceCompleted()
    {
        // The finished sequence is not killed from inside its own completion.
        _sequence = null;
        ResetAndDespawn();
    }

    private void ResetWave()
    {
        StopSequence();
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (_material is not null) _material.Color = _initialColor;
    }

    private void StopSequence()
    {
        var sequence = _sequence;
        _sequence = null;
        if (sequence is { IsAlive: true }) sequence.Kill();
    }
}
