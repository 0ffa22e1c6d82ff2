using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Builds a health bar that floats over a character: a dark frame with a coloured fill, turned to the screen,
/// faded as one by its group and driven by a <see cref="HealthBarController"/>.
/// </summary>
public static class HealthBarContent
{
    public const float BarHeight = 0.13f;
    public const float FramePadding = 0.05f;
    public const float Thickness = 0.02f;

    /// <summary>How far the fill stands in front of its frame, toward the camera.</summary>
    public const float FillLift = 0.03f;

    public static readonly Color FrameColor = new(0.06f, 0.05f, 0.07f);
    public static readonly Color AstronautFill = new(0.35f, 0.9f, 0.4f);
    public static readonly Color CreatureFill = new(0.95f, 0.22f, 0.18f);

    /// <summary>Adds a bar <paramref name="width"/> long at <paramref name="offset"/> above <paramref name="owner"/>.</summary>
    public static HealthBarController AddTo(SceneObject owner, Vector3 offset, float width, Color fillColor, bool canFade)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var bar = new SceneObject("HealthBar", owner);
        bar.Transform.LocalPosition = offset;
        bar.AddComponent<FaceCamera>();

        var frame = new SceneObject("Frame", bar);
        frame.Transform.LocalScale = new Vector3(width + 2f * FramePadding, BarHeight + 2f * FramePadding, Thickness);
        frame.AddComponent(new MeshRenderer { Mesh = Meshes.Cube, Material = new Material(Shaders.Unlit) { Color = FrameColor } });

        var fillObject = new SceneObject("Fill", bar);
        fillObject.Transform.LocalPosition = new Vector3(0f, 0f, -FillLift);
        fillObject.Transform.LocalScale = new Vector3(width, BarHeight, Thickness);
        fillObject.AddComponent(new MeshRenderer { Mesh = Meshes.Cube, Material = new Material(Shaders.Unlit) { Color = fillColor } });
        var fill = fillObject.AddComponent(new WorldBarFill { width = width });

        var group = bar.AddComponent<WorldBarGroup>();
        return bar.AddComponent(new HealthBarController { fillerImage = fill, canvasGroup = group, canFade = canFade });
    }
}
