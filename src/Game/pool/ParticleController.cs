using Domeworks.Engine;

namespace Torvin.PoolManager;

/// <summary>A pooled particle effect: plays when taken from its pool and returns itself after a fixed time.</summary>
public class ParticleController : Component
{
    public float destroyDuration = 1f;
    public bool playOnEnable = true;
    public Pools.Types poolType;

    private float _timer;
    private readonly List<ParticleEffect> _particleSystems = new();
    private readonly List<(Color Color, int Count, float Size, float Speed)> _templateLooks = new();

    public IReadOnlyList<ParticleEffect> ParticleSystems => _particleSystems;

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(_particleSystems, true);
        for (var i = 0; i < _particleSystems.Count; i++)
        {
            var p = _particleSystems[i];
            _templateLooks.Add((p.StartColor, p.Count, p.Size, p.Speed));
        }
    }

    // A tint or a bigger burst is its user's: the next one takes the effect as its template made it.
    protected override void OnDisable()
    {
        for (var i = 0; i < _particleSystems.Count; i++)
        {
            var p = _particleSystems[i];
            (p.StartColor, p.Count, p.Size, p.Speed) = _templateLooks[i];
        }
    }

    protected override void OnEnable()
    {
        _timer = 0f;
        if (playOnEnable && _particleSystems.Count > 0) _particleSystems[0].Play(true);
    }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < destroyDuration) return;
        var manager = PoolManager.Instance;
        if (manager is not null && !IsGone(manager)) manager.Despawn(poolType, SceneObject);

        // Without a pool to take it back, hide it anyway rather than retry every frame.
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public void ChangeColor(Color newColor)
    {
        for (var i = 0; i < _particleSystems.Count; i++) _particleSystems[i].StartColor = newColor;
    }
}
