/*
 * Compares the physics world's sphere overlaps and raycasts with a plain loop over the colliders,
 * and checks that repeated queries and trigger steps allocate nothing. Populate fills _all with
 * random spheres, boxes and cylinders; each round queries at random places, then Shuffle changes
 * some colliders, so the grid has to follow. _all must keep creation order, because the order of
 * results is checked against it. The randomness comes from the seeded _rng, so adding or
 * reordering a draw shifts the scenes and queries that follow.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

/// <summary>
/// Many colliders, moved, resized and switched about between rounds: the grid's answers must match a
/// brute-force pass over every collider, and the steady query path must not allocate.
/// </summary>
public sealed class GridConsistencyTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    private readonly Random _rng = new(77);
    private readonly List<Collider> _all = new();

    public void Dispose() => _scene.Dispose();

    private float Next(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    private Vector3 RandomPosition() => new(Next(-60f, 60f), Next(-3f, 3f), Next(-60f, 60f));

    private void Populate(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = _scene.Object($"c{i}", RandomPosition(), layer: _rng.Next(4));
            obj.Transform.Rotation = MathX.FromEuler(Next(0, 360), Next(0, 360), Next(0, 360));
            Collider c = (i % 3) switch
            {
                0 => obj.AddComponent<SphereCollider>(),
                1 => obj.AddComponent<BoxCollider>(),
                _ => obj.AddComponent<CylinderCollider>(),
            };
            Resize(c);
            // Every seventh is a trigger; as 7 and 3 share no factor, triggers fall on all three
            // shapes.
            c.IsTrigger = i % 7 == 0;
            _all.Add(c);
        }

        // Two that the grid cannot bucket: one too large, one too far out.
        var huge = _scene.Box("huge", new(0, -50, 0), new(4000, 1, 4000));
        var far = _scene.Sphere("far", new(1e8f, 0, 0), 1f);
        _all.Add(huge);
        _all.Add(far);
    }

    private void Resize(Collider c)
    {
        switch (c)
        {
            case SphereCollider s: s.Radius = Next(0.2f, 3f); break;
            case BoxCollider b: b.Size = new Vector3(Next(0.2f, 6f), Next(0.2f, 3f), Next(0.2f, 6f)); break;
            case CylinderCollider y:
                y.Radius = Next(0.2f, 2f);
                y.Height = Next(0.2f, 4f);
                break;
        }
    }

    /// <summary>
    /// Rolls 5 to 9 leave a collider as it is, so about half stay unchanged, and activity flips on
    /// about one in 40. Colliders that are switched off still get moved and resized, and must be
    /// found in the right place once back on.
    /// </summary>
    private void Shuffle()
    {
        foreach (var c in _all)
        {
            if (c.Name is "huge" or "far") continue;
            var roll = _rng.Next(10);
            if (roll == 0) c.Transform.Position = RandomPosition();
            else if (roll == 1) c.Transform.Position += new Vector3(Next(-5, 5), 0, Next(-5, 5));
            else if (roll == 2) Resize(c);
            else if (roll == 3) c.Enabled = !c.Enabled;
            else if (roll == 4 && _rng.Next(4) == 0) c.SceneObject.SetActive(!c.SceneObject.ActiveSelf);
        }
    }

    private bool Live(Collider c) => c.Enabled && c.SceneObject.ActiveInHierarchy;

    [Fact]
    public void Grid_queries_match_brute_force_through_moves_and_switches()
    {
        Populate(1500);
        // Larger than the 1502 colliders, so no result is cut off and the comparison is complete.
        var buffer = new Collider[2048];
        var hits = new RaycastHit[2048];
        for (var round = 0; round < 12; round++)
        {
            // Halfway through, the cell size changes with the colliders in place, so the same
            // queries must still find them under the new cells.
            if (round == 6) _scene.Physics.CellSize = 2.5f;
            for (var q = 0; q < 40; q++)
            {
                var center = RandomPosition();
                var radius = Next(0.5f, 12f);
                var mask = q % 4 == 0 ? LayerMask.Of(1, 2) : LayerMask.Everything;
                var includeTriggers = q % 3 != 0;
                var n = _scene.Physics.OverlapSphere(center, radius, mask, buffer, includeTriggers);
                var found = buffer.Take(n).ToList();

                var expected = _all.Where(c => Live(c) && LayerMask.Contains(mask, c.Layer) && (includeTriggers || !c.IsTrigger)).ToList();
                foreach (var c in expected)
                {
                    var gap = Vector3.Distance(c.ClosestPoint(center), center) - radius;
                    // Results within 0.001 of the sphere's surface may go either way, as rounding
                    // can differ: a gap of -0.0005 is not judged, one of -0.002 must be found.
                    if (gap < -1e-3f) Assert.Contains(c, found);
                    else if (gap > 1e-3f) Assert.DoesNotContain(c, found);
                }

                // The loop above visits only expected colliders; this catches a result that is
                // switched off, masked out or an excluded trigger.
                Assert.All(found, c => Assert.Contains(c, expected));
                // Registration order is creation order here.
                var order = found.Select(c => _all.IndexOf(c)).ToList();
                Assert.Equal(order.Order(), order);

                CheckRay(center, mask, !includeTriggers, hits);
            }

            Shuffle();
        }
    }

    /// <summary>
    /// Casts one random ray and compares the nearest hit and the full hit list with a loop over the
    /// colliders. About one ray in five has no distance limit.
    /// </summary>
    private void CheckRay(Vector3 origin, int mask, bool ignoreTriggers, RaycastHit[] hits)
    {
        var direction = new Vector3(Next(-1, 1), Next(-0.3f, 0.3f), Next(-1, 1));
        var maxDistance = _rng.Next(5) == 0 ? float.PositiveInfinity : Next(1f, 150f);
        RaycastHit? best = null;
        var all = new List<RaycastHit>();
        foreach (var c in _all)
        {
            if (!Live(c) || !LayerMask.Contains(mask, c.Layer) || (ignoreTriggers && c.IsTrigger)) continue;
            if (!c.Raycast(origin, direction, maxDistance, out var h)) continue;
            all.Add(h);
            if (best is null || h.Distance < best.Value.Distance) best = h;
        }

        var got = _scene.Physics.Raycast(origin, direction, maxDistance, mask, ignoreTriggers, out var hit);
        Assert.Equal(best.HasValue, got);
        if (got)
        {
            Assert.Equal(best!.Value.Distance, hit.Distance, 4);
            // Two colliders may be hit at nearly the same distance, so a different one is accepted
            // if it is within 0.0001.
            Assert.True(hit.Collider == best.Value.Collider || MathF.Abs(hit.Distance - best.Value.Distance) < 1e-4f);
        }

        var n = _scene.Physics.RaycastAll(origin, direction, maxDistance, mask, ignoreTriggers, hits);
        Assert.Equal(all.Count, n);
        // Compared as sets, since ties may come in a different order; with the count checked
        // first, a collider reported twice would still leave the sets unequal.
        Assert.Equal(all.Select(h => h.Collider).ToHashSet(), hits.Take(n).Select(h => h.Collider).ToHashSet());
        for (var i = 1; i < n; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }

    [Fact]
    public void Steady_queries_and_trigger_steps_allocate_nothing()
    {
        Populate(2000);
        var movers = new List<KinematicBody>();
        for (var i = 0; i < 20; i++)
        {
            var body = _scene.Object($"mover{i}", RandomPosition()).AddComponent<KinematicBody>();
            body.SceneObject.AddComponent<SphereCollider>().IsTrigger = i % 2 == 0;
            movers.Add(body);
        }

        var buffer = new Collider[64];
        var centers = Enumerable.Range(0, 64).Select(_ => RandomPosition()).ToArray();
        var spots = Enumerable.Range(0, 40).Select(_ => RandomPosition()).ToArray();

        void Work(int passes)
        {
            var found = 0;
            for (var pass = 0; pass < passes; pass++)
            {
                // Shifts each mover one spot per pass, so 40 passes take it through all 40 spots
                // and trigger pairs can form and break on the way.
                for (var i = 0; i < movers.Count; i++) movers[i].MovePosition(spots[(i + pass) % spots.Length]);
                foreach (var c in centers)
                {
                    found += _scene.Physics.OverlapSphere(c, 7f, LayerMask.Everything, buffer);
                    if (_scene.Physics.Raycast(c, new Vector3(1, -0.1f, 0.5f), 80f, LayerMask.Everything, true, out _)) found++;
                }

                _scene.Physics.AfterFixedStep();
                _scene.Physics.EndOfFrame();
            }

            // Shows that the queries hit something; zero allocations from empty answers would
            // prove little.
            Assert.True(found > 0);
        }

        // Warm up: every spot visited once so cells and pair sets have grown to their working size.
        Work(spots.Length * 2);
        Assert.True(_scene.Physics.TriggerPairCount > 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Work(spots.Length);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
