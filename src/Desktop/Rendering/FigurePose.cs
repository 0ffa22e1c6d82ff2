using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The pose of a figure drawn part by part (citizens, the planet's wandering characters and its creatures): a transform per
/// part in the figure's own space (row vectors), rebuilt from its animator's parameters as time passes. One
/// per drawn figure, since each keeps its own step and idle rhythm. Allocation-free once made.
/// </summary>
internal abstract class FigurePose
{
    protected static readonly int MoveId = Animator.StringToHash("move");

    private readonly Matrix4x4[] _parts;

    protected FigurePose(int partCount)
    {
        _parts = new Matrix4x4[partCount];
        Array.Fill(_parts, Matrix4x4.Identity);
    }

    /// <summary>The pose for a figure's mesh key; none for meshes drawn whole.</summary>
    public static FigurePose? For(string meshKey) => meshKey switch
    {
        global::VillageMeshes.Citizen => new CitizenPose(),
        global::PlanetCharacterMeshes.Rover => new RoverPose(),
        global::PlanetCharacterMeshes.Grazer => new GrazerPose(),
        global::EnemyMeshes.Crawler => new CreaturePose(CreatureKind.Crawler),
        global::EnemyMeshes.Brute => new CreaturePose(CreatureKind.Brute),
        _ => null,
    };

    public int PartCount => _parts.Length;

    /// <summary>The game time the pose was last advanced to.</summary>
    public double Time { get; set; } = double.NaN;

    /// <summary>Seconds the figure has been posed, for its idle rhythms.</summary>
    protected float Age { get; private set; }

    public ref readonly Matrix4x4 Part(int part) => ref _parts[part];

    /// <summary>Advances by <paramref name="deltaSeconds"/> and rebuilds every part's transform.</summary>
    public void Update(Animator? animator, float deltaSeconds)
    {
        var dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, 0.25f) : 0f;
        Age = (Age + dt) % 3600f;
        Pose(animator is not null && !animator.IsDestroyed ? animator : null, dt);
    }

    protected abstract void Pose(Animator? animator, float dt);

    protected void Set(int part, in Matrix4x4 transform) => _parts[part] = transform;

    /// <summary>Eases <paramref name="value"/> toward <paramref name="target"/>, about a tenth of a second to settle.</summary>
    protected static float Ease(float value, float target, float dt) => value + (target - value) * MathF.Min(1f, dt * 10f);

    /// <summary>A rotation about <paramref name="pivot"/> rather than the origin.</summary>
    protected static Matrix4x4 About(Vector3 pivot, Matrix4x4 rotation) =>
        Matrix4x4.CreateTranslation(-pivot) * rotation * Matrix4x4.CreateTranslation(pivot);

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
