using Domeworks.Engine;

/// <summary>
/// Sits on a creature's model before its animator and plays the attack clip for as long as "attack" is set,
/// from its start each time, so the clip's "Attack" event paces the blows.
/// </summary>
public class EnemyAnimationClips : Component
{
    public Animator? animator;
    public AnimationClip? attackClip;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator is not null && attackClip is not null) animator.AddClip(attackClip);
    }

    protected override void OnDisable()
    {
        if (animator is not null && !IsGone(animator)) animator.Stop();
    }

    protected override void Update()
    {
        if (animator is null || IsGone(animator) || attackClip is null) return;
        var attacking = animator.GetBool(EnemyStaticHashes.Attack_Anim);
        var playing = ReferenceEquals(animator.CurrentClip, attackClip);
        if (attacking && !playing) animator.Play(attackClip.Name);
        else if (!attacking && playing) animator.Stop();
    }
}
