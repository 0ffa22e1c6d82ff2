using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// The full-screen curtain used to hide planet changes. Show the panel before fading: becoming active
/// cancels a running fade (and its callback).
/// </summary>
public class FadePanel : Panel
{
    public Image? fadeImage;

    private Tween? _fadeTween;
    private Color _colorZeroAlpha;
    private Color _colorOneAlpha;
    private bool _hasColors;

    protected override void Awake() => TakeColors();

    protected override void OnEnable()
    {
        _fadeTween?.Kill();
        _fadeTween = null;
    }

    /// <summary>Clear to opaque over <paramref name="duration"/> seconds.</summary>
    public void FadeIn(float duration, Action? fadeInCompleted) => Fade(true, duration, fadeInCompleted);

    /// <summary>Opaque to clear over <paramref name="duration"/> seconds.</summary>
    public void FadeOut(float duration, Action? fadeOutCompleted) => Fade(false, duration, fadeOutCompleted);

    private void Fade(bool fadeIn, float duration, Action? completed)
    {
        // Normally taken at wake-up; a fade asked for before the panel was ever shown takes them now.
        TakeColors();
        if (IsGone(fadeImage))
        {
            Log.Error($"FadePanel on '{Name}' has no fade image; the fade is skipped.");
            completed?.Invoke();
            return;
        }

        fadeImage!.Color = fadeIn ? _colorZeroAlpha : _colorOneAlpha;
        _fadeTween = fadeImage.FadeTo(fadeIn ? 1f : 0f, duration).SetEase(Ease.InOutSine);
        if (completed is not null) _fadeTween.OnComplete(completed);
    }

    private void TakeColors()
    {
        if (_hasColors || IsGone(fadeImage)) return;
        var color = fadeImage!.Color;
        _colorZeroAlpha = color.WithAlpha(0f);
        _colorOneAlpha = color.WithAlpha(1f);
        _hasColors = true;
    }
}
