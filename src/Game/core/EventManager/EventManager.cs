using Domeworks.Engine;

namespace Torvin.EventManager;

/// <summary>Entry point of the bus: <c>EventManager.Get&lt;T&gt;()</c> gives the one instance of an event class.</summary>
public static class EventManager
{
    private static readonly EventHub _processHub = new();

    // One hub per engine world so each test's fresh world starts with no listeners; the game runs one world.
    private static EventHub _eventHub
    {
        get
        {
            if (World.CurrentOrNull is null) return _processHub;
            var hub = WorldStatic<EventHub>.Value;
            if (hub is null)
            {
                hub = new EventHub();
                WorldStatic<EventHub>.Value = hub;
            }

            return hub;
        }
    }

    /// <summary>The hub in use now; the run report reads its events' raise counts.</summary>
    public static EventHub Hub => _eventHub;

    public static T Get<T>() where T : AEvent, new() => _eventHub.Get<T>();
}
