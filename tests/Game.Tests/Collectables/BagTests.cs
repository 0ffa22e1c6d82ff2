/*
 * Tests the astronaut's resource bag: the scale of its model, the amounts it holds and saves, and
 * the indicator that shows them. Each test calls Open to build a CollectionWorld with its own
 * capacity and largest scale, then ticks it once so the bag starts up, and only then changes
 * amounts. Contents a bag should start with must therefore be written to the save data before that
 * first tick.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.CollectableTests;

public sealed class BagTests : IDisposable
{
    private CollectionWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Closes any earlier world before building the next, so only one is alive at a time. Capacity
    /// and largest scale are set before the astronaut enters, ahead of the start-up that works out
    /// the scale steps. Passing the same store twice acts as a restart.
    /// </summary>
    private CollectionWorld Open(int capacity, Vector2 maxBagSize, InMemoryKeyValueStore? store = null)
    {
        _w?.Dispose();
        _w = new CollectionWorld(store, beforeAstronautEnters: astronaut =>
        {
            var bag = astronaut.GetComponent<ResourceBag>()!;
            bag.capacity = capacity;
            astronaut.GetComponent<PlayerResourceBagController>()!.maxBagSize = maxBagSize;
        });
        return _w;
    }

    private static Vector3 ModelScale(CollectionWorld w) => w.Rig.BagController.resourceBagTransform!.LocalScale;

    /// <summary>
    /// Expected scale is 1 + (largest - 1) / capacity * carried, with carried capped at the
    /// capacity. In the first case the steps are 1 / 10 = 0.1 and 0.5 / 10 = 0.05, so 5 units give
    /// 1.5 and 1.25.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 2f, 1.5f, 1.5f, 1.25f)]
    [InlineData(20, 20, 1.8f, 1.5f, 1.8f, 1.5f)]
    [InlineData(10, 14, 2f, 1.5f, 2f, 1.5f)] // more than the capacity (after an unlimited bag): the largest scale
    [InlineData(0, 3, 2f, 1.5f, 1f, 1f)] // no capacity: steps of 0, never infinite
    [InlineData(-4, 3, 2f, 1.5f, 1f, 1f)]
    public void Bag_model_scale_follows_the_amount_at_start(int capacity, int carried, float maxX, float maxZ, float scaleX, float scaleZ)
    {
        var w = Open(capacity, new Vector2(maxX, maxZ));
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Iron, carried);
        w.Player.PlayerSaveData.ResourceBagResourceAmounts[ResourceType.Iron] = carried;
        w.Tick();

        var scale = ModelScale(w);
        Assert.Equal(scaleX, scale.X, 4);
        Assert.Equal(1f, scale.Y, 4);
        Assert.Equal(scaleZ, scale.Z, 4);
        // At start the model takes its target scale directly, with no easing.
        Assert.Equal(scale, w.Rig.BagController.TargetScale);
        Assert.True(float.IsFinite(w.Rig.BagController.XScaleChangeAmount) && float.IsFinite(w.Rig.BagController.ZScaleChangeAmount));
    }

    [Fact]
    public void Each_change_moves_the_model_one_step_floors_amounts_at_zero_and_saves_the_contents()
    {
        var w = Open(10, new Vector2(2f, 1.5f));
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Iron, 1);
        ResourceController.Instance.IncreaseResourceAmount(ResourceType.Oxygen, 4);
        w.Player.PlayerSaveData.ResourceBagResourceAmounts[ResourceType.Iron] = 1;
        w.Player.PlayerSaveData.ResourceBagResourceAmounts[ResourceType.Oxygen] = 4;
        w.Tick();
        Assert.Equal(1.5f, w.Rig.BagController.TargetScale.X, 4);

        // Three taken from a kind that holds one: the kind stops at 0, the total drops by 3, the model by one step.
        w.Bag.ChangeCurrentAmount(ResourceType.Iron, -3);
        Assert.Equal(0, w.Bag.GetResourceAmount(ResourceType.Iron));
        Assert.Equal(2, w.Bag.CurrentAmount);
        // One step down from 1.5, although a total of 2 worked out afresh would give 1.2: a change
        // moves the model by its sign, not its size.
        Assert.Equal(1.4f, w.Rig.BagController.TargetScale.X, 4);
        Assert.Equal(1.2f, w.Rig.BagController.TargetScale.Z, 4);

        w.Bag.ChangeCurrentAmount(ResourceType.Oxygen, 1);
        Assert.Equal(1.5f, w.Rig.BagController.TargetScale.X, 4);
        Assert.True(Tweens.IsTweening(w.Rig.BagController.resourceBagTransform!), "units coming in punch the model");

        // Read with no tick since the last change, so the save data must be updated by the change
        // itself.
        var saved = w.Player.PlayerSaveData.ResourceBagResourceAmounts;
        Assert.Equal(0, saved[ResourceType.Iron]);
        Assert.Equal(5, saved[ResourceType.Oxygen]);

        // The model eases to its target.
        w.Run(2f);
        Assert.Equal(1.5f, ModelScale(w).X, 3);
    }

    [Fact]
    public void Bag_contents_survive_a_restart()
    {
        var store = new InMemoryKeyValueStore();
        var w = Open(20, new Vector2(1.8f, 1.5f), store);
        w.Tick();
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Iron, 2);
        ResourceController.Instance.IncreaseResourceAmount(ResourceType.Oxygen, 2);
        w.Bag.ChangeCurrentAmount(ResourceType.Iron, 3);
        w.Bag.ChangeCurrentAmount(ResourceType.Oxygen, 2);
        w.Bag.ChangeCurrentAmount(ResourceType.Iron, -1);

        var again = Open(20, new Vector2(1.8f, 1.5f), store);
        again.Tick();
        Assert.Equal(2, again.Bag.GetResourceAmount(ResourceType.Iron));
        Assert.Equal(2, again.Bag.GetResourceAmount(ResourceType.Oxygen));
        Assert.Equal(4, again.Bag.CurrentAmount);
        // After a restart the scale comes from the total: 4 units at 0.04 each give 1.16.
        // Replaying the three changes, two up and one down, would give only 1.04.
        Assert.Equal(1f + 0.8f / 20f * 4f, ModelScale(again).X, 4);
    }

    [Fact]
    public void Indicator_shows_after_a_change_fades_when_idle_and_stays_while_full()
    {
        var w = Open(10, new Vector2(2f, 1.5f));
        w.Tick();
        var indicator = w.Rig.Indicator;
        Assert.Equal(0f, indicator.Alpha);

        w.Bag.ChangeCurrentAmount(ResourceType.Iron, 5);
        w.Run(0.5f);
        Assert.Equal("5/10", indicator.Text);
        Assert.Equal(1f, indicator.Alpha);
        // With the 0.5 s above this makes 3.6 s since the change, enough for a half-full bag's
        // label to fade out.
        w.Run(1.5f + 1f + 0.6f);
        Assert.Equal(0f, indicator.Alpha);

        w.Bag.ChangeCurrentAmount(ResourceType.Iron, 5);
        // Longer than the 3.6 s that hid the label before, so its still being visible is due to
        // the bag being full.
        w.Run(4f);
        Assert.Equal("10/10", indicator.Text);
        Assert.Equal(1f, indicator.Alpha);
        Assert.True(indicator.IsMaxIndicatorShown);

        // The unlimited bag swaps the label for its symbol; when it ends, the over-full bag shows again.
        var powerUp = new PowerUp { powerUpID = PowerUpID.UnlimitedBagCapacity };
        EventManager.Get<PowerUpActivated>().Execute(powerUp);
        // Takes the bag from 10 to 14 while the power-up runs, which sets up the over-full label
        // checked after it expires.
        w.Bag.ChangeCurrentAmount(ResourceType.Iron, 4);
        w.Run(2f);
        Assert.True(w.Bag.infiniteIndicator!.ActiveSelf);
        Assert.Equal(0f, indicator.Alpha);
        EventManager.Get<PowerUpExpired>().Execute(powerUp);
        w.Run(3f);
        Assert.False(w.Bag.infiniteIndicator.ActiveSelf);
        Assert.Equal("14/10", indicator.Text);
        Assert.Equal(1f, indicator.Alpha);
    }
}
