/*
 * Checks the stack that holds bills: which slot comes next, how removal closes gaps, what is
 * refused, and how a collector standing nearby empties it. The slot and removal tests build a
 * small stack by hand and fill it through Place. The last two use the ready-made money stack,
 * first with the area's enter and exit handlers called directly, then with a walker whose collider
 * really enters the area. Both end by comparing the bills gone from the stack with the ledger,
 * once those in the air have landed.
 */
using System.Numerics;
using Domeworks.Engine;
using TorvinStack;

namespace Domeworks.Game.Tests.CollectableTests;

public sealed class StackTests : IDisposable
{
    /// <summary>
    /// Size plus gap gives the distance between slots used in the expected positions: 0.52 across,
    /// 0.12 up and 0.32 deep. The first slot sits at half an item's height, 0.05.
    /// </summary>
    private static readonly Vector3 Size = new(0.5f, 0.1f, 0.3f);
    private const float Space = 0.02f;

    private readonly CollectionWorld _w = new(poolSize: 8, withAstronaut: false);

    public void Dispose() => _w.Dispose();

    private CollectableStack Stack(int capacity, params (StackDimension Dimension, int Limit)[] dimensions)
    {
        var obj = new SceneObject("Stack");
        // Kept away from the origin so that local slots and world positions differ and a mix-up
        // between them would show.
        obj.Transform.Position = new Vector3(5f, 0f, 5f);
        var stack = obj.AddComponent(new CollectableStack
        {
            dimensions = dimensions.Select(d => new StackDimensionLimitEntry(d.Dimension, d.Limit)).ToList(),
            stackCapacity = capacity,
            space = Space,
            itemSize = Size,
        });
        _w.World.Add(obj);
        return stack;
    }

    /// <summary>Places a bill the way every adder does: parent, slot, zero rotation, then add.</summary>
    private bool Place(CollectableStack stack, out Collectable item)
    {
        item = _w.Spawn(ResourceType.Money, Vector3.Zero, loose: false);
        item.Transform.SetParent(stack.Transform, true);
        // The slot has to be read before AddItem, because a successful add moves the next slot on.
        item.Transform.LocalPosition = stack.GetNextItemPosition();
        item.Transform.LocalRotation = Quaternion.Identity;
        return stack.AddItem(item);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Each case pairs the dimension limits, in fill order, with the expected local slots; a limit
    /// of 0 means unbounded. In the first case, item 3 is second in its row and in the second row,
    /// giving (-0.52, 0.05, 0.32). Item 4 finds the two by two layer full and starts the next one,
    /// 0.12 higher at 0.17.
    /// </summary>
    public static TheoryData<(StackDimension, int)[], Vector3[]> Slots => new()
    {
        // Layers of two by two, row by row, growing upward without end.
        {
            [(StackDimension.Width, 2), (StackDimension.Depth, 2), (StackDimension.Height, 0)],
            [V(0, 0.05f, 0), V(-0.52f, 0.05f, 0), V(0, 0.05f, 0.32f), V(-0.52f, 0.05f, 0.32f), V(0, 0.17f, 0)]
        },
        // An unbounded first dimension is one endless column; the other entries are not read.
        {
            [(StackDimension.Height, 0), (StackDimension.Width, 2), (StackDimension.Depth, 2)],
            [V(0, 0.05f, 0), V(0, 0.17f, 0), V(0, 0.29f, 0)]
        },
        // All three bounded: the pattern repeats every 2 × 1 × 2 items.
        {
            [(StackDimension.Width, 2), (StackDimension.Depth, 1), (StackDimension.Height, 2)],
            [V(0, 0.05f, 0), V(-0.52f, 0.05f, 0), V(0, 0.17f, 0), V(-0.52f, 0.17f, 0), V(0, 0.05f, 0)]
        },
        // Short lists: a missing entry is unbounded and moves nothing.
        {
            [(StackDimension.Width, 2)],
            [V(0, 0.05f, 0), V(-0.52f, 0.05f, 0), V(0, 0.05f, 0)]
        },
        {
            [(StackDimension.Width, 2), (StackDimension.Depth, 2)],
            [V(0, 0.05f, 0), V(-0.52f, 0.05f, 0), V(0, 0.05f, 0.32f), V(-0.52f, 0.05f, 0.32f), V(0, 0.05f, 0)]
        },
        {
            [],
            [V(0, 0.05f, 0), V(0, 0.05f, 0)]
        },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Next_item_slot_follows_the_fill_order((StackDimension, int)[] dimensions, Vector3[] expected)
    {
        _w.Tick();
        // The capacity is far above the longest list of slots, so no add is refused for want of
        // room.
        var stack = Stack(100, dimensions);
        for (var i = 0; i < expected.Length; i++)
        {
            var slot = stack.GetNextItemPosition();
            Assert.True(Vector3.Distance(expected[i], slot) < 1e-5f, $"slot {i}: {slot}, expected {expected[i]}");
            Assert.True(Place(stack, out var item));
            // Compares in world space, which shows that the slot is local to the stack and that
            // adding left the item there.
            Assert.True(Vector3.Distance(stack.Transform.TransformPoint(slot), item.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void Removing_closes_the_gap_and_refusals_are_logged()
    {
        _w.Tick();
        var stack = Stack(5, (StackDimension.Width, 2), (StackDimension.Depth, 2), (StackDimension.Height, 0));
        var items = new List<Collectable>();
        var slots = new List<Vector3>();
        for (var i = 0; i < 5; i++)
        {
            slots.Add(stack.GetNextItemPosition());
            Assert.True(Place(stack, out var item));
            items.Add(item);
        }

        // The sixth bill meets a capacity of five. It is refused with one logged message and does
        // not become part of the stack.
        Assert.False(Place(stack, out var refused));
        Assert.Equal(1, _w.World.Capture.Count(CollectableStack.CapacityFullMessage));
        Assert.False(stack.Contains(refused));

        // The bottom one leaves: the four above move down one slot each, and the old top slot is next.
        var counts = new List<int>();
        // Subscribed only after filling, so the list records just the removals that follow.
        stack.StackAmountChanged += counts.Add;
        stack.RemoveItem(items[0]);
        // No tick runs in between, so the bills must have moved down by the time RemoveItem
        // returns.
        for (var i = 1; i < 5; i++) Assert.Equal(slots[i - 1], items[i].Transform.LocalPosition);
        Assert.Equal(slots[4], stack.GetNextItemPosition());
        Assert.Same(items[1], stack.GetItemByIndex(0));
        Assert.Null(stack.GetItemByIndex(4));
        // Only four of five places are taken here, so this refusal comes from the bill already
        // being in the stack and not from capacity.
        Assert.False(stack.AddItem(items[2]));
        Assert.Equal(1, _w.World.Capture.Count(CollectableStack.AlreadyInStackMessage));

        // Asking for more than there is takes all and leaves no kind behind.
        var taken = stack.GetLastNItems(10, true)!;
        Assert.Equal(4, taken.Count);
        // One entry for the single removal and one for taking the remaining four together; the
        // refused add in between raised no event.
        Assert.Equal([4, 0], counts);
        Assert.False(stack.IsItemTypeExists(ResourceType.Money));
        Assert.Equal(0, stack.GetItemAmountByType(ResourceType.Money));
        // Asking an empty stack for its last item gives null and logs a message.
        Assert.Null(stack.GetLastItem(false));
        Assert.Equal(1, _w.World.Capture.Count(CollectableStack.EmptyMessage));
    }

    [Fact]
    public void Standing_at_a_stack_takes_bills_off_in_growing_batches_and_leaving_starts_again_at_one()
    {
        _w.Tick();
        var obj = ItemTemplates.BuildMoneyStack(capacity: 300);
        _w.World.Add(obj);
        var stack = obj.GetComponent<CollectableStack>()!;
        var controller = obj.GetComponent<StackCollectionController>()!;
        controller.collectionFrequency = 0.3f;
        Assert.Equal(100, obj.GetComponent<MoneyStackCreator>()!.CreateMoneysToStack(stack, 100));

        var collector = _w.Collector(new Vector3(0f, 0f, -1.5f));
        var batches = new List<int>();
        var last = stack.ItemCount;
        // The event carries the new count, so each batch size is the drop since the previous one:
        // from 100 to 99 is a batch of 1, then 99 to 97 a batch of 2.
        stack.StackAmountChanged += count =>
        {
            batches.Add(last - count);
            last = count;
        };

        controller.OnUserEnteredInteractionArea(collector);
        // Stops on the frame of the seventh batch, or after ten seconds if the batches do not
        // come, so a stalled stack fails the comparison instead of hanging.
        for (var frame = 0; frame < 600 && batches.Count < 7; frame++) _w.Tick();
        Assert.Equal([1, 2, 2, 7, 7, 7, 12], batches);

        controller.OnUserExitedInteractionArea(collector);
        // A full second is more than three times the collection frequency of 0.3, enough for
        // another batch to show if leaving had not stopped them.
        _w.Run(1f);
        Assert.Equal(7, batches.Count);

        controller.OnUserEnteredInteractionArea(collector);
        for (var frame = 0; frame < 600 && batches.Count < 8; frame++) _w.Tick();
        // The batch before leaving was 12; coming back starts the growth over.
        Assert.Equal(1, batches[^1]);

        controller.OnUserExitedInteractionArea(collector);
        // Gives the bills still flying time to land, since the stack's count drops before the
        // ledger is paid.
        _w.Run(2f);
        Assert.Equal(100 - stack.ItemCount, CollectionWorld.Ledger(ResourceType.Money));
        // The seven batches add up to 38, and the one after coming back makes 39.
        Assert.Equal(100 - 39, stack.ItemCount);
    }

    /// <summary>
    /// Marks its object as a player-type user of interaction areas, which the walker needs beside
    /// its body, collider and collector.
    /// </summary>
    private sealed class Walker : Component, IInteractionAreaUser
    {
        public InteractionAreaUserType InteractionAreaUserType => InteractionAreaUserType.Player;
    }

    [Fact]
    public void A_built_money_stack_hands_bills_to_whoever_walks_into_its_area()
    {
        _w.Tick();
        var obj = ItemTemplates.BuildMoneyStack();
        _w.World.Add(obj);
        var stack = obj.GetComponent<CollectableStack>()!;
        var controller = obj.GetComponent<StackCollectionController>()!;
        obj.GetComponent<MoneyStackCreator>()!.CreateMoneysToStack(stack, 10);

        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(20f, 0f, 0f);
        walker.AddComponent<Walker>();
        // Kinematic and without gravity, so the walker stays where the test puts it.
        walker.AddComponent(new KinematicBody { IsKinematic = true, UseGravity = false });
        walker.AddComponent(new CylinderCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        walker.AddComponent<Collector>();
        _w.World.Add(walker);
        // Lets the world run with the walker far off first, to show that the area does not count
        // it as inside from the start.
        _w.Run(0.2f);
        Assert.False(controller.IsInCollectorArea);

        walker.Transform.Position = new Vector3(-0.5f, 0f, -1f);
        _w.Run(0.5f);
        Assert.True(controller.IsInCollectorArea);
        Assert.Same(walker.GetComponent<Collector>(), controller.CurrentCollector);
        // The exact number taken is not fixed here; that bills leave at all proves that the area
        // found the walker through its collider.
        Assert.True(stack.ItemCount < 10);

        walker.Transform.Position = new Vector3(20f, 0f, 0f);
        _w.Run(0.2f);
        Assert.False(controller.IsInCollectorArea);
        // Read after the walker has left, so any bill taken later would break the equality below.
        var left = stack.ItemCount;
        _w.Run(8f); // the bills in the air chase the walker home
        Assert.Equal(left, stack.ItemCount);
        Assert.Equal(10 - left, CollectionWorld.Ledger(ResourceType.Money));
    }
}
