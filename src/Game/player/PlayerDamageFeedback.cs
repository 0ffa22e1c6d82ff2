using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;

/// <summary>
/// What a blow and a death look like to the player: a red flash over the screen and a short camera shake on
/// each hit; on death the screen fades to black, and lifts again once the astronaut is back in the dome.
/// The flash and the shake run on their own clock, so blow after blow makes nothing new.
/// </summary>
public class PlayerDamageFeedback : Component
{
    public const float HitFlashAlpha = 0.35f;
    public const float HitFlashDuration = 0.5f;
    public const float ShakeDuration = 0.25f;
    public const float ShakeStrength = 0.2f;

    /// <summary>Swings of the shake per second.</summary>
    public const float ShakeFrequency = 24f;

    public const float DeathFadeInDuration = 0.7f;
    public const float DeathFadeOutDuration = 0.6f;

    public Image? hitFlashImage;
    public Image? deathFadeImage;

    private PlayerDamageController? _health;
    private Tween? _deathFadeTween;
    private float _sinceHit = float.PositiveInfinity;
    private Transform? _shaken;
    private Vector3 _shakeRest;
    private Action<float>? _onDamaged;
    private Action? _onPlayerDied;
    private Action? _onPlayerRevived;

    /// <summary>True while the camera is off its place for a shake.</summary>
    public bool IsShaking => _shaken is not null;

    public float HitFlash => Live(hitFlashImage)?.Alpha ?? 0f;

    protected override void Awake()
    {
        _health = GetComponent<PlayerDamageController>();
        _onDamaged = OnDamaged;
        _onPlayerDied = OnPlayerDied;
        _onPlayerRevived = OnPlayerRevived;
        SetAlpha(hitFlashImage, 0f);
        SetAlpha(deathFadeImage, 0f);
    }

    protected override void OnEnable()
    {
        if (_health is not null) _health.Damaged += _onDamaged;
        EventManager.Get<PlayerDied>().AddListener(_onPlayerDied!);
        EventManager.Get<PlayerRevived>().AddListener(_onPlayerRevived!);
    }

    protected override void OnDisable()
    {
        if (_health is not null) _health.Damaged -= _onDamaged;
        EventManager.Get<PlayerDied>().RemoveListener(_onPlayerDied!);
        EventManager.Get<PlayerRevived>().RemoveListener(_onPlayerRevived!);
        EndShake();
        SetAlpha(hitFlashImage, 0f);
    }

    protected override void OnDestroy() => _deathFadeTween?.Kill();

    protected override void LateUpdate()
    {
        if (float.IsPositiveInfinity(_sinceHit)) return;
        _sinceHit += Time.DeltaTime;

        var flashLeft = 1f - _sinceHit / HitFlashDuration;
        SetAlpha(hitFlashImage, flashLeft > 0f ? HitFlashAlpha * flashLeft * flashLeft : 0f);

        var shakeLeft = 1f - _sinceHit / ShakeDuration;
        if (shakeLeft <= 0f) EndShake();
        else if (_shaken is not null && !_shaken.SceneObject.IsDestroyed)
        {
            // Two swings out of step, so the camera rattles rather than slides along a line.
            var phase = _sinceHit * ShakeFrequency * MathF.Tau;
            var offset = new Vector3(MathF.Sin(phase), MathF.Sin(phase * 1.37f + 1f) * 0.6f, 0f) * (ShakeStrength * shakeLeft);
            _shaken.LocalPosition = _shakeRest + offset;
        }

        if (flashLeft <= 0f && shakeLeft <= 0f) _sinceHit = float.PositiveInfinity;
    }

    private void OnDamaged(float amount)
    {
        _sinceHit = 0f;
        if (_shaken is not null) return;
        var camera = CameraController.Instance?.MainCamera;
        if (camera is null || IsGone(camera)) return;
        _shaken = camera.Transform;
        _shakeRest = _shaken.LocalPosition;
    }

    private void EndShake()
    {
        if (_shaken is not null && !_shaken.SceneObject.IsDestroyed) _shaken.LocalPosition = _shakeRest;
        _shaken = null;
    }

    private void OnPlayerDied()
    {
        if (Live(deathFadeImage) is not { } fade) return;
        _deathFadeTween?.Kill();
        _deathFadeTween = fade.FadeTo(1f, DeathFadeInDuration).SetEase(Ease.InQuad);
    }

    private void OnPlayerRevived()
    {
        // The astronaut is already back at its start: a following camera meets it there under the black (one
        // on its way to the planet view keeps going).
        if (CameraController.Instance is { CanFollow: true } camera) camera.TeleportCameraToFollowTarget();
        if (Live(deathFadeImage) is not { } fade) return;
        _deathFadeTween?.Kill();
        _deathFadeTween = fade.FadeTo(0f, DeathFadeOutDuration).SetEase(Ease.OutQuad);
    }

    private static Image? Live(Image? image) => image is null || IsGone(image) ? null : image;

    private static void SetAlpha(Image? image, float alpha)
    {
        if (Live(image) is { } live) live.Alpha = alpha;
    }
}
