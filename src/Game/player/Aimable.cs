using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Marks something the laser may aim at: how close the astronaut must stand (on the ground, height does not
/// count) and which point to aim at.
/// </summary>
public class Aimable : Component, IAimable
{
    /// <summary>Firing range, measured on the ground plane from this object's position.</summary>
    public float Range { get; set; }

    /// <summary>Where to aim; this object itself when unset.</summary>
    public SceneObject? targetPoint;

    public SceneObject TargetPoint => SceneObject.IsGone(targetPoint) ? SceneObject : targetPoint!;

    public bool IsInRange(Vector3 position) => MathX.FlatDistance(Transform.Position, position) <= Range;
}
