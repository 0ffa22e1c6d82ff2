/*
 * Times one Execute of a typed event to which Setup has added ten separate listener objects, each
 * adding both arguments to the running total that the benchmark returns.
 */
using BenchmarkDotNet.Attributes;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Bench;

/// <summary>One raise of a typed event with ten listeners.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    private World _world = null!;
    private PopulationChanged _event = null!;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _event = EventManager.Get<PopulationChanged>();
        for (var i = 0; i < 10; i++) _event.AddListener(new Listener(this).OnChanged);
    }

    private sealed class Listener(EventBenchmarks owner)
    {
        public void OnChanged(int population, int capacity) => owner._sum += population + capacity;
    }

    [Benchmark]
    public int RaiseWithTenListeners()
    {
        // With ten listeners called once each, a raise adds 10 × (3 + 8) = 110 to the total, which
        // is never reset.
        _event.Execute(3, 8);
        return _sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
