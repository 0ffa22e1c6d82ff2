using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The arrow over a tutorial's target: its model bobs up and down and turns slowly, so it catches the eye from
/// anywhere on screen. The arrow object itself stays where it was placed.
/// </summary>
public class TutorialArrow : Component
{
    public const float BobHeight = 0.35f;
    public const float BobSeconds = 0.6f;
    public const float TurnDegreesPerSecond = 90f;

    public static readonly Color ArrowColor = new(1f, 0.82f, 0.18f);

    /// <summary>The model that moves; the object's own transform never does.</summary>
    public Transform? model;

    private float _time;

    /// <summary>The model's height above the arrow's place at <paramref name="seconds"/>: 0 to <see cref="BobHeight"/> and back.</summary>
    public static float BobOffset(float seconds)
    {
        var phase = seconds / BobSeconds * MathF.PI;
        return BobHeight * 0.5f * (1f - MathF.Cos(phase));
    }

    /// <summary>An arrow object whose tip hovers at its origin.</summary>
    public static SceneObject Build(string name, SceneObject? parent = null)
    {
        var arrow = new SceneObject(name, parent);
        var model = new SceneObject("Model", arrow);
        model.AddComponent(new MeshRenderer { Mesh = TutorialMeshes.Arrow, Material = new Material { Color = ArrowColor } });
        arrow.AddComponent(new TutorialArrow { model = model.Transform });
        return arrow;
    }

    public static Template Template(string name) => new(name, () => Build(name));

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        if (model is null || model.SceneObject.IsDestroyed) return;
        _time += Time.DeltaTime;
        model.LocalPosition = new Vector3(0f, BobOffset(_time), 0f);
        model.LocalRotation = MathX.YawRotation(_time * TurnDegreesPerSecond);
    }
}
