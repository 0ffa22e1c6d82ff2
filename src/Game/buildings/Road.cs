using Domeworks.Engine;

/// <summary>Marks a road piece.</summary>
public class Road : Component
{
}
