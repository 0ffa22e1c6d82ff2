/*
 * Checks where, when and how many creatures the planet's spawner makes, and that they all return
 * to their pools. A spawn point wakes when the dome's radius reaches the point's distance from the
 * centre less its offset; it then joins spawnPointsNearDome, and only while that list has an entry
 * does the spawn timer run. Tests wake points by growing the dome or by adding one to the list
 * directly, then run the game just past the interval. The live count, the statistics and the
 * pools' in-use counts are compared with each other, since they must agree.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.Enemies;

public sealed class EnemySpawningTests
{
    /// <summary>
    /// Ember's nearest spawn point, 24 units from the centre; its offset of 5 makes it wake at a
    /// dome radius of 19.
    /// </summary>
    private static readonly Vector3 NearPoint = new(0f, 0f, -24f);

    /// <summary>
    /// Single throws when no point, or more than one, lies within 0.01 of the position, so a moved
    /// point fails the test here. Inactive objects are searched too, as points may be asleep.
    /// </summary>
    private static PlanetEnemySpawnPoint PointAt(PlanetEnemyController spawner, Vector3 position) =>
        spawner.Planet().SceneObject.GetComponentsInChildren<PlanetEnemySpawnPoint>(includeInactive: true)
            .Single(p => Vector3.Distance(p.Transform.Position, position) < 0.01f);

    [Fact]
    public void Both_planets_carry_their_spawn_points_and_spawner_as_designed()
    {
        var ember = EnemyContent.For(PlanetContent.EmberId)!;
        Assert.Equal(5, ember.SpawnPoints.Count);
        Assert.Equal((3, 30f, 1, 2), (ember.MaxPopulation, ember.SpawnInterval, ember.MinGroup, ember.MaxGroup));
        Assert.Equal([Pools.Types.Enemy1], ember.Kinds);
        // Each point wakes where the design says: the near one at a dome radius of 19, the ring at 25.
        Assert.Equal([19f, 25f, 25f, 25f, 25f], ember.SpawnPoints.Select(p => MathF.Round(MathX.FlatDistance(p.Position, Vector3.Zero) - p.RadiusOffset, 3)));

        var glacia = EnemyContent.For(PlanetContent.GlaciaId)!;
        Assert.Equal(8, glacia.SpawnPoints.Count);
        Assert.Equal((6, 25f, 1, 3), (glacia.MaxPopulation, glacia.SpawnInterval, glacia.MinGroup, glacia.MaxGroup));
        Assert.Equal([Pools.Types.Enemy1, Pools.Types.Enemy2], glacia.Kinds);
        // The three inner points stand 30 units out with an offset of 6, hence 30 - 6 = 24.
        // Rounding to three decimals removes the float error of the distance.
        Assert.Equal([24f, 24f, 24f, 38f, 38f, 38f, 38f, 38f], glacia.SpawnPoints.Select(p => MathF.Round(MathX.FlatDistance(p.Position, Vector3.Zero) - p.RadiusOffset, 3)));
        // Every creature placed at a point's offset still stands on the planet's ground.
        Assert.All(glacia.SpawnPoints, p => Assert.True(MathX.FlatDistance(p.Position, Vector3.Zero) + p.RadiusOffset < 62f));
        Assert.All(ember.SpawnPoints, p => Assert.True(MathX.FlatDistance(p.Position, Vector3.Zero) + p.RadiusOffset < 42f));
    }

    [Fact]
    public void A_point_wakes_once_when_the_dome_comes_within_its_offset_and_a_stored_size_wakes_it_at_hand_over()
    {
        // Not held by a using, because its host is restarted below; the second EnemyGame disposes
        // of the host that comes out of Restart.
        var game = new EnemyGame();
        var point = PointAt(game.Spawner, NearPoint);
        var woken = new List<PlanetEnemySpawnPoint>();
        EventManager.Get<PlanetEnemySpawnPointGetIntoDomeArea>().AddListener(woken.Add);

        // 18.9 is just short of the waking radius of 19 and 19.05 just past it. The further step
        // to 19.5 must not announce the point again.
        game.GrowDomeTo(18.9f);
        Assert.False(point.IsActivated);
        game.GrowDomeTo(19.05f);
        game.GrowDomeTo(19.5f);
        Assert.True(point.IsActivated);
        Assert.Equal([point], woken);
        Assert.Equal([point], game.Spawner.spawnPointsNearDome);
        game.World.Quit();

        using var second = new EnemyGame(game.Host.Restart().UntilGameScene().UntilPlanetPlayable());
        var restored = second.Spawner.spawnPointsNearDome;
        Assert.Single(restored);
        // Compared by position, since the restarted game has built its own point objects.
        Assert.Equal(NearPoint, restored[0].Transform.Position);
        Assert.True(restored[0].IsActivated);
        Assert.Equal(1, GameHost.Raised<PlanetEnemySpawnPointGetIntoDomeArea>());
    }

    [Fact]
    public void Without_an_awake_point_nothing_spawns_and_the_timer_waits_for_one()
    {
        using var game = new EnemyGame();
        // More than three intervals of 30 seconds pass, yet the timer must still read 0. Had it
        // run on meanwhile, creatures would appear as soon as a point woke.
        game.Run(100f);
        Assert.Equal((0, 0f), (game.Spawner.LiveEnemyCount, game.Spawner.SpawnTimer));

        game.GrowDomeTo(19.5f);
        // 29.5 seconds fall short of the interval of 30, and the next 0.6 carry the timer past it.
        game.Run(29.5f);
        Assert.Equal(0, game.Spawner.LiveEnemyCount);
        game.Run(0.6f);
        Assert.InRange(game.Spawner.LiveEnemyCount, 1, 2);
        Assert.Equal(game.Spawner.LiveEnemyCount, game.Statistics.Spawned);
        foreach (var enemy in game.Spawner.PlanetEnemies)
        {
            Assert.Equal(5f, MathX.FlatDistance(enemy.InitialPosition, NearPoint), 3);
            Assert.Same(PointAt(game.Spawner, NearPoint), enemy.SpawnPoint);
            Assert.Same(game.Player, enemy.Player);
            Assert.Same(game.Planet, enemy.Planet);
        }
    }

    /// <summary>
    /// The limit is compared once per group, not per creature: with 2 alive, a limit of 3 and a
    /// group of 3, the result is 5. With 3 alive the limit is already reached and nothing is added.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3, 3, 5)]
    [InlineData(0, 3, 2, 2, 2)]
    [InlineData(3, 3, 1, 1, 3)]
    [InlineData(1, 6, 1, 1, 2)]
    public void A_group_is_made_whole_while_the_live_count_is_below_the_limit(int live, int limit, int min, int max, int expected)
    {
        using var game = new EnemyGame();
        var spawner = game.Spawner;
        spawner.maxPopulationAmount = limit;
        spawner.minMaxEnemyCountPerSpawn = (min, max);
        for (var i = 0; i < live; i++) game.Spawn(Pools.Types.Enemy1, EnemyGame.Field + new Vector3(i, 0f, 0f));
        // Adding the point by hand starts the timer without growing the dome.
        spawner.spawnPointsNearDome.Add(PointAt(spawner, NearPoint));

        game.Run(spawner.enemySpawnInterval + 0.1f);
        Assert.Equal(expected, spawner.LiveEnemyCount);
        Assert.Equal(expected, game.Statistics.Alive);
        Assert.Equal(expected, game.Pool(Pools.Types.Enemy1).InUseCount);
    }

    [Fact]
    public void A_pool_that_gives_nothing_skips_the_spawn_and_the_spawner_goes_on()
    {
        using var game = new EnemyGame();
        var spawner = game.Spawner;
        spawner.spawnPointsNearDome.Add(PointAt(spawner, NearPoint));
        spawner.planetEnemyPoolTypes = [Pools.Types.Dna];
        spawner.minMaxEnemyCountPerSpawn = (2, 2);

        game.Run(spawner.enemySpawnInterval + 0.1f);
        Assert.Equal((0, 0, 0), (spawner.LiveEnemyCount, game.Statistics.Spawned, game.Statistics.Alive));
        // The timer starts over even though nothing was made, so it stands near 0.1 here and the
        // next try comes a full interval later.
        Assert.True(spawner.SpawnTimer < 1f);

        spawner.planetEnemyPoolTypes = [Pools.Types.Enemy1];
        game.Run(spawner.enemySpawnInterval);
        Assert.Equal(2, spawner.LiveEnemyCount);
        Assert.Equal(0, game.World.Capture.ErrorCount);
    }

    [Fact]
    public void A_draw_with_no_way_along_the_ground_places_the_creature_in_a_fixed_direction()
    {
        using var game = new EnemyGame();
        // The spawner's random direction becomes the zero vector, which has no length to
        // normalise; dividing by it would give NaN. FallbackDirection has to take over, and the
        // check after 30 frames shows that no NaN crept into the position.
        game.World.Random = new MiddleRandom();
        var at = EnemyGame.Field;
        var enemy = game.Spawn(Pools.Types.Enemy1, at, radiusOffset: 3f);
        Assert.Equal(at + PlanetEnemyController.FallbackDirection * 3f, enemy.InitialPosition);
        game.Tick(30);
        Assert.True(float.IsFinite(enemy.Transform.Position.X) && float.IsFinite(enemy.Transform.Position.Z));
    }

    [Fact]
    public void Dead_creatures_leave_the_count_and_every_live_one_goes_back_to_its_pool_with_the_planet()
    {
        using var game = new EnemyGame();
        var pool = game.Pool(Pools.Types.Enemy1);
        // Compared again at the end: the pool must neither make new objects for these three
        // creatures nor lose any with the planet.
        var made = pool.CreatedCount;
        var first = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field);
        game.Spawn(Pools.Types.Enemy1, EnemyGame.Field + new Vector3(2f, 0f, 0f));
        game.Spawn(Pools.Types.Enemy1, EnemyGame.Field + new Vector3(4f, 0f, 0f));

        EnemyGame.DamageOf(first).GetDamage(1000f, game.Player.SceneObject, first.Transform.Position);
        Assert.Equal((2, 1, 2), (game.Spawner.LiveEnemyCount, game.Statistics.Killed, game.Statistics.Alive));
        Assert.False(first.SceneObject.ActiveSelf);

        Component.Destroy(game.Planet.SceneObject);
        game.Tick();
        Assert.Equal((0, made, 0), (pool.InUseCount, pool.CreatedCount, game.Statistics.Alive));
        // Spawned is a running total, so deaths and the planet's removal do not lower it.
        Assert.Equal(3, game.Statistics.Spawned);
    }

    [Fact]
    public void Glacia_sends_out_both_kinds_from_its_inner_points_and_a_planet_change_takes_every_creature_back()
    {
        // The game owns the host and ends it.
        var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        // EnemyGame waits for nothing when it is handed a host, so the planet has to be playable
        // before it is built.
        host.Levels.GoToPlanet(PlanetContent.GlaciaId);
        host.UntilPlanetPlayable();
        using var game = new EnemyGame(host);
        game.GrowDomeTo(24.5f);
        Assert.Equal(3, game.Spawner.spawnPointsNearDome.Count);
        Assert.All(game.Spawner.spawnPointsNearDome, p => Assert.Equal(30f, MathX.FlatDistance(p.Transform.Position, Vector3.Zero), 3));

        // Under Glacia's own limit of 6, two groups of three could already stop the spawning. A
        // limit of 20 allows more draws, so that both kinds are likely to turn up.
        game.Spawner.maxPopulationAmount = 20;
        game.Run(8f * game.Spawner.enemySpawnInterval + 1f);
        Assert.True(game.Pool(Pools.Types.Enemy1).InUseCount > 0 && game.Pool(Pools.Types.Enemy2).InUseCount > 0);
        Assert.Equal(game.Spawner.LiveEnemyCount, game.Pool(Pools.Types.Enemy1).InUseCount + game.Pool(Pools.Types.Enemy2).InUseCount);

        host.Levels.GoToPlanet(PlanetContent.EmberId);
        host.UntilPlanetPlayable();
        Assert.Equal((0, 0, 0), (game.Pool(Pools.Types.Enemy1).InUseCount, game.Pool(Pools.Types.Enemy2).InUseCount, game.Statistics.Alive));
        Assert.Equal(0, host.World.Capture.ErrorCount);
    }

    /// <summary>Every draw lands in the middle of its range: a random point inside the unit ball is its centre.</summary>
    private sealed class MiddleRandom : IRandomSource
    {
        /// <summary>
        /// Whole-number draws take the lower end, which is valid even for a range with a single
        /// value, such as 0 to 1 exclusive.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        /// <summary>
        /// A range from -1 to 1 gives 0, which is what puts a drawn point at the centre.
        /// </summary>
        public float Range(float min, float max) => (min + max) / 2f;

        public float Value => 0.5f;
    }
}

internal static class SpawnerExtensions
{
    public static Planet Planet(this PlanetEnemyController spawner) => spawner.GetComponentInParent<Planet>()!;
}
