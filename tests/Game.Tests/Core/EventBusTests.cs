/*
 * Checks how events deliver to their listeners: order, duplicates, removal, changes made while a
 * raise is running, failing listeners, and listeners tied to a scene object. Each test starts with
 * its own world, and EventManager resolves events through that world's hub, so listeners don't
 * carry over between tests. Listeners write their names to one shared log, which RaiseAndTake
 * clears, fills by raising and copies out for comparison. The Bus adapters give events with zero
 * to three payload values one shape, so the same list rules run against each kind.
 */
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.Core;

public sealed class EventBusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so this field gives every case
    /// a live world before its first EventManager.Get call.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    private sealed class Ping : AEvent { }
    /// <summary>
    /// IntA and IntB carry the same payload on purpose: they show that events are told apart by
    /// class and not by payload type.
    /// </summary>
    private sealed class IntA : AEvent<int> { }
    private sealed class IntB : AEvent<int> { }
    private sealed class Pair : AEvent<int, string> { }
    private sealed class Triple : AEvent<int, string, bool> { }

    private sealed class ListenerFailure : Exception { }

    /// <summary>A listener owner: logs its name when called, then runs <see cref="During"/> once.</summary>
    private sealed class Listener(string name, List<string> log)
    {
        /// <summary>
        /// Runs inside the call, after the name is logged, which lets a test change the bus or
        /// throw in the middle of a raise.
        /// </summary>
        public Action? During;

        public void On0() => Called();
        public void On1(int a) => Called();
        public void On2(int a, string b) => Called();
        public void On3(int a, string b, bool c) => Called();

        private void Called()
        {
            // Logged before the hook runs, so a listener that throws still shows up in the log.
            log.Add(name);
            var during = During;
            // Cleared before the invoke, so the hook runs once even if it throws or raises the
            // event again.
            During = null;
            during?.Invoke();
        }
    }

    /// <summary>Drives one event of the given arity, so the shared list rules are checked for every kind.</summary>
    private abstract class Bus
    {
        /// <summary>
        /// Typed as the base class so that RaiseCount and the hub entry can be checked without
        /// knowing the payload.
        /// </summary>
        public abstract AEvent Event { get; }
        public abstract void Add(Listener l);
        public abstract void Remove(Listener l);
        public abstract void Raise();

        public static Bus For(int arity) => arity switch
        {
            0 => new Bus0(),
            1 => new Bus1(),
            2 => new Bus2(),
            _ => new Bus3(),
        };
    }

    private sealed class Bus0 : Bus
    {
        /// <summary>
        /// Fetched when the adapter is built, so the adapter belongs to the hub that is current at
        /// that moment.
        /// </summary>
        private readonly Ping _e = EventManager.Get<Ping>();
        public override AEvent Event => _e;
        public override void Add(Listener l) => _e.AddListener(l.On0);
        /// <summary>
        /// The method group makes a new delegate here, different from the one passed to Add.
        /// Removal still works because delegates with the same target and method compare equal.
        /// </summary>
        public override void Remove(Listener l) => _e.RemoveListener(l.On0);
        public override void Raise() => _e.Execute();
    }

    private sealed class Bus1 : Bus
    {
        private readonly IntA _e = EventManager.Get<IntA>();
        public override AEvent Event => _e;
        public override void Add(Listener l) => _e.AddListener(l.On1);
        public override void Remove(Listener l) => _e.RemoveListener(l.On1);
        public override void Raise() => _e.Execute(7);
    }

    private sealed class Bus2 : Bus
    {
        private readonly Pair _e = EventManager.Get<Pair>();
        public override AEvent Event => _e;
        public override void Add(Listener l) => _e.AddListener(l.On2);
        public override void Remove(Listener l) => _e.RemoveListener(l.On2);
        public override void Raise() => _e.Execute(7, "x");
    }

    private sealed class Bus3 : Bus
    {
        private readonly Triple _e = EventManager.Get<Triple>();
        public override AEvent Event => _e;
        public override void Add(Listener l) => _e.AddListener(l.On3);
        public override void Remove(Listener l) => _e.RemoveListener(l.On3);
        public override void Raise() => _e.Execute(7, "x", true);
    }

    /// <summary>
    /// Clears the log first so that earlier raises don't count, and returns a copy because the next
    /// call clears the same list again.
    /// </summary>
    private List<string> RaiseAndTake(Action raise)
    {
        _calls.Clear();
        raise();
        return new List<string>(_calls);
    }

    /// <summary>
    /// Each call makes a new owner. Two listeners with the same name log alike but don't match each
    /// other on removal.
    /// </summary>
    private Listener L(string name) => new(name, _calls);

    [Fact]
    public void Get_ReturnsOneInstancePerClass_AndClassesWithTheSamePayloadAreSeparate()
    {
        Assert.Same(EventManager.Get<IntA>(), EventManager.Get<IntA>());
        Assert.NotSame(EventManager.Get<IntA>(), EventManager.Get<IntB>());

        EventManager.Get<IntB>().AddListener(L("B").On1);
        // The listener sits on IntB, so raising IntA must leave the log empty.
        Assert.Empty(RaiseAndTake(() => EventManager.Get<IntA>().Execute(1)));
        Assert.Equal(["B"], RaiseAndTake(() => EventManager.Get<IntB>().Execute(1)));
    }

    [Fact]
    public void Execute_PassesThePayloadInOrder()
    {
        var seen = new List<string>();
        EventManager.Get<IntA>().AddListener(a => seen.Add($"{a}"));
        EventManager.Get<Pair>().AddListener((a, b) => seen.Add($"{a},{b}"));
        EventManager.Get<Triple>().AddListener((a, b, c) => seen.Add($"{a},{b},{c}"));

        EventManager.Get<IntA>().Execute(1);
        EventManager.Get<Pair>().Execute(2, "two");
        EventManager.Get<Triple>().Execute(3, "three", true);

        Assert.Equal(["1", "2,two", "3,three,True"], seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ListenerAddedTwice_RunsTwice_AndOneRemovalLeavesOne(int arity)
    {
        var bus = Bus.For(arity);
        var a = L("A");
        bus.Add(a);
        bus.Add(a);

        Assert.Equal(["A", "A"], RaiseAndTake(bus.Raise));
        bus.Remove(a);
        Assert.Equal(["A"], RaiseAndTake(bus.Raise));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Remove_TakesOutTheLastMatchingSubscription_AndIgnoresUnknownListeners(int arity)
    {
        var bus = Bus.For(arity);
        var a = L("A");
        var b = L("B");
        bus.Add(a);
        bus.Add(b);
        bus.Add(a);

        bus.Remove(L("A")); // same method, other owner: a different listener
        Assert.Equal(["A", "B", "A"], RaiseAndTake(bus.Raise));

        // The later A goes: taking out the first one would leave B, A.
        bus.Remove(a);
        Assert.Equal(["A", "B"], RaiseAndTake(bus.Raise));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ChangesMadeDuringARaise_TakeEffectFromTheNextRaise(int arity)
    {
        var bus = Bus.For(arity);
        var a = L("A");
        var b = L("B");
        var c = L("C");
        var d = L("D");
        // A removes itself and adds C, while B removes D, which stands later in the list. This
        // covers removing the running listener, removing one still to come, and adding one.
        a.During = () =>
        {
            bus.Remove(a);
            bus.Add(c);
        };
        b.During = () => bus.Remove(d);
        bus.Add(a);
        bus.Add(b);
        bus.Add(d);

        // D still runs although B removed it before its turn, and C has to wait. The next raise
        // gives B, C.
        Assert.Equal(["A", "B", "D"], RaiseAndTake(bus.Raise));
        Assert.Equal(["B", "C"], RaiseAndTake(bus.Raise));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FailingListener_EndsTheRaise_AndTheFailureReachesTheRaiser(int arity)
    {
        var bus = Bus.For(arity);
        var thrower = L("T");
        thrower.During = () => throw new ListenerFailure();
        bus.Add(L("A"));
        bus.Add(thrower);
        bus.Add(L("B"));

        // Cleared by hand because RaiseAndTake would let the exception through before returning
        // the log.
        _calls.Clear();
        Assert.Throws<ListenerFailure>(bus.Raise);
        Assert.Equal(["A", "T"], _calls);

        // After the failure the bus must still accept a removal and deliver normally, now reaching
        // B, which the failed raise skipped.
        bus.Remove(thrower);
        Assert.Equal(["A", "B"], RaiseAndTake(bus.Raise));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RaiseCount_CountsEveryRaise_AndTheHubListsTheEvent(int arity)
    {
        var bus = Bus.For(arity);
        // These two raises have no listeners and still count: 2 + 1 = 3.
        bus.Raise();
        bus.Raise();
        bus.Add(L("A"));
        bus.Raise();

        Assert.Equal(3, bus.Event.RaiseCount);
        Assert.Same(bus.Event, EventManager.Hub.Events[bus.Event.GetType()]);
    }

    /// <summary>
    /// Counts with a plain int, since Listener's growing string list could allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Counter
    {
        public int Calls;
        public void On0() => Calls++;
        public void On1(int a) => Calls++;
    }

    [Fact]
    public void Raise_AllocatesNothing_WithSubscribersToCheck()
    {
        var counter = new Counter();
        var ping = EventManager.Get<Ping>();
        var ints = EventManager.Get<IntA>();
        ping.AddListener(counter.On0, _world.Add(new SceneObject("owner")));
        ping.AddListener(counter.On0);
        ints.AddListener(counter.On1);
        // Warm-up raises, so that one-time costs of the first call fall outside the measured loop.
        // The delegates were also created before it.
        ping.Execute();
        ints.Execute(1);

        // This counter covers the current thread, so tests running on other threads don't disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ping.Execute();
            ints.Execute(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ping holds On0 twice and IntA holds On1 once, so each round adds 3: one warm-up round
        // and 100 measured ones give 303.
        Assert.Equal(303, counter.Calls);
    }

    [Fact]
    public void Subscriber_KeepsOneListener_AndRemovalFreesItsSlot()
    {
        var ping = EventManager.Get<Ping>();
        var owner = _world.Add(new SceneObject("owner"));
        var a = L("A");
        ping.AddListener(a.On0, owner);
        // The owner already has a listener on this event, so this second one is ignored and
        // doesn't replace A.
        ping.AddListener(L("B").On0, owner);
        Assert.Equal(["A"], RaiseAndTake(ping.Execute));

        ping.RemoveListener(a.On0, owner);
        Assert.Empty(RaiseAndTake(ping.Execute));

        ping.AddListener(L("B").On0, owner);
        Assert.Equal(["B"], RaiseAndTake(ping.Execute));
    }

    [Fact]
    public void Remove_WithAnUnregisteredSubscriber_RemovesNothing()
    {
        var ping = EventManager.Get<Ping>();
        var owner = _world.Add(new SceneObject("owner"));
        var stranger = _world.Add(new SceneObject("stranger"));
        var a = L("A");
        ping.AddListener(a.On0);
        ping.AddListener(a.On0, owner);

        // The stranger has no subscription here, so the call must not fall back to matching the
        // method alone and take out one of A's two entries.
        ping.RemoveListener(a.On0, stranger);
        Assert.Equal(["A", "A"], RaiseAndTake(ping.Execute));
    }

    public enum Gone { DeactivatedItself, ParentDeactivated, Destroyed }

    [Theory]
    [InlineData(Gone.DeactivatedItself)]
    [InlineData(Gone.ParentDeactivated)]
    [InlineData(Gone.Destroyed)]
    public void Raise_DropsTheListenerOfAGoneSubscriber_BeforeCalling(Gone how)
    {
        var ping = EventManager.Get<Ping>();
        var parent = new SceneObject("parent");
        var owner = new SceneObject("owner", parent);
        _world.Add(parent);
        var s = L("S");
        ping.AddListener(s.On0);
        ping.AddListener(L("A").On0);
        // The same method is subscribed twice, first plainly and last through the owner, so the
        // position in the log tells which entry was dropped.
        ping.AddListener(s.On0, owner);
        Assert.Equal(["S", "A", "S"], RaiseAndTake(ping.Execute));

        switch (how)
        {
            case Gone.DeactivatedItself: owner.SetActive(false); break;
            // The owner's own flag stays on here; it counts as gone because its parent is
            // inactive.
            case Gone.ParentDeactivated: parent.SetActive(false); break;
            case Gone.Destroyed: Component.Destroy(owner); break;
        }

        // Only the subscriber's own (last) subscription goes; the plain one of the same method stays.
        Assert.Equal(["S", "A"], RaiseAndTake(ping.Execute));
        if (how == Gone.Destroyed) return;

        // Switching both on covers either case. The dropped listener doesn't come back by itself
        // and has to be added again, which also shows that the owner's slot is free.
        owner.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(["S", "A"], RaiseAndTake(ping.Execute));

        ping.AddListener(s.On0, owner);
        Assert.Equal(["S", "A", "S"], RaiseAndTake(ping.Execute));
    }

    [Fact]
    public void NewWorld_GetsAFreshHub()
    {
        var old = EventManager.Get<Ping>();
        old.AddListener(L("A").On0);
        // Dispose runs on this world again when the test ends, so World.Dispose has to accept a
        // second call.
        _world.Dispose();

        using var next = new World(new WorldOptions { RethrowExceptions = true });
        var fresh = EventManager.Get<Ping>();
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, EventManager.Get<Ping>());
        Assert.Equal(0, fresh.RaiseCount);
        Assert.Empty(RaiseAndTake(fresh.Execute));
    }

    [Fact]
    public void WithoutAWorld_OneProcessHubServes_AndSurvivesAWorldComingAndGoing()
    {
        _world.Dispose();
        // With no world alive, the hub falls back to one that lasts for the process. A new world
        // hides it, and disposing that world brings the same instance back.
        var processHub = EventManager.Hub;
        Assert.Same(processHub, EventManager.Hub);

        var world = new World(new WorldOptions { RethrowExceptions = true });
        var worldHub = EventManager.Hub;
        Assert.NotSame(processHub, worldHub);
        Assert.Same(worldHub, EventManager.Hub);
        world.Dispose();

        Assert.Same(processHub, EventManager.Hub);
    }
}
