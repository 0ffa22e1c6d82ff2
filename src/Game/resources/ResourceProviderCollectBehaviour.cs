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

    public override void Execute(SceneObject? target, Collectable collectable)
    {
        if (collectable is null) return;
        if (delay > 0f)
        {
            if (!SceneObject.ActiveInHierarchy || IsDestroyed) return;
            StartRoutine(CollectAfterDelay(target, collectable));
            return;
        }

        Collect(target, collectable);
    }

    private IEnumerator CollectAfterDelay(SceneObject? target, Collectable collectable)
    {
        yield return new WaitForSecondsRealtime(delay);
        Collect(target, collectable);
    }

    private static void Collect(SceneObject? target, Collectable collectable)
    {
        if (SceneObject.IsGone(target) || IsGone(collectable) || collectable.IsCollected) return;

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
