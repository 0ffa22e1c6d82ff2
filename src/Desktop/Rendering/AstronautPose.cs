using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Turns an astronaut's animator state into a transform per body part (model space, row vectors): legs and
/// arms swing with "movementSpeed" while "move" is set (or while strafing under aim), the upper body takes
/// the aim rig's "Spine" and "Chest" bends, and with the "Aim" layer up the right arm lifts to the gun.
/// Cheap and allocation-free; one per drawn astronaut, since the walk phase is its own.
/// </summary>
internal sealed class AstronautPose
{
    public const string SpineBone = "Spine";
    public const string ChestBone = "Chest";
    public const string AimLayer = "Aim";

    /// <summary>Greatest leg swing either way at full walking speed, in radians.</summary>
    public const float LegSwing = 0.65f;

    /// <summary>
    /// The most the upper body is drawn bent, in radians: a target at the feet would fold the figure in two,
    /// and the bag on its back does not bend with it.
    /// </summary>
    public const float MaxBend = 0.6f;

    /// <summary>The arm's turn that brings the glove to the gun at the chest.</summary>
    public const float ArmRaisedToGun = -1.25f;

    private static readonly int MovementSpeedId = Animator.StringToHash("movementSpeed");
    private static readonly int MoveId = Animator.StringToHash("move");
    private static readonly int HorizontalId = Animator.StringToHash("horizontal");
    private static readonly int VerticalId = Animator.StringToHash("vertical");

    private readonly Matrix4x4[] _parts = new Matrix4x4[ProceduralMeshes.AstronautPartCount];
    private float _phase;
    private float _walk;
    private float _aim;

    public AstronautPose() => Array.Fill(_parts, Matrix4x4.Identity);

    /// <summary>The game time the pose was last advanced to.</summary>
    public double Time { get; set; } = double.NaN;

    /// <summary>How much of a full walk the figure shows now, 0..1.</summary>
    public float Walk => _walk;

    /// <summary>How far the gun is raised, 0..1.</summary>
    public float Aim => _aim;

    public bool ShowsGun => _aim > 0.05f;

    /// <summary>Model-space transform of <paramref name="part"/> after the last <see cref="Update"/>.</summary>
    public ref readonly Matrix4x4 Part(AstronautPart part) => ref _parts[(int)part];

    /// <summary>Advances the walk by <paramref name="deltaSeconds"/> and rebuilds every part's transform.</summary>
    public void Update(Animator? animator, float deltaSeconds)
    {
        var dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, 0.25f) : 0f;
        var walkTarget = 0f;
        var aimTarget = 0f;
        var bend = Quaternion.Identity;
        if (animator is not null && !animator.IsDestroyed)
        {
            aimTarget = animator.GetLayerWeight(AimLayer);
            if (animator.GetBool(MoveId))
            {
                walkTarget = animator.GetFloat(MovementSpeedId);
            }
            else if (aimTarget > 0f)
            {
                // Strafing under aim: the joystick's way as seen from the figure.
                walkTarget = new Vector2(animator.GetFloat(HorizontalId), animator.GetFloat(VerticalId)).Length();
            }

            bend = Quaternion.Normalize(animator.GetBoneRotation(SpineBone) * animator.GetBoneRotation(ChestBone));
            if (!float.IsFinite(bend.X + bend.Y + bend.Z + bend.W)) bend = Quaternion.Identity;
            bend = Limited(bend, MaxBend);
        }

        walkTarget = float.IsFinite(walkTarget) ? Math.Clamp(walkTarget, 0f, 1f) : 0f;
        aimTarget = Math.Clamp(aimTarget, 0f, 1f);
        var ease = MathF.Min(1f, dt * 10f);
        _walk += (walkTarget - _walk) * ease;
        _aim += (aimTarget - _aim) * ease;
        // About two steps a second at full speed; slower steps when barely moving.
        _phase = (_phase + dt * MathF.Tau * (0.6f + 0.9f * _walk)) % MathF.Tau;

        var swing = MathF.Sin(_phase) * LegSwing * _walk;
        var bob = Matrix4x4.CreateTranslation(0f, (1f - MathF.Cos(2f * _phase)) * 0.5f * 0.035f * _walk, 0f);

        _parts[(int)AstronautPart.Hips] = bob;
        _parts[(int)AstronautPart.LegLeft] = About(ProceduralMeshes.HipPivot * new Vector3(-1f, 1f, 1f), Matrix4x4.CreateRotationX(swing)) * bob;
        _parts[(int)AstronautPart.LegRight] = About(ProceduralMeshes.HipPivot, Matrix4x4.CreateRotationX(-swing)) * bob;

        var torso = About(ProceduralMeshes.WaistPivot, Matrix4x4.CreateRotationX(0.08f * _walk) * Matrix4x4.CreateFromQuaternion(bend)) * bob;
        _parts[(int)AstronautPart.Torso] = torso;
        _parts[(int)AstronautPart.Gun] = torso;

        var armSwing = swing * 0.8f;
        var left = Lerp(-armSwing, ArmRaisedToGun * 0.45f, _aim);
        var right = Lerp(armSwing, ArmRaisedToGun, _aim);
        _parts[(int)AstronautPart.ArmLeft] = About(ProceduralMeshes.ShoulderPivot * new Vector3(-1f, 1f, 1f), Matrix4x4.CreateRotationX(left)) * torso;
        _parts[(int)AstronautPart.ArmRight] = About(ProceduralMeshes.ShoulderPivot, Matrix4x4.CreateRotationX(right)) * torso;
    }

    /// <summary>The same turn, cut back to at most <paramref name="most"/> radians about its own axis.</summary>
    internal static Quaternion Limited(Quaternion q, float most)
    {
        if (q.W < 0f) q = -q; // the short way round
        var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        return angle <= most ? q : Quaternion.Slerp(Quaternion.Identity, q, most / angle);
    }

    /// <summary>A rotation about <paramref name="pivot"/> rather than the origin.</summary>
    private static Matrix4x4 About(Vector3 pivot, Matrix4x4 rotation) =>
        Matrix4x4.CreateTranslation(-pivot) * rotation * Matrix4x4.CreateTranslation(pivot);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
