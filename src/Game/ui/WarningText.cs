/*
 * Plays a warning as one tween sequence on this object's scale, with fades on an optional label
 * and background. ShowWarningText starts it and raises _isActive, which turns away further calls
 * until OnShown or HideWarningText lowers it. With auto-hide the sequence ends in OnShown, which
 * collapses the object again; without it the sequence ends in OnPoppedOut, and only
 * HideWarningText takes the text down. The background's first colour is stored before a fade can
 * change it, and both endings put it back.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// A short message that pops out (scale 0 to 1), waits, and fades away with its background; while it shows,
/// asking again does nothing. Without auto-hide it stays up, optionally pulsing, until hidden.
/// </summary>
public class WarningText : Component
{
    public const float PulseScale = 1.1f;
    public const float PulseDuration = 0.5f;

    public Text? warningText;
    public Image? bgImage;
    public Ease popOutEase = Ease.OutBounce;
    public float popOutDuration = 0.5f;
    public Ease fadeOutEase = Ease.InOutSine;
    public float fadeOutDuration = 1.5f;
    public float waitingDurationBeforeFadeOut = 0.5f;
    public bool autoHideActive = true;
    public bool animateAfterPopOut;

    private bool _isActive;
    /// <summary>
    /// Set from the start of the pop-out until the sequence completes or is hidden; the pulse lives
    /// in its own field because it starts only after this one has ended.
    /// </summary>
    private Sequence? _warningTextShowSequence;
    private Tween? _animationTweenAfterPopOut;
    private Color _bgImageInitialColor;
    private bool _hasBgColor;
    private Action? _onShown;
    private Action? _onPoppedOut;

    /// <summary>On screen: from the pop-out until it has faded (or been hidden).</summary>
    public bool IsShowing => _isActive;

    /// <summary>Seconds from the call to the end of the fade, with the widget's own fade-out.</summary>
    public float TotalDuration => popOutDuration + waitingDurationBeforeFadeOut + fadeOutDuration;

    protected override void Awake()
    {
        _onShown = OnShown;
        _onPoppedOut = OnPoppedOut;
    }

    protected override void Start()
    {
        if (Live(bgImage) is { } bg)
        {
            _bgImageInitialColor = bg.Color;
            _hasBgColor = true;
        }

        // ShowWarningText may run before Start; collapsing the scale then would wipe out a pop-out
        // already under way.
        if (!_isActive) Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        _warningTextShowSequence?.Kill();
        _animationTweenAfterPopOut?.Kill();
    }

    public void SetWarningText(string text)
    {
        if (Live(warningText) is { } label) label.Value = text ?? "";
    }

    /// <summary>Pops the text out; a negative <paramref name="fadeOutDuration"/> uses the widget's own.</summary>
    public void ShowWarningText(float fadeOutDuration)
    {
        if (_isActive) return;
        _isActive = true;
        SoundCue.Play(SoundCue.Warning);
        // Covers a show that comes before Start, since after the fade the colour read here would
        // already be transparent.
        if (!_hasBgColor && Live(bgImage) is { } background)
        {
            _bgImageInitialColor = background.Color;
            _hasBgColor = true;
        }

        _warningTextShowSequence?.Kill();
        // The previous fade left the label at alpha 0, and nothing resets it at the end, so it
        // must be made opaque here.
        if (Live(warningText) is { } text) text.Alpha = 1f;
        Transform.LocalScale = Vector3.Zero;

        var sequence = Tweens.Sequence().Append(Transform.ScaleTo(1f, popOutDuration).SetEase(popOutEase));
        if (autoHideActive)
        {
            // The parameter hides the field of the same name, hence "this". With the defaults, -1
            // gives the widget's 1.5 seconds, while 0 is kept and fades at once.
            var fade = fadeOutDuration < 0f ? this.fadeOutDuration : fadeOutDuration;
            sequence.AppendInterval(waitingDurationBeforeFadeOut);
            if (Live(warningText) is { } label) sequence.Append(label.FadeTo(0f, fade).SetEase(fadeOutEase));
            else sequence.AppendInterval(fade);
            if (Live(bgImage) is { } bg) sequence.Join(bg.FadeTo(0f, fade).SetEase(fadeOutEase));
            sequence.OnComplete(_onShown);
        }
        else
        {
            sequence.OnComplete(_onPoppedOut);
        }

        _warningTextShowSequence = sequence.SetUnscaled().SetLink(this);
    }

    /// <summary>
    /// Tweens are killed before the scale and colour are reset, so neither can write over the
    /// resting state.
    /// </summary>
    public void HideWarningText()
    {
        if (!_isActive) return;
        _warningTextShowSequence?.Kill();
        _animationTweenAfterPopOut?.Kill();
        _warningTextShowSequence = null;
        _animationTweenAfterPopOut = null;
        Transform.LocalScale = Vector3.Zero;
        RestoreBackground();
        _isActive = false;
    }

    private void OnShown()
    {
        _warningTextShowSequence = null;
        Transform.LocalScale = Vector3.Zero;
        RestoreBackground();
        _isActive = false;
    }

    /// <summary>
    /// _isActive stays true here, so the text counts as showing, with or without the pulse, until
    /// HideWarningText is called.
    /// </summary>
    private void OnPoppedOut()
    {
        _warningTextShowSequence = null;
        if (!animateAfterPopOut) return;
        _animationTweenAfterPopOut?.Kill();
        // Swings between scale 1 and 1.1, half a second each way, with no end of its own.
        _animationTweenAfterPopOut = Transform.ScaleTo(PulseScale, PulseDuration).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetLink(this);
    }

    private void RestoreBackground()
    {
        if (_hasBgColor && Live(bgImage) is { } bg) bg.Color = _bgImageInitialColor;
    }

    private static T? Live<T>(T? component) where T : Component => component is null || IsGone(component) ? null : component;
}
