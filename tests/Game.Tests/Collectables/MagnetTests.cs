using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.CollectableTests;

public sealed class MagnetTests : IDisposable
{
    private readonly CollectionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static readonly Vector3[] NearSpots = [new(1f, 0.5f, 0f), new(0f, 0.5f, 1.2f), new(-1.4f, 0.5f, 0.3f)];

    private void Unlimited(bool on)
    {
        var powerUp = new PowerUp { powerUpID = PowerUpID.UnlimitedBagCapacity };
        if (on) EventManager.Get<PowerUpActivated>().Execute(powerUp);
        else EventManager.Get<PowerUpExpired>().Execute(powerUp);
    }

    [Theory]
    // A bag with one free place: all three are in range, only one is pulled and counted; the others stay.
    [InlineData(10, 9, false, ResourceType.Iron, 3, true, 1, 10)]
    // The unlimited bag takes every affected item, past the capacity.
    [InlineData(10, 10, true, ResourceType.Iron, 3, true, 3, 13)]
    // A bag-bound item the power-up does not lift is not pulled into a full bag.
    [InlineData(10, 10, true, ResourceType.Iron, 1, false, 0, 10)]
    // Bills take no space: a full bag does not stop them, and they are not counted in it.
    [InlineData(10, 10, false, ResourceType.Money, 2, false, 2, 10)]
    public void Magnet_pulls_only_what_the_bag_has_room_for(
        int capacity, int carried, bool unlimited, ResourceType kind, int items, bool affected, int pulled, int bagAfter)
    {
        _w.Tick();
        _w.Bag.SetCapacity(capacity);
        _w.Bag.ChangeCurrentAmount(ResourceType.Oxygen, carried);
        if (unlimited) Unlimited(true);

        var spawned = new List<Collectable>();
        for (var i = 0; i < items; i++)
        {
            var item = _w.Spawn(kind, NearSpots[i]);
            item.canAffectedByUnlimitedBagCapacityPowerUp = affected;
            spawned.Add(item);
        }

        _w.Run(1f);

        Assert.Equal(pulled, spawned.Count(c => !c.IsLoose));
        Assert.Equal(items - pulled, spawned.Count(c => c.IsLoose && c.SceneObject.ActiveInHierarchy));
        Assert.Equal(pulled, CollectionWorld.Ledger(kind));
        Assert.Equal(bagAfter, _w.Bag.CurrentAmount);
        Assert.Equal(0, _w.Bag.ReservedAmount);
    }

    [Fact]
    public void Room_kept_for_a_pulled_bubble_is_not_taken_by_a_hand_over_that_lands_first()
    {
        _w.Tick();
        _w.Bag.SetCapacity(10);
        _w.Bag.ChangeCurrentAmount(ResourceType.Iron, 9);

        // A broken rock hands its item over from afar (the bag's room is not looked at before that flight)...
        var ore = _w.Spawn(ResourceType.Iron, new Vector3(12f, 0f, 0f), loose: false);
        Assert.True(ore.MoveToCollector(_w.Astronaut));
        _w.Tick(2);

        // ...then the magnet picks up a bubble, keeping the last place for it; the ore lands first.
        var bubble = _w.Spawn(ResourceType.Oxygen, NearSpots[0]);
        _w.Tick(3);
        Assert.True(bubble.IsInFlight);
        Assert.Equal(1, _w.Bag.ReservedAmount);
        _w.Run(0.5f);

        Assert.Equal(1, CollectionWorld.Ledger(ResourceType.Oxygen));
        Assert.Equal(0, CollectionWorld.Ledger(ResourceType.Iron));
        Assert.Equal(10, _w.Bag.CurrentAmount);
        Assert.Equal(0, _w.Bag.ReservedAmount);
    }

    [Fact]
    public void Items_already_flying_count_against_the_room_and_the_power_up_ending_mid_flight_loses_nothing()
    {
        _w.Tick();
        _w.Bag.SetCapacity(10);
        _w.Bag.ChangeCurrentAmount(ResourceType.Iron, 8);

        var first = _w.Spawn(ResourceType.Iron, NearSpots[0]);
        _w.Tick(3);
        Assert.True(first.IsInFlight);

        // One place is left once the first one's is counted: of two newcomers, one is pulled.
        var later = new[] { _w.Spawn(ResourceType.Iron, NearSpots[1]), _w.Spawn(ResourceType.Iron, NearSpots[2]) };
        _w.Tick(3);
        Assert.Equal(1, later.Count(c => c.IsInFlight));
        _w.Run(0.5f);
        Assert.Equal(10, _w.Bag.CurrentAmount);
        Assert.Equal(2, CollectionWorld.Ledger(ResourceType.Iron));

        // Pulled under the unlimited bag, then the power-up ends before it lands: it is still counted.
        Unlimited(true);
        var remaining = later.Single(c => c.IsLoose);
        _w.Tick(3);
        Assert.True(remaining.IsInFlight);
        Unlimited(false);
        _w.Run(0.5f);
        Assert.Equal(11, _w.Bag.CurrentAmount);
        Assert.Equal(3, CollectionWorld.Ledger(ResourceType.Iron));
    }
}
