namespace Torvin.EventManager;

/// <summary>Holds the single instance of every event class used so far.</summary>
public class EventHub
{
    private readonly Dictionary<Type, AEvent> _events = new();

    /// <summary>Every event created so far, by its class.</summary>
    public IReadOnlyDictionary<Type, AEvent> Events => _events;

    /// <summary>The single instance of <typeparamref name="T"/>, created on first use.</summary>
    public T Get<T>() where T : AEvent, new()
    {
        if (!_events.TryGetValue(typeof(T), out var instance))
        {
            instance = new T();
            _events.Add(typeof(T), instance);
        }

        return (T)instance;
    }
}
