/*
 * Times a sphere query against a fixed field of 2,000 colliders, cycling through 256 probe points
 * drawn in Setup from the same seeded generator, so runs query the same layout.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domeworks.Engine;

namespace Domeworks.Bench;

/// <summary>A proximity query of the laser's search radius among 2,000 colliders spread over a planet.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Reused by every query. A radius of 7 covers about 154 of the field's 14,400 square units, so
    /// some 21 of the 2,000 centres on average.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[64];
    private World _world = null!;
    private Vector3[] _probes = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var obj = new SceneObject($"c{i}");
            obj.Transform.Position = new Vector3(random.NextSingle() * 120f - 60f, 0f, random.NextSingle() * 120f - 60f);
            if (i % 3 == 0) obj.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
            else obj.AddComponent(new SphereCollider { Radius = 0.5f });
            _world.Add(obj);
        }

        _probes = new Vector3[256];
        // Probes stay within 50 of the centre, so a radius of 7 never reaches past the field's
        // edge at 60.
        for (var i = 0; i < _probes.Length; i++)
            _probes[i] = new Vector3(random.NextSingle() * 100f - 50f, 0f, random.NextSingle() * 100f - 50f);
        _world.Tick(0.02f);
    }

    [Benchmark]
    public int OverlapSphereAmong2000()
    {
        // The mask needs a power-of-two probe count, and it still yields 0 to 255 after the
        // counter overflows to negative.
        var probe = _probes[_next++ & 255];
        return _world.Physics.OverlapSphere(probe, 7f, LayerMask.Everything, _buffer);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
