using Domeworks.Engine;

/// <summary>Marks what can collect items (the astronaut, buildings) and where they fly to.</summary>
public class Collector : Component
{
    public Transform? collectionPoint;
    public ResourceBag? resourceBag;

    /// <summary>Where items fly to; the collector's own transform when no point is set.</summary>
    public Transform CollectionPoint => collectionPoint is not null && !collectionPoint.SceneObject.IsDestroyed ? collectionPoint : Transform;

    /// <summary>The bag gathered units count into; none for collectors without one.</summary>
    public ResourceBag? ResourceBag => resourceBag is not null && !IsGone(resourceBag) ? resourceBag : null;
}
