namespace Domeworks.Engine;

/// <summary>
/// The engine maker's online services (custom analytics events ride on them). Starting them is
/// asynchronous; a failure ends the returned task with the reason.
/// </summary>
public interface IOnlineServices
{
    bool IsInitialized { get; }

    /// <summary>Starts the services; the task ends once they are up, or faults with why they are not.</summary>
    Task InitializeAsync();

    /// <summary>Called once a frame by the world with the frame's unscaled seconds.</summary>
    void Update(float deltaSeconds);
}

/// <summary>
/// A local stand-in for the online services: it comes up on the frame after it was asked, or fails with
/// <see cref="FailureMessage"/> when one is set (no network, a wrong project key). The task ends on the
/// main thread inside <see cref="Update"/>.
/// </summary>
public sealed class LocalOnlineServices : IOnlineServices
{
    private TaskCompletionSource? _pending;
    private Task? _started;

    /// <summary>When set, initialisation fails with this message.</summary>
    public string? FailureMessage { get; set; }

    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    public Task InitializeAsync()
    {
        InitializeCalls++;
        if (_started is { IsFaulted: false } started) return started;
        _pending = new TaskCompletionSource();
        _started = _pending.Task;
        return _started;
    }

    public void Update(float deltaSeconds)
    {
        var pending = _pending;
        if (pending is null) return;
        _pending = null;
        if (FailureMessage is { } message)
        {
            pending.SetException(new OnlineServicesException(message));
            return;
        }

        IsInitialized = true;
        pending.SetResult();
    }
}

public sealed class OnlineServicesException(string message) : Exception(message);
