using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Builds the solid part of a building: a child on the building layer with a plain (non-trigger) collider over
/// the building's footprint, from the ground up. The astronaut's movement is pushed out of these.
/// </summary>
public static class SolidBody
{
    public const string Name = "Solid";

    /// <summary>Tall enough to hold the astronaut's chest, where its movement tests for buildings.</summary>
    public const float Height = 2f;

    /// <param name="center">Footprint centre on the ground, in the building's space.</param>
    /// <param name="footprint">Width (x) and depth (z) of the footprint; its y is ignored.</param>
    public static BoxCollider AddBox(SceneObject building, Vector3 center, Vector3 footprint) =>
        Child(building).AddComponent(new BoxCollider
        {
            Size = new Vector3(footprint.X, Height, footprint.Z),
            Center = new Vector3(center.X, Height * 0.5f, center.Z),
        });

    public static CylinderCollider AddCylinder(SceneObject building, Vector3 center, float radius) =>
        Child(building).AddComponent(new CylinderCollider
        {
            Radius = radius,
            Height = Height,
            Center = new Vector3(center.X, Height * 0.5f, center.Z),
        });

    private static SceneObject Child(SceneObject building) => new(Name, building) { Layer = Layers.Building };
}
