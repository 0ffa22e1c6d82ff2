using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>The rover: with "move" its wheels roll and it judders a little; standing, its dish scans round.</summary>
internal sealed class RoverPose : FigurePose
{
    /// <summary>Ground speed the wheels roll at while moving (the rover's walking speed).</summary>
    public const float RollSpeed = 1.1f;

    private float _move;
    private float _wheelAngle;
    private float _scan;

    public RoverPose() : base(ProceduralMeshes.RoverPartCount)
    {
    }

    public float Move => _move;

    public float WheelAngle => _wheelAngle;

    protected override void Pose(Animator? animator, float dt)
    {
        _move = Ease(_move, animator?.GetBool(MoveId) == true ? 1f : 0f, dt);
        // Rolling forward turns the wheels' tops toward +Z.
        _wheelAngle = (_wheelAngle + dt * _move * RollSpeed / ProceduralMeshes.RoverWheelRadius) % MathF.Tau;
        _scan += dt * (1f - _move) * 0.9f;

        var judder = Matrix4x4.CreateTranslation(0f, MathF.Abs(MathF.Sin(Age * 17f)) * 0.012f * _move, 0f);
        Set((int)RoverPart.Chassis, judder);
        for (var p = RoverPart.WheelFrontLeft; p <= RoverPart.WheelBackRight; p++)
        {
            Set((int)p, About(ProceduralMeshes.RoverWheelCenter(p), Matrix4x4.CreateRotationX(_wheelAngle)));
        }

        var yaw = MathF.Sin(_scan) * 1.1f;
        var wobble = MathF.Sin(Age * 9f) * 0.08f * _move;
        Set((int)RoverPart.Mast, About(ProceduralMeshes.RoverMastPivot, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationX(wobble)) * judder);
    }
}

/// <summary>
/// The grazer: with "move" it trots on diagonal pairs of legs with its head up; standing, it lowers its head
/// to the ground and nibbles. Its tail wags all the while.
/// </summary>
internal sealed class GrazerPose : FigurePose
{
    public const float LegSwing = 0.5f;

    /// <summary>The head's turn down about the neck while grazing.</summary>
    public const float GrazeTilt = 1.2f;

    private float _move;
    private float _graze;
    private float _phase;

    public GrazerPose() : base(ProceduralMeshes.GrazerPartCount)
    {
    }

    public float Move => _move;

    public float Graze => _graze;

    protected override void Pose(Animator? animator, float dt)
    {
        var moving = animator?.GetBool(MoveId) == true;
        _move = Ease(_move, moving ? 1f : 0f, dt);
        _graze = Ease(_graze, moving ? 0f : 1f, dt * 0.4f);
        _phase = (_phase + dt * MathF.Tau * 2.4f * _move) % MathF.Tau;

        var swing = MathF.Sin(_phase) * LegSwing * _move;
        var bob = Matrix4x4.CreateTranslation(0f, MathF.Abs(MathF.Sin(_phase)) * 0.03f * _move, 0f);
        Set((int)GrazerPart.Body, bob);
        Set((int)GrazerPart.LegFrontLeft, Leg(GrazerPart.LegFrontLeft, swing) * bob);
        Set((int)GrazerPart.LegBackRight, Leg(GrazerPart.LegBackRight, swing) * bob);
        Set((int)GrazerPart.LegFrontRight, Leg(GrazerPart.LegFrontRight, -swing) * bob);
        Set((int)GrazerPart.LegBackLeft, Leg(GrazerPart.LegBackLeft, -swing) * bob);

        var nibble = MathF.Sin(Age * 6f) * 0.07f * _graze;
        var head = GrazeTilt * _graze + nibble + MathF.Sin(_phase * 2f) * 0.05f * _move;
        Set((int)GrazerPart.Head, About(ProceduralMeshes.GrazerNeckPivot, Matrix4x4.CreateRotationX(head)) * bob);
        Set((int)GrazerPart.Tail, About(ProceduralMeshes.GrazerTailPivot, Matrix4x4.CreateRotationY(MathF.Sin(Age * 5f) * 0.5f)) * bob);
    }

    private static Matrix4x4 Leg(GrazerPart part, float angle) => About(ProceduralMeshes.GrazerHip(part), Matrix4x4.CreateRotationX(angle));
}
