using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;

/// <summary>
/// What a blow and a death look like to the player: a red flash over the screen and a short camera shake on
/// each hit; on death the screen fades to black, and lifts again once the astronaut is back in the dome.
/// </summary>
public class PlayerDamageFeedback : Component
{
    public const float HitFlashAlpha = 0.28f;
    public const float HitFlashDuration = 0.4f;
    public const float ShakeDuration = 0.25f;
    public const float ShakeStrength = 0.22f;
    public const int ShakeVibrato = 24;
    public const float DeathFadeInDuration = 0.7f;
    public const float DeathFadeOutDuration = 0.6f;

    public Image? hitFlashImage;
    public Image? deathFadeImage;

    private PlayerDamageController? _health;
    private Tween? _hitFlashTween;
    private Tween? _deathFadeTween;
    private Tween? _shakeTween;
    private Action<float>? _onDamaged;
    private Action? _onPlayerDied;
    private Action? _onPlayerRevived;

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
    }

    protected override void OnDestroy()
    {
        _hitFlashTween?.Kill();
        _deathFadeTween?.Kill();
        // A shake cut short would leave the camera off its place.
        if (_shakeTween is { IsAlive: true }) _shakeTween.Complete();
    }

    private void OnDamaged(float amount)
    {
        if (Live(hitFlashImage) is { } flash)
        {
            _hitFlashTween?.Kill();
            flash.Alpha = HitFlashAlpha;
            _hitFlashTween = flash.FadeTo(0f, HitFlashDuration).SetEase(Ease.OutQuad);
        }

        var camera = CameraController.Instance?.MainCamera;
        if (camera is null || IsGone(camera)) return;
        // The last shake ends where it began before the next starts, so they never add up.
        if (_shakeTween is { IsAlive: true }) _shakeTween.Complete();
        _shakeTween = camera.Transform.ShakePosition(ShakeDuration, ShakeStrength, ShakeVibrato);
    }

    private void OnPlayerDied()
    {
        if (Live(deathFadeImage) is not { } fade) return;
        _deathFadeTween?.Kill();
        _deathFadeTween = fade.FadeTo(1f, DeathFadeInDuration).SetEase(Ease.InQuad);
    }

    private void OnPlayerRevived()
    {
        // The astronaut is already back at its start: the camera meets it there under the black.
        CameraController.Instance?.TeleportCameraToFollowTarget();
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
