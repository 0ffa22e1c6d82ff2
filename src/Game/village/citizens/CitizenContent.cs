using System.Numerics;
using Domeworks.Engine;
using Torvin.StateMachine;

/// <summary>
/// The citizen template: a small villager in the given clothes, with its navigation agent (off until it
/// first walks out of its door), its walk and its day on a state machine.
/// </summary>
public static class CitizenContent
{
    /// <summary>How far a citizen strolls from where it stands.</summary>
    public const float WanderRadius = 4f;

    public const float WalkSpeed = 1.3f;

    /// <summary>The figure is drawn a little smaller than its mesh, so it fits under the doorway's lintel.</summary>
    public const float ModelScale = 0.85f;

    public static SceneObject BuildCitizen(Color clothes)
    {
        var obj = new SceneObject("Citizen");
        var model = new SceneObject("Model", obj);
        model.Transform.LocalScale = new Vector3(ModelScale);
        model.AddComponent(new MeshRenderer { Mesh = VillageMeshes.Citizen, Material = new Material { Color = clothes } });
        model.AddComponent<Animator>();

        obj.AddComponent<Citizen>();
        obj.AddComponent(new NavAgent { Speed = WalkSpeed, Enabled = false });
        obj.AddComponent(new CitizenMovementController { wanderRadius = WanderRadius });
        obj.AddComponent<StateController>();
        obj.AddComponent<CitizenStateController>();
        return obj;
    }
}
