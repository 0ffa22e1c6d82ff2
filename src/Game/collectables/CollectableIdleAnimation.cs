using Domeworks.Engine;

/// <summary>What a loose item does while it waits to be picked up.</summary>
public abstract class CollectableIdleAnimation : Component
{
    public abstract void StartAnimation();

    public abstract void StopAnimation();

    protected override void OnDestroy() => StopAnimation();
}
