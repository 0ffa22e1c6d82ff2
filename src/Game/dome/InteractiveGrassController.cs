using System.Numerics;
using Domeworks.Engine;

/// <summary>A grass patch with a trigger: whatever stands in it is where the blades bend away from.</summary>
public class InteractiveGrassController : Component
{
    private readonly string _effectorPositionPropertyName = "_EffectorPosition";
    private Material? _grassMat;

    public Material? GrassMaterial => _grassMat;

    protected override void Awake() => _grassMat = GetComponentInChildren<MeshRenderer>(true)?.Material;

    protected override void OnTriggerStay(Collider other) =>
        _grassMat?.SetVector(_effectorPositionPropertyName, other.Transform.Position + Vector3.UnitY);
}
