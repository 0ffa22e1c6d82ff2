using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.PoolManager;
using Torvin.StateMachine;

namespace Domeworks.Game.Tests.Enemies;

/// <summary>
/// The real game on planet 1, playable, with creatures put where a test wants them: each comes from its pool
/// through the planet's spawner at a sleeping point of its own, so it lives and dies as a spawned one does.
/// The laser is held unless a test wants it, so only the test's blows count.
/// </summary>
internal sealed class EnemyGame : IDisposable
{
    /// <summary>A patch of planet 1 outside the first dome.</summary>
    public static readonly Vector3 Field = new(-13f, 0f, -12f);

    /// <param name="laser">The laser fires as in play; rocks, deposits and trees are taken away so that it aims at creatures only.</param>
    public EnemyGame(GameHost? host = null, bool laser = false)
    {
        Host = host ?? new GameHost().UntilGameScene().UntilPlanetPlayable();
        if (!laser)
        {
            Player.GetComponent<WeaponController>()!.Enabled = false;
            return;
        }

        foreach (var provider in Planet.SceneObject.GetComponentsInChildren<BreakableResourceProvider>(includeInactive: true)) provider.SceneObject.SetActive(false);
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public Player Player => GameManager.Instance!.Player!;

    public PlayerDamageController Health => Player.GetComponent<PlayerDamageController>()!;

    public Planet Planet => Host.CurrentPlanet!;

    public PlanetEnemyController Spawner => Planet.SceneObject.GetComponentInChildren<PlanetEnemyController>(includeInactive: true)!;

    public EnemyStatistics Statistics => EnemyStatistics.Current;

    public void Dispose() => Host.Dispose();

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Puts the astronaut at <paramref name="position"/>, standing.</summary>
    public void PlaceAstronaut(Vector3 position) => Player.Transform.Position = position;

    /// <summary>A creature of <paramref name="kind"/> standing at <paramref name="at"/>, set up by the planet's spawner.</summary>
    public PlanetEnemy Spawn(Pools.Types kind, Vector3 at, float radiusOffset = 1e-3f)
    {
        var point = SleepingPoint(at, radiusOffset);
        var kinds = Spawner.planetEnemyPoolTypes;
        Spawner.planetEnemyPoolTypes = [kind];
        Assert.True(Spawner.CreateEnemy(point), $"no {kind} was made");
        Spawner.planetEnemyPoolTypes = kinds;
        return Spawner.PlanetEnemies[^1];
    }

    /// <summary>A spawn point that never wakes by itself (its object stays inactive), for placing creatures by hand.</summary>
    public PlanetEnemySpawnPoint SleepingPoint(Vector3 at, float radiusOffset)
    {
        var obj = new SceneObject("TestSpawnPoint");
        obj.SetActive(false);
        var point = obj.AddComponent(new PlanetEnemySpawnPoint { radiusOffset = radiusOffset });
        World.Add(obj, Planet.Transform);
        obj.Transform.Position = at;
        return point;
    }

    public static IState? StateOf(PlanetEnemy enemy) => enemy.GetComponent<StateController>()!.CurrentState;

    public static EnemyDamageController DamageOf(PlanetEnemy enemy) => enemy.GetComponent<EnemyDamageController>()!;

    public ObjectPool Pool(Pools.Types kind) => Torvin.PoolManager.PoolManager.Instance!.GetObjectPool(kind)!;

    /// <summary>Grows planet 1's dome to <paramref name="radius"/> in one step.</summary>
    public void GrowDomeTo(float radius)
    {
        var dome = Planet.PlanetDome!;
        dome.IncreaseDomeSize(2f * radius - dome.Transform.LocalScale.X, PlanetContent.DomeGrowthYRatio);
    }
}
