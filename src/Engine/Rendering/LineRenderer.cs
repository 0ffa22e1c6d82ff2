using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Declares a straight line between two world points (a beam, a tether) for the front end to draw. Data
/// only: the owner moves the points every step it needs to; nothing here follows a transform.
/// </summary>
public sealed class LineRenderer : Component, IRenderRegistered
{
    /// <summary>The line always has two points: <see cref="StartPoint"/> (0) and <see cref="EndPoint"/> (1).</summary>
    public const int PositionCount = 2;

    public Vector3 StartPoint { get; set; }

    public Vector3 EndPoint { get; set; }

    /// <summary>Thickness in world units.</summary>
    public float Width { get; set; } = 0.05f;

    public Color Color { get; set; } = Color.White;

    public bool Visible { get; set; } = true;

    /// <summary>Bent by the world curvature like the meshes around it.</summary>
    public bool Curved { get; set; } = true;

    /// <summary>Line length, 0 for a collapsed line.</summary>
    public float Length => Vector3.Distance(StartPoint, EndPoint);

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Sets point 0 (<see cref="StartPoint"/>) or 1 (<see cref="EndPoint"/>); other indexes are ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index == 0) StartPoint = position;
        else if (index == 1) EndPoint = position;
    }

    /// <summary>Point 0 or 1; any other index reads as <see cref="EndPoint"/>.</summary>
    public Vector3 GetPosition(int index) => index == 0 ? StartPoint : EndPoint;

    protected internal override void OnEnable() => SceneObject.World?.Render.Register(this);

    protected internal override void OnDisable() => SceneObject.World?.Render.Unregister(this);
}
