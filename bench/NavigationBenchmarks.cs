using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domeworks.Engine;

namespace Domeworks.Bench;

/// <summary>
/// A path from one rim of planet 2 to the other, on its real ground: its radius, the pump, the sell and
/// upgrade buildings (unlocked) and the decorative buildings carved. The line runs through the buildings
/// by the dome, so the search has to go round them.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private readonly NavPath _path = new();
    private World _world = null!;
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var template = PlanetContent.PlanetTemplates().Single(t => t.LevelID == PlanetContent.GlaciaId).Template;
        var planet = _world.Instantiate(template);
        foreach (var building in new Component?[]
                 {
                     planet.GetComponentInChildren<ResourceSellBuilding>(includeInactive: true),
                     planet.GetComponentInChildren<UpgradeBuilding>(includeInactive: true),
                 })
        {
            building!.SceneObject.SetActive(true);
            ((IUnlockable)building).Unlock(false);
        }

        _world.Tick(1f / 60f);
        var navigation = _world.Navigation;
        if (!navigation.SamplePosition(new Vector3(-59f, 0f, -3.2f), 3f, out _from) ||
            !navigation.SamplePosition(new Vector3(59f, 0f, -3.6f), 3f, out _to) ||
            !navigation.CalculatePath(_from, _to, _path))
            throw new InvalidOperationException("Planet 2 has no way across.");
        Console.WriteLine($"// Path across planet 2 (ground radius {navigation.SurfaceRadius}): {_path.Count} corners, " +
                          $"{_path.Length:0.0} long, {navigation.LastSearchExpanded} cells expanded, {navigation.CarvingObstacleCount} obstacles.");
    }

    [Benchmark]
    public int CrossPlanetPath()
    {
        _world.Navigation.CalculatePath(_from, _to, _path);
        return _path.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
