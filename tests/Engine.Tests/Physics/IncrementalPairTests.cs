using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

/// <summary>
/// Bodies whose surroundings did not change take their last trigger pairs again instead of searching the grid.
/// The events must be exactly those of a full search every step.
/// </summary>
public sealed class IncrementalPairTests : IDisposable
{
    private readonly PhysicsScene _reused = new();
    private readonly PhysicsScene _full = new();

    public IncrementalPairTests() => _full.Physics.ReuseUnchangedPairs = false;

    public void Dispose()
    {
        _reused.Dispose();
        _full.Dispose();
    }

    /// <summary>The same colliders in both scenes, by name.</summary>
    private sealed class Twin(Collider reused, Collider full)
    {
        public Collider Reused { get; } = reused;
        public Collider Full { get; } = full;

        public void Do(Action<Collider> change)
        {
            change(Reused);
            change(Full);
        }
    }

    private Twin Make(Func<PhysicsScene, Collider> build)
    {
        var pair = new Twin(build(_reused), build(_full));
        _reused.Listen(pair.Reused.SceneObject);
        _full.Listen(pair.Full.SceneObject);
        return pair;
    }

    private static Collider Item(PhysicsScene scene, string name, Vector3 position, float radius = 0.5f)
    {
        var c = scene.Sphere(name, position, radius);
        c.SceneObject.AddComponent<KinematicBody>();
        return c;
    }

    /// <summary>A step in both scenes; the events must agree, and are returned.</summary>
    private string Step()
    {
        var reused = _reused.StepEvents();
        Assert.Equal(_full.StepEvents(), reused);
        return reused;
    }

    public static TheoryData<string, string> Changes => new()
    {
        // What happens to a resting item inside a still zone, and the event it must bring.
        { "zone moves off", "zone-item item-zone" },
        { "zone switched off then on", "zone+item item+zone" },
        { "zone is no trigger any more", "zone-item item-zone" },
        { "zone shrinks away", "zone-item item-zone" },
        { "a second zone moves onto the item", "zone~item item~zone item+other other+item" },
        { "item body removed", "zone-item item-zone" },
        // Into another cell at once: the item is listed in the new cells and searches there.
        { "item teleported onto the other zone", "zone-item item-zone item+other other+item" },
        // Too large for the cells: listed in none, so it is seen by every body.
        { "a zone spread over everything", "zone~item item~zone item+huge huge+item" },
        // A body listed in no cell searches every step, so a change it is not told of is still seen.
        { "item grown over everything, then the other zone stops triggering", "item-other other-item zone~item item~zone" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_next_to_a_resting_body_is_seen_as_by_a_full_search(string change, string expected)
    {
        var zone = Make(s => s.Sphere("zone", new(0.2f, 0, 0.2f), 1.2f, trigger: true));
        var item = Make(s => Item(s, "item", new(1f, 0, 1f)));
        var other = Make(s => s.Sphere("other", new(10.6f, 0, 2.6f), 0.4f, trigger: true));
        Assert.Equal("zone+item item+zone", Step());
        for (var i = 0; i < 3; i++) Assert.Equal("zone~item item~zone", Step());

        switch (change)
        {
            case "zone moves off":
                zone.Do(c => c.Transform.Position = new Vector3(-1.9f, 0, 0.2f));
                break;
            case "zone switched off then on":
                zone.Do(c => c.Enabled = false);
                Assert.Equal("", Step());
                zone.Do(c => c.Enabled = true);
                break;
            case "zone is no trigger any more":
                zone.Do(c => c.IsTrigger = false);
                break;
            case "zone shrinks away":
                zone.Do(c => ((SphereCollider)c).Radius = 0.2f);
                break;
            case "a second zone moves onto the item":
                other.Do(c => c.Transform.Position = new Vector3(0.9f, 0, 0.9f));
                break;
            case "item body removed":
                item.Do(c => Component.Destroy(c.SceneObject.GetComponent<KinematicBody>()));
                break;
            case "item teleported onto the other zone":
                item.Do(c => c.SceneObject.GetComponent<KinematicBody>()!.MovePosition(new Vector3(10.4f, 0, 2.4f)));
                break;
            case "a zone spread over everything":
                Make(s => s.Box("huge", new(0, 0, 0), new Vector3(4000f, 1f, 4000f), trigger: true));
                break;
            case "item grown over everything, then the other zone stops triggering":
                item.Do(c => ((SphereCollider)c).Radius = 3000f);
                Assert.Equal("zone~item item~zone item+other other+item", Step());
                other.Do(c => c.IsTrigger = false);
                break;
        }

        Assert.Equal(expected, Step());
        Step();
        Step();
    }

    [Fact]
    public void A_body_coming_or_going_above_colliders_changes_who_they_pair_with()
    {
        // A holder with a body carries a zone and an item; the item has a body of its own, so the two pair.
        (SceneObject Holder, SceneObject Item) Build(PhysicsScene s)
        {
            var holder = s.Object("holder", Vector3.Zero);
            holder.AddComponent<KinematicBody>();
            var zone = s.Object("zone", new(0.2f, 0, 0.2f), holder);
            zone.AddComponent<SphereCollider>().Radius = 1.2f;
            zone.GetComponent<SphereCollider>()!.IsTrigger = true;
            var item = s.Object("item", new(1f, 0, 1f), holder);
            item.AddComponent<SphereCollider>().Radius = 0.5f;
            item.AddComponent<KinematicBody>();
            s.Listen(zone);
            s.Listen(item);
            return (holder, item);
        }

        var reused = Build(_reused);
        var full = Build(_full);
        void Both(Action<(SceneObject Holder, SceneObject Item)> change)
        {
            change(reused);
            change(full);
        }

        Assert.Equal("zone+item item+zone", Step());
        Assert.Equal("zone~item item~zone", Step());

        // Without its own body the item is the holder's, like the zone: colliders of one body do not trigger.
        Both(o => Component.Destroy(o.Item.GetComponent<KinematicBody>()));
        Assert.Equal("zone-item item-zone", Step());
        Assert.Equal("", Step());

        Both(o => o.Item.AddComponent<KinematicBody>());
        Assert.Equal("zone+item item+zone", Step());

        // The holder's body goes: the zone is a still trigger now, and still holds the item.
        Both(o => Component.Destroy(o.Holder.GetComponent<KinematicBody>()));
        Assert.Equal("zone~item item~zone", Step());
        Assert.Equal("zone~item item~zone", Step());
    }

    [Fact]
    public void Resting_bodies_among_still_colliders_are_not_searched_again()
    {
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(i % 8 * 3f, 0, i / 8 * 3f);
            _reused.Sphere($"zone{i}", at, 1f, trigger: true);
            Item(_reused, $"item{i}", at + new Vector3(0.5f, 0, 0));
        }

        var walker = Item(_reused, "walker", new(-20, 0, -20));
        _reused.Step();
        var before = _reused.Physics.PairSearches;
        for (var i = 0; i < 10; i++)
        {
            walker.Transform.Position += new Vector3(0.3f, 0, 0);
            _reused.Step();
        }

        // Only the walker searched; the forty resting items kept their pairs.
        Assert.Equal(10, _reused.Physics.PairSearches - before);
        Assert.Equal(40, _reused.Physics.TriggerPairCount);
    }

    [Fact]
    public void Random_moves_switches_and_resizes_raise_the_events_of_a_full_search()
    {
        var random = new Random(1234);
        var all = new List<Twin>();
        for (var i = 0; i < 36; i++)
        {
            var at = new Vector3(random.NextSingle() * 24f - 12f, 0, random.NextSingle() * 24f - 12f);
            var radius = 0.3f + random.NextSingle() * 1.5f;
            var kind = i % 3;
            all.Add(Make(s => kind switch
            {
                0 => s.Sphere($"zone{i}", at, radius, trigger: true),
                1 => Item(s, $"item{i}", at, radius),
                _ => s.Box($"wall{i}", at, new Vector3(radius * 2f, 1f, radius), yawDegrees: 30f * i),
            }));
        }

        var events = 0;
        for (var step = 0; step < 400; step++)
        {
            // Most colliders rest in a step; a few change.
            for (var k = 0; k < 3; k++)
            {
                var t = all[random.Next(all.Count)];
                var roll = random.Next(10);
                var jump = new Vector3(random.NextSingle() * 2f - 1f, 0, random.NextSingle() * 2f - 1f) * (roll < 5 ? 0.4f : 6f);
                switch (roll)
                {
                    case < 7:
                        t.Do(c => c.Transform.Position = Vector3.Clamp(c.Transform.Position + jump, new Vector3(-14), new Vector3(14)));
                        break;
                    case 7:
                        t.Do(c => c.Enabled = !c.Enabled);
                        break;
                    case 8:
                        t.Do(c => c.IsTrigger = !c.IsTrigger);
                        break;
                    default:
                        if (t.Reused is SphereCollider) t.Do(c => ((SphereCollider)c).Radius = 0.3f + (step % 7) * 0.25f);
                        break;
                }
            }

            events += Step().Length;
        }

        Assert.True(events > 0);
    }
}
