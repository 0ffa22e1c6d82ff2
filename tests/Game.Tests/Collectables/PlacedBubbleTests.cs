/*
 * Checks that a placed bubble's collected state outlives a restart. Open builds a planet with two
 * bubbles in a fresh world, and calling it again stands for the restart: the old world is disposed
 * while the store, shared by both, keeps the records. The test compares the two sessions by each
 * bubble's place in the pair, since the objects themselves are new.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.CollectableTests;

public sealed class PlacedBubbleTests : IDisposable
{
    private readonly InMemoryKeyValueStore _store = new();
    private CollectionWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>A planet with two placed oxygen bubbles carrying saved records, and an astronaut whose bag holds one.</summary>
    private (Collectable A, Collectable B) Open()
    {
        _w?.Dispose();
        // The capacity of one is set before the astronaut enters the world, so the bag never has
        // room for both bubbles.
        _w = new CollectionWorld(_store, beforeAstronautEnters: a => a.GetComponent<ResourceBag>()!.capacity = 1);
        SavableObjectsController.CurrentPlanetName = () => "Planet1";

        var planet = new SceneObject("Planet1");
        var holder = planet.AddComponent<SavableObjectsControllersHolder>();
        var group = new SceneObject("oxygen", planet);
        var controller = group.AddComponent(new SavableObjectsController { savableObjectsControllerId = "oxygen" });
        var bubbles = new Collectable[2];
        for (var i = 0; i < 2; i++)
        {
            var bubble = ItemTemplates.BuildItem(ResourceType.Oxygen, Pools.Types.None, activateOnStart: true);
            bubble.Name = $"bubble-{i}";
            bubble.Transform.SetParent(group.Transform, false);
            // Both bubbles lie one unit to either side of the astronaut, so the bag's room and not
            // the distance decides which stays.
            bubble.Transform.LocalPosition = new Vector3(i == 0 ? 1f : -1f, 0.8f, 0f);
            bubble.AddComponent<SavableObject>().SetSavableControllerId("oxygen");
            bubbles[i] = bubble.GetComponent<Collectable>()!;
        }

        // Runs once both bubbles are under the group, and before the planet enters the world.
        controller.SetPrePlacedSavableObjectsAndSetGuid();
        holder.savableObjectsControllers.Add(controller);
        _w.World.Add(planet);
        return (bubbles[0], bubbles[1]);
    }

    [Fact]
    public void A_collected_bubble_stays_collected_after_a_restart_and_one_the_bag_had_no_room_for_stays_in_place()
    {
        var (a, b) = Open();
        _w!.Run(1f);
        // Either bubble may be taken first, so the test finds out which one went instead of
        // assuming an order.
        var collected = a.SceneObject.IsDestroyed ? a : b;
        var left = collected == a ? b : a;
        Assert.True(collected.SceneObject.IsDestroyed);
        Assert.True(left.IsLoose);
        Assert.Equal(1, CollectionWorld.Ledger(ResourceType.Oxygen));
        Assert.Equal(1, _w.Bag.CurrentAmount);

        var (a2, b2) = Open();
        _w.Run(1f);
        var collectedAgain = collected == a ? a2 : b2;
        var leftAgain = collected == a ? b2 : a2;
        Assert.True(collectedAgain.SceneObject.IsDestroyed);
        Assert.True(leftAgain.IsLoose);
        // Still one after the second session: the collected bubble is not paid again, and the
        // restored bag is full, so the other one stays.
        Assert.Equal(1, CollectionWorld.Ledger(ResourceType.Oxygen));
        Assert.Equal(1, _w.Bag.CurrentAmount);
    }
}
