/*
 * Runs a tutorial step with two conditions: every listed rock broken, and enough of their items
 * picked up. ActivateTutorial resets the counts and starts a routine that shows the rocks and
 * subscribes to them; each broken rock in turn subscribes the step to the items it threw out. Both
 * handlers end in CheckCompletion. The two listening lists mirror the live subscriptions, so
 * StopListening can undo exactly those.
 */
using System.Collections;
using Domeworks.Engine;

/// <summary>Break the listed rocks and collect a number of the items they throw out.</summary>
public class BreakResourceProvidersTutorial : Tutorial
{
    public List<BreakableResourceProvider> tutorialResourceProviders = new();
    /// <summary>
    /// Counts pickups, one per item whatever it is worth, and only items from the listed rocks,
    /// which must therefore throw out at least this many.
    /// </summary>
    public int resourceAmountNeed = 10;
    public float startDelay = 1f;
    public SceneObject? tutorialArrow;

    private int _brokenResourceProvidersCount;
    private int _collectedResourcesCount;
    private bool _isDone;
    private Action<BreakableResourceProvider>? _onProviderDestroyed;
    private Action<Collectable>? _onItemCollected;
    private readonly List<BreakableResourceProvider> _listeningProviders = new();
    private readonly List<Collectable> _listeningItems = new();

    public int BrokenResourceProvidersCount => _brokenResourceProvidersCount;

    public int CollectedResourcesCount => _collectedResourcesCount;

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    public override void ActivateTutorial()
    {
        _brokenResourceProvidersCount = 0;
        _collectedResourcesCount = 0;
        _isDone = false;
        StartRoutine(ShowProvidersAfterDelay());
        RaiseStarted();
    }

    private IEnumerator ShowProvidersAfterDelay()
    {
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        ShowArrow(tutorialArrow, true);
        _onProviderDestroyed ??= OnProviderDestroyed;
        foreach (var provider in tutorialResourceProviders)
        {
            if (provider is null || IsGone(provider)) continue;
            provider.SceneObject.SetActive(true);
            provider.Regen();
            // Subscribed after the refill, so only breaks from here on count.
            provider.Destroyed += _onProviderDestroyed;
            _listeningProviders.Add(provider);
        }
    }

    private void OnProviderDestroyed(BreakableResourceProvider provider)
    {
        // One break per rock counts; if it grows back and is broken again, the step no longer
        // hears it.
        provider.Destroyed -= _onProviderDestroyed;
        _listeningProviders.Remove(provider);
        _brokenResourceProvidersCount++;
        if (_brokenResourceProvidersCount >= tutorialResourceProviders.Count) ShowArrow(tutorialArrow, false);

        _onItemCollected ??= OnItemCollected;
        var items = provider.LastSpawnedCollectables;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // An item already listened to is skipped, since a second subscription would count one
            // pickup twice.
            if (item is null || IsGone(item) || _listeningItems.Contains(item)) continue;
            item.Collected += _onItemCollected;
            _listeningItems.Add(item);
        }

        // Needed here too: with three rocks, ten items may be collected after the second, and then
        // the third break is what completes the step.
        CheckCompletion();
    }

    private void OnItemCollected(Collectable item)
    {
        item.Collected -= _onItemCollected;
        _listeningItems.Remove(item);
        _collectedResourcesCount++;
        CheckCompletion();
    }

    private void CheckCompletion()
    {
        if (_isDone || _brokenResourceProvidersCount < tutorialResourceProviders.Count || _collectedResourcesCount < resourceAmountNeed) return;
        // Set before CompleteTutorial, so a check triggered while completing cannot complete the
        // step again.
        _isDone = true;
        StopListening();
        CompleteTutorial();
    }

    // Items are pooled and live on; they must not report to a tutorial that is done.
    private void StopListening()
    {
        foreach (var provider in _listeningProviders) provider.Destroyed -= _onProviderDestroyed;
        _listeningProviders.Clear();
        foreach (var item in _listeningItems) item.Collected -= _onItemCollected;
        _listeningItems.Clear();
    }
}
