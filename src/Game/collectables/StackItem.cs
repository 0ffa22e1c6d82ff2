using Domeworks.Engine;

/// <summary>Marks an item template that can lie on a stack, with the kind it is.</summary>
public class StackItem : Component
{
    public ResourceType resourceType;

    public ResourceType ResourceType => resourceType;
}
