using System.Numerics;
using Domeworks.Engine;

/// <summary>A target the astronaut can aim at; distances are measured on the ground plane.</summary>
public interface IAimable
{
    SceneObject TargetPoint { get; }

    float Range { get; }

    bool IsInRange(Vector3 position);
}
