using System.Numerics;

namespace Domeworks.Engine;

/// <summary>Static view of the current world's navigation, as game code calls it.</summary>
public static class Navigation
{
    public static NavigationWorld Current => World.Current.Navigation;

    /// <inheritdoc cref="NavigationWorld.SamplePosition"/>
    public static bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit) =>
        Current.SamplePosition(position, maxDistance, out hit);

    /// <inheritdoc cref="NavigationWorld.CalculatePath"/>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => Current.CalculatePath(from, to, path);

    /// <inheritdoc cref="NavigationWorld.IsWalkable"/>
    public static bool IsWalkable(Vector3 position) => Current.IsWalkable(position);
}
