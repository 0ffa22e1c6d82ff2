using System.Collections;
using Domeworks.Engine;

/// <summary>What a broken provider does with each item it threw out, given the one who broke it.</summary>
public abstract class ResourceProviderCollectBehaviour : Component
{
    public abstract void Execute(SceneObject? target, Collectable collectable);
}

/// <summary>Hands every item to the one who broke the provider after a short real-time delay.</summary>
public class CollectImmediatelyResourceProviderCB : ResourceProviderCollectBehaviour
{
    public float delay = 0.5f;

    // Items thrown out and not yet handed over, so a quit can hand them over at once.
    private readonly List<(SceneObject? Target, Collectable Item)> _waiting = new();

    /// <summary>Items waiting for their hand-over.</summary>
    public int WaitingCount => _waiting.Count;

    public override void Execute(SceneObject? target, Collectable collectable)
    {
        if (collectable is null) return;
        if (delay > 0f)
        {
            if (!SceneObject.ActiveInHierarchy || IsDestroyed) return;
            _waiting.Add((target, collectable));
            StartRoutine(CollectAfterDelay(target, collectable));
            return;
        }

        Collect(target, collectable);
    }

    /// <summary>Hands every waiting item over now (the game is quitting: they must not be lost with the broken provider).</summary>
    public void HandOverNow()
    {
        for (var i = 0; i < _waiting.Count; i++) Collect(_waiting[i].Target, _waiting[i].Item);
        _waiting.Clear();
    }

    protected override void OnDisable() => _waiting.Clear();

    private IEnumerator CollectAfterDelay(SceneObject? target, Collectable collectable)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (_waiting.Remove((target, collectable))) Collect(target, collectable);
    }

    private static void Collect(SceneObject? target, Collectable collectable)
    {
        if (SceneObject.IsGone(target) || IsGone(collectable) || collectable.IsCollected || collectable.IsInFlight) return;

        // The item may have gone back to its pool meanwhile (a planet change returns loose items).
        if (!collectable.SceneObject.ActiveInHierarchy) return;

        // The laser's holder may be a part of the astronaut; its collector is on the astronaut itself.
        var collector = target!.GetComponentInParent<Collector>();
        if (collector is null || IsGone(collector) || !collectable.HasMovementBehavior) return;

        // A hop still under way would pull the item away from its flight.
        Tweens.Kill(collectable.Transform);
        collectable.MoveToCollector(collector.SceneObject);
    }
}
