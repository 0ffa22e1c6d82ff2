using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.CollectableTests;

public sealed class CollectablesControllerTests : IDisposable
{
    private readonly CollectionWorld _w = new(poolSize: 80, withAstronaut: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Sixty_spawned_items_leave_at_most_fifty_loose_and_never_take_back_an_item_in_use()
    {
        _w.Tick();
        var collector = _w.Collector(new Vector3(30f, 0f, 0f));
        var controller = _w.Controller;
        var at = Vector3.Zero;

        // Listed once, collected, then handed out again by its pool to someone who is not the controller.
        var reused = _w.Spawn(ResourceType.Iron, at);
        controller.AddCollectable(reused);
        reused.Collect(collector);
        Assert.DoesNotContain(reused, controller.AllCollectables);
        Assert.Same(reused, _w.Spawn(ResourceType.Iron, at));

        // The oldest entries are busy: four flying to a collector, three waiting to be handed over.
        var flying = new List<Collectable>();
        for (var i = 0; i < 4; i++)
        {
            var item = _w.Spawn(ResourceType.Iron, at, loose: false);
            controller.AddCollectable(item);
            item.MoveToCollector(collector);
            flying.Add(item);
        }

        var waiting = new List<Collectable>();
        for (var i = 0; i < 3; i++)
        {
            var item = _w.Spawn(ResourceType.Iron, at, loose: false);
            controller.AddCollectable(item);
            waiting.Add(item);
        }

        // Sixty thrown out and landed (activated after being listed, as a jump spawn does). They are taken from
        // the pool first, so an item sent back on the way is not handed out again within this list.
        var loose = Enumerable.Range(0, 60).Select(_ => _w.Spawn(ResourceType.Iron, at, loose: false)).ToList();
        foreach (var item in loose)
        {
            controller.AddCollectable(item);
            item.SetActive(true);
        }

        Assert.Equal(50, controller.AllCollectables.Count(c => c.IsLoose));
        Assert.All(loose.Take(10), c => Assert.False(c.SceneObject.ActiveSelf)); // the oldest loose ones went back
        Assert.All(loose.Skip(10), c => Assert.True(c.IsLoose));
        Assert.All(flying, c => Assert.True(c.IsInFlight));
        Assert.All(waiting, c => Assert.True(c.SceneObject.ActiveSelf && !c.IsActive && !c.IsCollected));
        Assert.True(reused.IsLoose);

        // The flights land and are paid; their entries leave the list.
        _w.Run(0.5f);
        Assert.Equal(1 + 4, CollectionWorld.Ledger(ResourceType.Iron));
        Assert.All(flying, c => Assert.DoesNotContain(c, controller.AllCollectables));
        Assert.Equal(3 + 50, controller.AllCollectables.Count);

        // Leaving the planet returns the loose ones only.
        EventManager.Get<LevelTransitionStarted>().Execute();
        Assert.Empty(controller.AllCollectables);
        Assert.All(loose, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(waiting, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.True(reused.IsLoose);
    }
}
