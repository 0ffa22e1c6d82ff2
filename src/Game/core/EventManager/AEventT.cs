/*
 * Adds one to three typed payload values to the parameterless base event. Each class keeps its own
 * listener array, which ListenerArray replaces when a subscription changes. Execute bumps the
 * inherited raise count, then walks that array in order.
 */
namespace Torvin.EventManager;

/// <summary>An event with one payload value, passed to every listener in subscription order.</summary>
public class AEvent<T1> : AEvent
{
    /// <summary>
    /// Separate from the base's private array, which the inherited parameterless Execute() walks.
    /// </summary>
    private Action<T1>[] callback = Array.Empty<Action<T1>>();

    public void AddListener(Action<T1> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        callback = ListenerArray.Append(callback, handler);
    }

    public void RemoveListener(Action<T1> handler) => callback = ListenerArray.RemoveLast(callback, handler);

    public void Execute(T1 arg1)
    {
        // Counted first, so a raise cut short by a throwing listener still counts.
        RaiseCount++;
        var listeners = callback;
        for (var i = 0; i < listeners.Length; i++) listeners[i](arg1);
    }
}

/// <summary>An event with two payload values.</summary>
public class AEvent<T1, T2> : AEvent
{
    private Action<T1, T2>[] callback = Array.Empty<Action<T1, T2>>();

    public void AddListener(Action<T1, T2> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        callback = ListenerArray.Append(callback, handler);
    }

    /// <summary>
    /// Removing A from [A, B, A] leaves [A, B]; an unmatched handler changes nothing.
    /// </summary>
    public void RemoveListener(Action<T1, T2> handler) => callback = ListenerArray.RemoveLast(callback, handler);

    public void Execute(T1 arg1, T2 arg2)
    {
        RaiseCount++;
        var listeners = callback;
        for (var i = 0; i < listeners.Length; i++) listeners[i](arg1, arg2);
    }
}

/// <summary>An event with three payload values.</summary>
public class AEvent<T1, T2, T3> : AEvent
{
    private Action<T1, T2, T3>[] callback = Array.Empty<Action<T1, T2, T3>>();

    public void AddListener(Action<T1, T2, T3> handler)
    {
        // Without this check a null would be stored and fail only later, away from the faulty
        // caller.
        ArgumentNullException.ThrowIfNull(handler);
        callback = ListenerArray.Append(callback, handler);
    }

    public void RemoveListener(Action<T1, T2, T3> handler) => callback = ListenerArray.RemoveLast(callback, handler);

    public void Execute(T1 arg1, T2 arg2, T3 arg3)
    {
        RaiseCount++;
        // A listener removed during the loop still runs this time; one added waits for the next
        // raise.
        var listeners = callback;
        for (var i = 0; i < listeners.Length; i++) listeners[i](arg1, arg2, arg3);
    }
}
