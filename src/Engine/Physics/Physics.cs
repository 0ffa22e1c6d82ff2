/*
 * Forwards static calls to the physics of whichever world is current, holding no state of its own,
 * so the same call can reach a different world once the current one changes.
 */
using System.Numerics;

namespace Domeworks.Engine;

/// <summary>Static view of the current world's physics, as game code calls it.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on every access; a reference kept by the caller stays with the world it came
    /// from.
    /// </summary>
    public static PhysicsWorld Current => World.Current.Physics;

    /// <summary>
    /// Bodies in flight with UseGravity read this in every fixed step, so a new value bends arcs
    /// already under way.
    /// </summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, layerMask, results, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool ignoreTriggers, out RaycastHit hit) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, ignoreTriggers, out hit);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool ignoreTriggers, RaycastHit[] results) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask, ignoreTriggers, results);
}
