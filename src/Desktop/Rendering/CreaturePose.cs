using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Turns a creature's animator state into a transform per body part (model space, row vectors). With "move"
/// the limbs step (the crawler's legs in diagonal pairs, the brute's arms against its legs); "chase" quickens
/// the gait and drops the body low and forward; with "attack" the attack clip's time drives a wind-up that
/// peaks on the clip's "Attack" event and a strike right after it (the crawler lunges with its head, the
/// brute brings both arms down). Cheap and allocation-free; one per drawn creature.
/// </summary>
internal sealed class CreaturePose : FigurePose
{
    private static readonly int ChaseId = Animator.StringToHash("chase");
    private static readonly int AttackId = Animator.StringToHash("attack");

    /// <summary>Seconds the strike takes to land once the wind-up lets go.</summary>
    public const float StrikeSnap = 0.07f;

    private readonly CreatureKind _kind;
    private float _phase;
    private float _walk;
    private float _chase;
    private float _attack;
    private float _windUp;
    private float _strike;

    public CreaturePose(CreatureKind kind)
        : base(ProceduralMeshes.CreaturePartCount) => _kind = kind;

    public CreatureKind Kind => _kind;

    /// <summary>How much of a full walk the figure shows, 0..1.</summary>
    public float Walk => _walk;

    /// <summary>How far into the chase gait, 0..1.</summary>
    public float Chase => _chase;

    /// <summary>The attack's wind-up (0..1, full just before the blow) and strike (1 as the blow lands).</summary>
    public float WindUp => _windUp;

    public float Strike => _strike;

    public ref readonly Matrix4x4 Part(CreaturePart part) => ref Part((int)part);

    protected override void Pose(Animator? animator, float dt)
    {
        var walkTarget = 0f;
        var chaseTarget = 0f;
        var attackTarget = 0f;
        var windUp = 0f;
        var strike = 0f;
        if (animator is not null)
        {
            if (animator.GetBool(MoveId)) walkTarget = 1f;
            if (animator.GetBool(ChaseId)) chaseTarget = 1f;
            if (animator.GetBool(AttackId))
            {
                attackTarget = 1f;
                AttackCurve(animator, out windUp, out strike);
            }
        }

        var ease = MathF.Min(1f, dt * 10f);
        _walk += (walkTarget - _walk) * ease;
        _chase += (chaseTarget - _chase) * ease;
        _attack += (attackTarget - _attack) * MathF.Min(1f, dt * 14f);
        _windUp = windUp * _attack;
        _strike = strike * _attack;

        var cadence = _kind == CreatureKind.Crawler ? 2.6f + 1.6f * _chase : 1.3f + 0.7f * _chase;
        _phase = (_phase + dt * MathF.Tau * cadence * MathF.Max(_walk, 0.15f)) % MathF.Tau;
        if (_kind == CreatureKind.Crawler) PoseCrawler();
        else PoseBrute();
    }

    /// <summary>
    /// Where the attack clip is: the wind-up grows from the clip's start to its "Attack" event and lets go at
    /// once; the strike lands in <see cref="StrikeSnap"/> seconds and eases back over the rest of the clip.
    /// </summary>
    internal static void AttackCurve(Animator animator, out float windUp, out float strike)
    {
        windUp = 0f;
        strike = 0f;
        var clip = animator.CurrentClip;
        if (clip is null || clip.Length <= 0f) return;
        var hitAt = clip.Length * 0.5f;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Name != "Attack") continue;
            hitAt = events[i].Time;
            break;
        }

        var t = animator.ClipTime;
        if (t < hitAt)
        {
            var u = hitAt > 0f ? t / hitAt : 1f;
            windUp = u * u * (3f - 2f * u);
            return;
        }

        var after = t - hitAt;
        windUp = MathF.Max(0f, 1f - after / StrikeSnap);
        var rest = MathF.Max(1e-3f, clip.Length - hitAt - StrikeSnap);
        strike = after < StrikeSnap ? after / StrikeSnap : MathF.Max(0f, 1f - (after - StrikeSnap) / rest);
    }

    private void PoseCrawler()
    {
        var gait = MathF.Sin(_phase);
        var lift = MathF.Max(0f, MathF.Cos(_phase));
        var walk = _walk;
        // Low and forward on the chase; rearing back on the wind-up, lunging on the strike.
        var pitch = 0.14f * _chase - 0.3f * _windUp + 0.22f * _strike;
        var drop = -0.06f * _chase + 0.025f * MathF.Abs(MathF.Sin(2f * _phase)) * walk;
        var body = About(new Vector3(0f, 0.44f, -0.05f), Matrix4x4.CreateRotationX(pitch))
            * Matrix4x4.CreateTranslation(0f, drop, -0.1f * _windUp + 0.16f * _strike);
        Set((int)CreaturePart.Body, body);

        var headTurn = Matrix4x4.CreateRotationX(-0.35f * _windUp + 0.45f * _strike + 0.1f * _chase)
            * Matrix4x4.CreateRotationY(0.12f * MathF.Sin(_phase * 0.5f) * walk);
        Set((int)CreaturePart.Head, About(ProceduralMeshes.CrawlerHeadPivot, headTurn)
            * Matrix4x4.CreateTranslation(0f, 0f, -0.08f * _windUp + 0.22f * _strike) * body);

        var swing = 0.5f * walk;
        var legLift = 0.35f * walk;
        // Diagonal pairs step together: front left with back right.
        Set((int)CreaturePart.FrontLeft, Leg(ProceduralMeshes.CrawlerFrontHip, -1f, gait * swing, lift * legLift) * body);
        Set((int)CreaturePart.BackRight, Leg(ProceduralMeshes.CrawlerBackHip, 1f, gait * swing, lift * legLift) * body);
        var other = MathF.Max(0f, -MathF.Cos(_phase));
        Set((int)CreaturePart.FrontRight, Leg(ProceduralMeshes.CrawlerFrontHip, 1f, -gait * swing, other * legLift) * body);
        Set((int)CreaturePart.BackLeft, Leg(ProceduralMeshes.CrawlerBackHip, -1f, -gait * swing, other * legLift) * body);
    }

    /// <summary>A crawler's leg: swung forward and back about its hip, lifted outward while stepping.</summary>
    private static Matrix4x4 Leg(Vector3 hip, float side, float swing, float lift)
    {
        var pivot = new Vector3(hip.X * side, hip.Y, hip.Z);
        // Positive swing takes the foot forward on either side.
        return About(pivot, Matrix4x4.CreateRotationZ(side * lift) * Matrix4x4.CreateRotationY(-side * swing));
    }

    private void PoseBrute()
    {
        var gait = MathF.Sin(_phase);
        var walk = _walk;
        var bob = (1f - MathF.Cos(2f * _phase)) * 0.5f * 0.06f * walk;
        var hips = Matrix4x4.CreateTranslation(0f, bob - 0.05f * _chase, 0f);

        // The upper body sways with the stride, leans into a chase, rears back on the wind-up and slams forward.
        var lean = 0.22f * _chase - 0.35f * _windUp + 0.45f * _strike;
        var sway = 0.07f * gait * walk;
        var torso = About(ProceduralMeshes.BruteWaist, Matrix4x4.CreateRotationZ(sway) * Matrix4x4.CreateRotationX(lean)) * hips;
        Set((int)CreaturePart.Body, torso);
        Set((int)CreaturePart.Head, About(ProceduralMeshes.BruteHeadPivot,
            Matrix4x4.CreateRotationX(-0.15f * _chase + 0.2f * _windUp - 0.1f * _strike)) * torso);

        var legSwing = 0.55f * gait * walk;
        Set((int)CreaturePart.BackLeft, About(Mirror(ProceduralMeshes.BruteHip), Matrix4x4.CreateRotationX(legSwing)) * hips);
        Set((int)CreaturePart.BackRight, About(ProceduralMeshes.BruteHip, Matrix4x4.CreateRotationX(-legSwing)) * hips);

        // Arms swing against the legs; for a blow both go up over the head and come down together.
        var armSwing = 0.45f * gait * walk * (1f - _attack);
        var raise = -2.5f * _windUp - 0.9f * _strike;
        var spread = 0.25f * _windUp;
        Set((int)CreaturePart.FrontLeft, About(Mirror(ProceduralMeshes.BruteShoulder),
            Matrix4x4.CreateRotationZ(-spread) * Matrix4x4.CreateRotationX(-armSwing + raise)) * torso);
        Set((int)CreaturePart.FrontRight, About(ProceduralMeshes.BruteShoulder,
            Matrix4x4.CreateRotationZ(spread) * Matrix4x4.CreateRotationX(armSwing + raise)) * torso);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

}
