using Domeworks.Engine;

/// <summary>Something an item does when it reaches its collector, in component order.</summary>
public abstract class CollectionAction : Component, IResetable
{
    /// <param name="collector">The collector's <see cref="Collector"/>; none when the collector has none.</param>
    public abstract void Execute(Collector? collector);

    public virtual void ResetObject()
    {
    }
}
