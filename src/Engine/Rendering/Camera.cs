namespace Domeworks.Engine;

/// <summary>A perspective view from its object's transform. The first enabled camera is the main one.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    public static Camera? Main => World.CurrentOrNull?.Render.MainCamera;

    protected internal override void OnEnable() => SceneObject.World?.Render.AddCamera(this);

    protected internal override void OnDisable() => SceneObject.World?.Render.RemoveCamera(this);
}
