using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// Where the creatures live on each planet (design data): the spawn points with their offsets, and the planet's
/// spawner with its kinds, limit, interval and group sizes. Angles run from +z toward +x, as seen from above.
/// </summary>
public static class EnemyContent
{
    /// <summary>One spawn point: where it stands and how near the dome must come (and how far its creatures roam).</summary>
    public sealed record SpawnPointPlacement(Vector3 Position, float RadiusOffset);

    /// <summary>A planet's creatures: the points, the kinds, the limit, the interval and the group sizes.</summary>
    public sealed record PlanetEnemies(
        IReadOnlyList<SpawnPointPlacement> SpawnPoints,
        IReadOnlyList<Pools.Types> Kinds,
        int MaxPopulation,
        float SpawnInterval,
        int MinGroup,
        int MaxGroup);

    public const string ControllerName = "Enemies";
    public const string SpawnPointsName = "EnemySpawnPoints";

    /// <summary>The design data of a planet's creatures; none for a planet without them.</summary>
    public static PlanetEnemies? For(int planetId) => planetId switch
    {
        PlanetContent.EmberId => new PlanetEnemies(
            [new SpawnPointPlacement(new Vector3(0f, 0f, -24f), 5f), .. Ring(32f, 7f, 60f, 135f, 225f, 300f)],
            [Pools.Types.Enemy1], MaxPopulation: 3, SpawnInterval: 30f, MinGroup: 1, MaxGroup: 2),
        PlanetContent.GlaciaId => new PlanetEnemies(
            [.. Ring(30f, 6f, 60f, 180f, 300f), .. Ring(46f, 8f, 0f, 72f, 144f, 216f, 288f)],
            [Pools.Types.Enemy1, Pools.Types.Enemy2], MaxPopulation: 6, SpawnInterval: 25f, MinGroup: 1, MaxGroup: 3),
        _ => null,
    };

    /// <summary>Adds the planet's spawner and spawn points under <paramref name="planetRoot"/>; nothing for a planet without creatures.</summary>
    public static PlanetEnemyController? AddTo(SceneObject planetRoot, int planetId)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        var data = For(planetId);
        if (data is null) return null;

        // The spawner's own object holds its creatures, so it hands them back to their pools before the
        // planet's teardown reaches them.
        var holder = new SceneObject(ControllerName, planetRoot);
        var controller = holder.AddComponent(new PlanetEnemyController
        {
            planetEnemyPoolTypes = [.. data.Kinds],
            maxPopulationAmount = data.MaxPopulation,
            enemySpawnInterval = data.SpawnInterval,
            minMaxEnemyCountPerSpawn = (data.MinGroup, data.MaxGroup),
        });
        controller.planetEnemyHolder = holder.Transform;

        var points = new SceneObject(SpawnPointsName, planetRoot);
        for (var i = 0; i < data.SpawnPoints.Count; i++)
        {
            var placement = data.SpawnPoints[i];
            var point = new SceneObject($"EnemySpawnPoint-{i + 1:00}", points);
            point.Transform.LocalPosition = placement.Position;
            point.AddComponent(new PlanetEnemySpawnPoint { radiusOffset = placement.RadiusOffset });
            var nest = new SceneObject("Nest", point);
            nest.AddComponent(new MeshRenderer { Mesh = EnemyMeshes.Nest, Material = new Material { Color = Color.White } });
        }

        return controller;
    }

    private static IEnumerable<SpawnPointPlacement> Ring(float radius, float radiusOffset, params float[] degrees)
    {
        foreach (var angle in degrees)
        {
            var a = angle * MathX.Deg2Rad;
            yield return new SpawnPointPlacement(new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius), radiusOffset);
        }
    }
}
