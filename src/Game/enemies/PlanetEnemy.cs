using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// The root of every creature: who it hunts, where it lives, and the pool it returns to. Setting it up hands
/// the news to each of its parts in component order; despawning resets each part first.
/// </summary>
public class PlanetEnemy : Component, IDespawnable
{
    private Pools.Types _poolType;
    private Player? _player;
    private Planet? _planet;
    private Vector3 _initialPosition;
    private PlanetEnemySpawnPoint? _spawnPoint;
    private readonly List<IInitializable> _initializableComponents = new();
    private readonly List<IResetable> _resetableComponents = new();

    /// <summary>The pool this creature belongs to; set by its template.</summary>
    public Pools.Types PoolType
    {
        get => _poolType;
        set => _poolType = value;
    }

    public Player? Player => _player is null || IsGone(_player) ? null : _player;

    public Planet? Planet => _planet is null || IsGone(_planet) ? null : _planet;

    public Vector3 InitialPosition => _initialPosition;

    public PlanetEnemySpawnPoint? SpawnPoint => _spawnPoint is null || IsGone(_spawnPoint) ? null : _spawnPoint;

    protected override void Awake()
    {
        SceneObject.GetComponents(_initializableComponents);
        SceneObject.GetComponents(_resetableComponents);
    }

    public void Initialize(Planet? planet, Player? player, PlanetEnemySpawnPoint? spawnPoint, Vector3 initialPos)
    {
        _planet = planet;
        _player = player;
        _spawnPoint = spawnPoint;
        _initialPosition = initialPos;
        for (var i = 0; i < _initializableComponents.Count; i++)
        {
            var part = _initializableComponents[i];
            if (part is Component c && IsGone(c)) continue;
            part.Initialize();
        }
    }

    public void ResetAndDespawn()
    {
        for (var i = 0; i < _resetableComponents.Count; i++)
        {
            var part = _resetableComponents[i];
            if (part is Component c && IsGone(c)) continue;
            part.ResetObject();
        }

        if (IsDestroyed || SceneObject.IsDestroyed) return;
        var pools = PoolManager.Instance;
        if (pools is not null && !IsGone(pools) && pools.GetObjectPool(_poolType) is not null)
        {
            pools.Despawn(_poolType, SceneObject);
            return;
        }

        // Without its pool it can only leave play.
        SceneObject.SetActive(false);
    }
}
