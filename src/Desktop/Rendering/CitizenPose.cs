using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// A citizen's pose from its animator: with "move" a quick little walk (legs against each other, each arm
/// against its leg, a bob); with "rest" seated on the floor, legs out in front, hands on the knees and the
/// head nodding; otherwise standing and looking about.
/// </summary>
internal sealed class CitizenPose : FigurePose
{
    public const float LegSwing = 0.6f;
    public const float ArmSwing = 0.5f;

    /// <summary>The seated legs' turn forward, short of flat so the feet stay on the floor.</summary>
    public const float SeatedLegs = -1.45f;

    public const float SeatedArms = -0.55f;

    private static readonly int RestId = Animator.StringToHash("rest");

    private float _phase;
    private float _walk;
    private float _rest;

    public CitizenPose() : base(ProceduralMeshes.CitizenPartCount)
    {
    }

    /// <summary>How much of a full walk shows, 0..1.</summary>
    public float Walk => _walk;

    /// <summary>How far into the seated pose, 0..1.</summary>
    public float Rest => _rest;

    protected override void Pose(Animator? animator, float dt)
    {
        var resting = animator?.GetBool(RestId) == true;
        var moving = !resting && animator?.GetBool(MoveId) == true;
        _walk = Ease(_walk, moving ? 1f : 0f, dt);
        _rest = Ease(_rest, resting ? 1f : 0f, dt * 0.5f);
        _phase = (_phase + dt * MathF.Tau * (0.7f + 1.5f * _walk)) % MathF.Tau;
        var idle = (1f - _walk) * (1f - _rest);

        var swing = MathF.Sin(_phase) * LegSwing * _walk;
        var bob = (1f - MathF.Cos(2f * _phase)) * 0.5f * 0.045f * _walk;
        var frame = Matrix4x4.CreateTranslation(0f, bob - ProceduralMeshes.CitizenSeatDrop * _rest, 0f);

        var legs = Lerp(swing, SeatedLegs, _rest);
        var legsApart = Lerp(-swing, SeatedLegs, _rest);
        Set((int)CitizenPart.LegLeft, About(ProceduralMeshes.CitizenHipPivot * new Vector3(-1f, 1f, 1f), Matrix4x4.CreateRotationX(legs)) * frame);
        Set((int)CitizenPart.LegRight, About(ProceduralMeshes.CitizenHipPivot, Matrix4x4.CreateRotationX(legsApart)) * frame);

        // A slight lean into the walk, and leaning back a little when seated.
        var body = About(ProceduralMeshes.CitizenWaistPivot, Matrix4x4.CreateRotationX(0.07f * _walk - 0.12f * _rest)) * frame;
        Set((int)CitizenPart.Body, body);

        var arm = -swing * (ArmSwing / LegSwing);
        Set((int)CitizenPart.ArmLeft, About(ProceduralMeshes.CitizenShoulderPivot * new Vector3(-1f, 1f, 1f),
            Matrix4x4.CreateRotationX(Lerp(arm, SeatedArms, _rest))) * body);
        Set((int)CitizenPart.ArmRight, About(ProceduralMeshes.CitizenShoulderPivot,
            Matrix4x4.CreateRotationX(Lerp(-arm, SeatedArms, _rest))) * body);

        // Standing about it looks round now and then; seated it nods off.
        var look = MathF.Sin(Age * 0.7f) * MathF.Sin(Age * 0.23f) * 0.6f * idle;
        var nod = (0.35f + MathF.Sin(Age * 1.3f) * 0.06f) * _rest;
        Set((int)CitizenPart.Head, About(ProceduralMeshes.CitizenNeckPivot, Matrix4x4.CreateRotationY(look) * Matrix4x4.CreateRotationX(nod)) * body);
    }
}
