using Domeworks.Engine;

/// <summary>Turns its object to face the screen every frame, as bars and badges over characters do.</summary>
public class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        var camera = SceneObject.World?.Render.MainCamera;
        if (camera is null || camera.IsDestroyed) return;
        Transform.Rotation = camera.Transform.Rotation;
    }
}
