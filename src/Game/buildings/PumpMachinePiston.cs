using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The visible pump cycle: the piston follows the pump clip, pressed down to the bottom of its stroke at the
/// middle of the clip (where the "Pump" event sits) and back up at its ends. It stands still with the clip.
/// </summary>
public class PumpMachinePiston : Component
{
    public Animator? animator;
    public float stroke = 0.35f;

    private Vector3 _restLocalPosition;
    private float _shownPhase = -1f;

    /// <summary>0 at the top of the stroke, 1 at the bottom.</summary>
    public float Depth { get; private set; }

    protected override void Awake() => _restLocalPosition = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        if (animator is null || IsGone(animator)) return;
        var clip = animator.CurrentClip;
        var phase = clip is null ? 0f : animator.ClipTime / clip.Length;

        // Moving a transform wakes the physics grid scan, so a standing pump leaves it alone.
        if (phase == _shownPhase) return;
        _shownPhase = phase;
        Depth = (1f - MathF.Cos(phase * MathF.Tau)) * 0.5f;
        Transform.LocalPosition = _restLocalPosition - Vector3.UnitY * (stroke * Depth);
    }
}
