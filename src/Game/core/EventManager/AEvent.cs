using Domeworks.Engine;

namespace Torvin.EventManager;

/// <summary>
/// Base of every event kind and the class of events without payload. A listener may name a subscriber
/// object; such listeners are dropped at the next raise once their object is destroyed or inactive.
/// </summary>
public class AEvent : IEvent
{
    private Action[] callback = Array.Empty<Action>();
    private readonly Dictionary<SceneObject, Action> _subscriberHandlerDictionary;

    public AEvent()
    {
        _subscriberHandlerDictionary = new Dictionary<SceneObject, Action>();
    }

    /// <summary>How many times this event has been raised, listeners or not (the run report prints it).</summary>
    public long RaiseCount { get; private protected set; }

    /// <summary>Appends <paramref name="handler"/>; with a subscriber, only its first listener is kept.</summary>
    public virtual void AddListener(Action handler, SceneObject? subscriber = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (subscriber is not null && !_subscriberHandlerDictionary.TryAdd(subscriber, handler)) return;
        callback = ListenerArray.Append(callback, handler);
    }

    /// <summary>Takes out the last matching subscription; with a subscriber, only if that subscriber is registered.</summary>
    public void RemoveListener(Action handler, SceneObject? subscriber = null)
    {
        if (subscriber is not null && !_subscriberHandlerDictionary.Remove(subscriber)) return;
        callback = ListenerArray.RemoveLast(callback, handler);
    }

    public void Execute()
    {
        RaiseCount++;
        if (_subscriberHandlerDictionary.Count > 0) PruneGoneSubscribers();

        var listeners = callback;
        for (var i = 0; i < listeners.Length; i++) listeners[i]();
    }

    private void PruneGoneSubscribers()
    {
        // Removing the current entry while enumerating a Dictionary is allowed and keeps this allocation-free.
        foreach (var entry in _subscriberHandlerDictionary)
        {
            var subscriber = entry.Key;
            if (!subscriber.IsDestroyed && subscriber.ActiveInHierarchy) continue;
            callback = ListenerArray.RemoveLast(callback, entry.Value);
            _subscriberHandlerDictionary.Remove(subscriber);
        }
    }
}
