using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.PoolManager;

/// <summary>
/// Keeps a planet's creatures coming: while fewer than <see cref="maxPopulationAmount"/> are out and some spawn
/// point is awake, every <see cref="enemySpawnInterval"/> seconds it sends a small group out at one of the awake
/// points. Dead creatures go back to their pools; so does every live one when the planet goes.
/// </summary>
public class PlanetEnemyController : Component
{
    /// <summary>The way a creature is placed from its point when the random one has no length.</summary>
    public static readonly Vector3 FallbackDirection = Vector3.UnitZ;

    public List<Pools.Types> planetEnemyPoolTypes = new();
    public Transform? planetEnemyHolder;
    public int maxPopulationAmount = 3;
    public float enemySpawnInterval = 30f;

    /// <summary>The smallest and largest group, both included.</summary>
    public (int Min, int Max) minMaxEnemyCountPerSpawn = (1, 1);

    /// <summary>The awake spawn points, in the order they woke.</summary>
    public List<PlanetEnemySpawnPoint> spawnPointsNearDome = new();

    private readonly List<PlanetEnemy> _planetEnemies = new();
    private float _spawnTimer;
    private Action<PlanetEnemySpawnPoint>? _onSpawnPointGetIntoDomeArea;
    private Action<PlanetEnemy>? _onEnemyDied;

    public IReadOnlyList<PlanetEnemy> PlanetEnemies => _planetEnemies;

    public int LiveEnemyCount => _planetEnemies.Count;

    public float SpawnTimer => _spawnTimer;

    protected override void Awake()
    {
        _onSpawnPointGetIntoDomeArea = OnSpawnPointGetIntoDomeArea;
        _onEnemyDied = OnEnemyDied;
    }

    protected override void OnEnable()
    {
        EventManager.Get<PlanetEnemySpawnPointGetIntoDomeArea>().AddListener(_onSpawnPointGetIntoDomeArea!);
        EventManager.Get<EnemyDied>().AddListener(_onEnemyDied!);
    }

    protected override void OnDisable()
    {
        EventManager.Get<PlanetEnemySpawnPointGetIntoDomeArea>().RemoveListener(_onSpawnPointGetIntoDomeArea!);
        EventManager.Get<EnemyDied>().RemoveListener(_onEnemyDied!);
        // The creatures are the pools'; a planet that goes must not take them along.
        DespawnAll();
    }

    protected override void Update()
    {
        if (_planetEnemies.Count >= maxPopulationAmount || spawnPointsNearDome.Count == 0) return;
        _spawnTimer += Time.DeltaTime;
        if (_spawnTimer < enemySpawnInterval) return;

        _spawnTimer = 0f;
        var spawnPoint = spawnPointsNearDome[RandomSource.Range(0, spawnPointsNearDome.Count)];
        var (min, max) = minMaxEnemyCountPerSpawn;
        var count = RandomSource.Range(min, Math.Max(min, max) + 1);
        if (spawnPoint is null || IsGone(spawnPoint))
        {
            spawnPointsNearDome.Remove(spawnPoint!);
            return;
        }

        for (var i = 0; i < count; i++) CreateEnemy(spawnPoint);
    }

    /// <summary>One creature at <paramref name="spawnPoint"/>, at its offset in a random direction; false when none could be had.</summary>
    public bool CreateEnemy(PlanetEnemySpawnPoint spawnPoint)
    {
        if (spawnPoint is null || IsGone(spawnPoint) || planetEnemyPoolTypes.Count == 0) return false;
        var position = spawnPoint.Transform.Position + RandomHorizontalDirection() * spawnPoint.RadiusOffset;
        var kind = planetEnemyPoolTypes[RandomSource.Range(0, planetEnemyPoolTypes.Count)];

        var pools = PoolManager.Instance;
        var holder = planetEnemyHolder is not null && !planetEnemyHolder.SceneObject.IsDestroyed ? planetEnemyHolder : Transform;
        var obj = pools is null || IsGone(pools) ? null : pools.Spawn(kind, position, Quaternion.Identity, holder);
        if (obj is null) return false;

        var enemy = obj.GetComponent<PlanetEnemy>();
        if (enemy is null)
        {
            Log.Error($"PlanetEnemyController: the {Pools.GetTypeStr(kind)} pool gave '{obj.Name}', which is no creature; it goes back.");
            pools!.Despawn(kind, obj);
            return false;
        }

        var planet = GetComponentInParent<Planet>() ?? LevelManager.Instance?.CurrentPlanet;
        enemy.Initialize(planet, GameManager.Instance?.Player, spawnPoint, position);
        _planetEnemies.Add(enemy);
        EnemyStatistics.Current.EnemySpawned();
        return true;
    }

    private void OnSpawnPointGetIntoDomeArea(PlanetEnemySpawnPoint spawnPoint)
    {
        if (spawnPoint is null || IsGone(spawnPoint) || spawnPointsNearDome.Contains(spawnPoint)) return;
        // Only this planet's points: another planet's may wake while this one is on its way out.
        var own = GetComponentInParent<Planet>();
        if (own is not null && spawnPoint.GetComponentInParent<Planet>() != own) return;
        spawnPointsNearDome.Add(spawnPoint);
    }

    private void OnEnemyDied(PlanetEnemy enemy)
    {
        // Out of the count first, so it no longer holds a place under the limit.
        if (enemy is null || !_planetEnemies.Remove(enemy)) return;
        EnemyStatistics.Current.EnemyDespawned();
        enemy.ResetAndDespawn();
    }

    private void DespawnAll()
    {
        for (var i = _planetEnemies.Count - 1; i >= 0; i--)
        {
            var enemy = _planetEnemies[i];
            _planetEnemies.RemoveAt(i);
            EnemyStatistics.Current.EnemyDespawned();
            if (!IsGone(enemy)) enemy.ResetAndDespawn();
        }
    }

    /// <summary>A random way along the ground; a draw with no length there falls back to a fixed one.</summary>
    private static Vector3 RandomHorizontalDirection()
    {
        Vector3 p;
        do
        {
            p = new Vector3(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f));
        }
        while (p.LengthSquared() > 1f);

        var flat = new Vector3(p.X, 0f, p.Z);
        var length = flat.Length();
        return length > 1e-5f ? flat / length : FallbackDirection;
    }
}
