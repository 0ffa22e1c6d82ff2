using Domeworks.Engine;

/// <summary>
/// The steps every watch-to-get purchase takes: ask the gateway whether a rewarded advertisement is ready,
/// then (with a success pulse) show it and report whether it was watched to the end. One request runs at a
/// time; the callbacks are cached, so asking allocates nothing.
/// </summary>
public sealed class RewardedAdRequest
{
    private readonly Action _onWatched;
    private readonly Action _onNotReady;
    private readonly Action _onFailed;
    private readonly Action _ready;
    private readonly Action _shown;
    private readonly Action _failed;

    /// <param name="onWatched">Watched to the end: grant.</param>
    /// <param name="onNotReady">No advertisement to show (or none asked for, while one plays).</param>
    /// <param name="onFailed">Shown but not to the end, or not shown at all.</param>
    public RewardedAdRequest(Action onWatched, Action onNotReady, Action onFailed)
    {
        _onWatched = onWatched;
        _onNotReady = onNotReady;
        _onFailed = onFailed;
        _ready = OnReady;
        _shown = OnShown;
        _failed = OnFailed;
    }

    /// <summary>An advertisement asked for by this request is on its way or on screen.</summary>
    public bool IsWaiting { get; private set; }

    public void Request()
    {
        var gateway = GameAdvertisementManager.Instance;
        if (gateway is null || Component.IsGone(gateway))
        {
            _onNotReady();
            return;
        }

        gateway.HasRewarded(_ready, _onNotReady);
    }

    private void OnReady()
    {
        var gateway = GameAdvertisementManager.Instance;
        if (gateway is null || Component.IsGone(gateway) || IsWaiting)
        {
            _onNotReady();
            return;
        }

        IsWaiting = true;
        GameVibrationManager.Pulse(HapticType.Success);
        gateway.ShowRewarded(_shown, _failed);
    }

    private void OnShown()
    {
        IsWaiting = false;
        _onWatched();
    }

    private void OnFailed()
    {
        IsWaiting = false;
        _onFailed();
    }
}
