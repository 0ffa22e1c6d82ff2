using System.Globalization;
using Domeworks.Engine;

/// <summary>
/// A world-space label of an amount and a capacity, "{0}/{1}", with a pulsing full-mark and fades in and out.
/// Used by the pump's tank, the astronaut's bag and the houses. Its own opacity is the group opacity of the
/// whole label: the amount text and the full-mark are drawn with it.
/// </summary>
public class ResourceIndicator : Component, IAlphaTarget
{
    public const float ShowDuration = 0.1f;
    public const float HideDelay = 1f;
    public const float HideDuration = 0.5f;
    public const float MaxPulseScale = 1.1f;
    public const float MaxPulseHalfCycle = 0.25f;

    public Label? resourceAmountText;

    /// <summary>Optional full-mark, shown while the amount has reached the capacity.</summary>
    public Label? maxIndicator;

    private float _alpha = 1f;
    private float _maxIndicatorAlpha;
    private Tween? _fadeTween;
    private Tween? _maxPulseTween;
    private bool _isMaxShown;

    // The target of the fade last asked for, so repeated requests for the same state start nothing new.
    private bool _shown = true;

    private int _shownAmount = int.MinValue;
    private int _shownMax = int.MinValue;

    /// <summary>Opacity of the whole label.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public bool IsMaxIndicatorShown => _isMaxShown;

    public string Text => resourceAmountText?.Text ?? "";

    protected override void Awake()
    {
        // The full-mark starts invisible.
        _maxIndicatorAlpha = 0f;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_fadeTween is { IsAlive: true }) _fadeTween.Complete();
        _fadeTween = null;
    }

    protected override void OnDestroy()
    {
        _fadeTween?.Kill();
        _maxPulseTween?.Kill();
    }

    public void UpdateIndicator(int currentAmount, int maxAmount)
    {
        if (currentAmount != _shownAmount || maxAmount != _shownMax)
        {
            _shownAmount = currentAmount;
            _shownMax = maxAmount;
            if (resourceAmountText is not null)
            {
                resourceAmountText.Text = maxAmount > 0
                    ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentAmount, maxAmount)
                    : currentAmount.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (maxIndicator is not null) SetMaxIndicator(maxAmount > 0 && currentAmount >= maxAmount);
    }

    /// <summary>Showing fades in at once in 0.1 s; hiding fades out in 0.5 s after a 1 s delay.</summary>
    public void ShowResourceIndicator(bool show)
    {
        var target = show ? 1f : 0f;
        if (_shown == show && (_fadeTween is { IsAlive: true } || _alpha == target)) return;
        _shown = show;
        _fadeTween?.Kill();
        _fadeTween = null;
        if (!SceneObject.ActiveInHierarchy)
        {
            Alpha = target;
            return;
        }

        _fadeTween = show
            ? this.FadeTo(1f, ShowDuration).SetEase(Ease.InOutSine)
            : this.FadeTo(0f, HideDuration).SetDelay(HideDelay).SetEase(Ease.InOutSine);
    }

    /// <summary>Hidden at once, with no fade.</summary>
    public void HideImmediately()
    {
        _fadeTween?.Kill();
        _fadeTween = null;
        _shown = false;
        Alpha = 0f;
    }

    private void SetMaxIndicator(bool on)
    {
        if (on == _isMaxShown) return;
        _isMaxShown = on;
        _maxPulseTween?.Kill();
        _maxPulseTween = null;
        var marker = maxIndicator!;
        if (on)
        {
            _maxIndicatorAlpha = 1f;
            marker.Transform.LocalScale = System.Numerics.Vector3.One;
            if (marker.SceneObject.World is not null)
            {
                _maxPulseTween = marker.Transform.ScaleTo(MaxPulseScale, MaxPulseHalfCycle)
                    .SetEase(Ease.InOutSine)
                    .SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            _maxIndicatorAlpha = 0f;
            marker.Transform.LocalScale = System.Numerics.Vector3.One;
        }

        Apply();
    }

    private void Apply()
    {
        if (resourceAmountText is not null) resourceAmountText.Alpha = _alpha;
        if (maxIndicator is not null) maxIndicator.Alpha = _alpha * _maxIndicatorAlpha;
    }
}
