namespace Torvin.EventManager;

/// <summary>
/// Copy-on-write helpers for listener arrays: a change builds a new array, so a raise can walk the array it
/// captured without copying it and without seeing changes made by its own listeners.
/// </summary>
internal static class ListenerArray
{
    public static T[] Append<T>(T[] listeners, T handler) where T : Delegate
    {
        var next = new T[listeners.Length + 1];
        Array.Copy(listeners, next, listeners.Length);
        next[listeners.Length] = handler;
        return next;
    }

    /// <summary>Takes out the last subscription equal to <paramref name="handler"/> (same owner and method).</summary>
    public static T[] RemoveLast<T>(T[] listeners, T handler) where T : Delegate
    {
        var index = listeners.Length - 1;
        while (index >= 0 && !listeners[index].Equals(handler)) index--;
        if (index < 0) return listeners;
        if (listeners.Length == 1) return Array.Empty<T>();

        var next = new T[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        return next;
    }
}
