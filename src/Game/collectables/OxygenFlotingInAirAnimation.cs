using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// An oxygen bubble drifting on a slow loop around where it was placed: forward and back, bobbing up and down,
/// 5 s a loop, each bubble starting after its own random delay so a field of them never moves in step.
/// </summary>
public class OxygenFlotingInAirAnimation : CollectableIdleAnimation
{
    public const float LoopDuration = 5f;
    public const float MaxStartDelay = 1f;

    /// <summary>
    /// The drift moves a model that nothing touches or aims at (the collider stays with the bubble), so where
    /// nothing is drawn the loop is left out; its start delay is still drawn, to keep the random sequence.
    /// </summary>
    public bool onlyShows;

    private Tween? _pathTween;

    // The loop in local space: the start followed by its six waypoints (the last is the start again).
    private readonly Vector3[] _path = new Vector3[7];
    private float _progress;
    private Func<float>? _getProgress;
    private Action<float>? _setProgress;

    public override void StartAnimation()
    {
        _pathTween?.Kill();
        var p = Transform.LocalPosition;
        var f = Transform.Forward;
        var u = Vector3.UnitY;
        _path[0] = p;
        _path[1] = p + 0.5f * f - 0.25f * u;
        _path[2] = p + 0.5f * f + 0.25f * u;
        _path[3] = p;
        _path[4] = p - 0.5f * f - 0.25f * u;
        _path[5] = p - 0.5f * f + 0.25f * u;
        _path[6] = p;

        _progress = 0f;
        var delay = RandomSource.Range(0f, MaxStartDelay);
        if (onlyShows && SceneObject.World is { Unseen: true })
        {
            _pathTween = null;
            return;
        }

        _getProgress ??= () => _progress;
        _setProgress ??= SetProgress;
        _pathTween = Tweens.To(_getProgress, _setProgress, 1f, LoopDuration)
            .SetTarget(Transform)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetDelay(delay);
    }

    public override void StopAnimation()
    {
        _pathTween?.Kill();
        _pathTween = null;
    }

    private void SetProgress(float t)
    {
        _progress = t;
        Transform.LocalPosition = CatmullRom.Evaluate(_path, t);
    }
}
