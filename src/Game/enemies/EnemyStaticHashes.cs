using Domeworks.Engine;

/// <summary>The creatures' animation parameters, hashed once.</summary>
public static class EnemyStaticHashes
{
    public const string MoveParameterName = "move";
    public const string IdleParameterName = "idle";
    public const string AttackParameterName = "attack";

    /// <summary>Set while the creature runs at the astronaut, so its gait reads as a chase.</summary>
    public const string ChaseParameterName = "chase";

    /// <summary>The attack clip, and the event in it on which a blow lands.</summary>
    public const string AttackClipName = "Attack";
    public const string AttackEventName = "Attack";

    public static readonly int Move_Anim = Animator.StringToHash(MoveParameterName);
    public static readonly int Idle_Anim = Animator.StringToHash(IdleParameterName);
    public static readonly int Attack_Anim = Animator.StringToHash(AttackParameterName);
    public static readonly int Chase_Anim = Animator.StringToHash(ChaseParameterName);
}
