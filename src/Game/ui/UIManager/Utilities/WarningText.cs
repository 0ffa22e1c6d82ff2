/*
 * Runs a message's life on one tween sequence over the transform's scale and the text's alpha.
 * ShowWarningText raises the active flag and builds the sequence, whose completion callback
 * depends on auto-hide: OnShown hides the message and lowers the flag, while OnPoppedOut leaves it
 * up until HideWarningText. Awake must run before the first show, because it creates those
 * callbacks.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

namespace Torvin.UIManager.Utilities;

/// <summary>
/// The UI library's pop-out message: scales out, then fades away at once (no wait, no background); while it
/// shows, asking again does nothing. Without auto-hide it stays up, optionally pulsing, until hidden.
/// </summary>
public class WarningText : Component
{
    public Text? warningText;
    public Ease popOutEase = Ease.OutBounce;
    public float popOutDuration = 0.5f;
    public Ease fadeOutEase = Ease.InOutSine;
    public float fadeOutDuration = 1.5f;
    public bool autoHideActive = true;
    public bool animateAfterPopOut;

    private bool _isActive;
    private Sequence? _warningTextShowSequence;
    private Tween? _animationTweenAfterPopOut;
    private Action? _onShown;
    private Action? _onPoppedOut;

    public bool IsShowing => _isActive;

    protected override void Awake()
    {
        _onShown = OnShown;
        _onPoppedOut = OnPoppedOut;
    }

    protected override void Start()
    {
        // A message shown before Start runs keeps its scale; otherwise the widget begins hidden at
        // zero.
        if (!_isActive) Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        _warningTextShowSequence?.Kill();
        _animationTweenAfterPopOut?.Kill();
    }

    public void SetWarningText(string text)
    {
        if (warningText is not null && !IsGone(warningText)) warningText.Value = text ?? "";
    }

    /// <summary>Pops the text out; a negative <paramref name="fadeOutDuration"/> uses the widget's own.</summary>
    public void ShowWarningText(float fadeOutDuration)
    {
        if (_isActive) return;
        _isActive = true;
        SoundCue.Play(SoundCue.Warning);
        _warningTextShowSequence?.Kill();
        var text = warningText is not null && !IsGone(warningText) ? warningText : null;
        // An earlier fade leaves the text at alpha 0.
        if (text is not null) text.Alpha = 1f;
        Transform.LocalScale = Vector3.Zero;

        var sequence = Tweens.Sequence().Append(Transform.ScaleTo(1f, popOutDuration).SetEase(popOutEase));
        if (autoHideActive)
        {
            // With the defaults, -1 gives a 0.5 second pop and a 1.5 second fade, 2 in all; 0.3
            // gives 0.8. Zero is not negative, so it is used as given.
            var fade = fadeOutDuration < 0f ? this.fadeOutDuration : fadeOutDuration;
            // Without a text there is nothing to fade, but the same wait keeps the timing and the
            // callback.
            if (text is not null) sequence.Append(text.FadeTo(0f, fade).SetEase(fadeOutEase));
            else sequence.AppendInterval(fade);
            sequence.OnComplete(_onShown);
        }
        else
        {
            sequence.OnComplete(_onPoppedOut);
        }

        _warningTextShowSequence = sequence.SetUnscaled().SetLink(this);
    }

    public void HideWarningText()
    {
        if (!_isActive) return;
        // Both tweens have to stop before the scale is set, or they would go on writing it.
        _warningTextShowSequence?.Kill();
        _animationTweenAfterPopOut?.Kill();
        _warningTextShowSequence = null;
        _animationTweenAfterPopOut = null;
        Transform.LocalScale = Vector3.Zero;
        _isActive = false;
    }

    private void OnShown()
    {
        _warningTextShowSequence = null;
        Transform.LocalScale = Vector3.Zero;
        _isActive = false;
    }

    private void OnPoppedOut()
    {
        _warningTextShowSequence = null;
        // The active flag stays set, so further show requests are ignored until HideWarningText.
        if (!animateAfterPopOut) return;
        _animationTweenAfterPopOut?.Kill();
        _animationTweenAfterPopOut = Transform.ScaleTo(global::WarningText.PulseScale, global::WarningText.PulseDuration).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetLink(this);
    }
}
