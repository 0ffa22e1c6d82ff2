using Domeworks.Engine;

/// <summary>
/// A small health bar: its fill shows the share of health left, and a bar that fades (the astronaut's) is
/// hidden until a hit, then flashes up (in over 0.25 s, held 0.75 s, out over 0.25 s). Each hit restarts the
/// flash from the alpha the bar has at that moment. The flash runs on its own clock rather than on tweens: a
/// creature under the laser is hit every physics step, and that must not make new objects each time.
/// </summary>
public class HealthBarController : Component
{
    public const float FadeInDuration = 0.25f;
    public const float HoldDuration = 0.75f;
    public const float FadeOutDuration = 0.25f;

    /// <summary>The fill, from 0 (dead) to 1 (full health); a UI image or a bar in the world.</summary>
    public IFillTarget? fillerImage;

    /// <summary>The bar starts hidden and only shows after hits.</summary>
    public bool canFade = true;

    /// <summary>Fades the whole bar.</summary>
    public IAlphaTarget? canvasGroup;

    private FlashPhase _phase;
    private float _phaseTime;
    private float _fadeFrom;

    private enum FlashPhase
    {
        None,
        FadingIn,
        Holding,
        FadingOut,
    }

    public float FillAmount => Fill is { } fill ? fill.FillAmount : 0f;

    /// <summary>The bar's opacity now; 1 for a bar without a group.</summary>
    public float Alpha => Group is { } group ? group.Alpha : 1f;

    /// <summary>True from a hit until the flash has faded out.</summary>
    public bool IsFlashing => _phase != FlashPhase.None;

    public void InitializeHealthBar() => ResetHealthBarController();

    /// <summary>Full and, for a bar that fades, hidden.</summary>
    public void ResetHealthBarController()
    {
        _phase = FlashPhase.None;
        if (Fill is { } fill) fill.FillAmount = 1f;
        if (canFade && Group is { } group) group.Alpha = 0f;
    }

    public void UpdateHealthBar(float currentHealth, float maxHealth)
    {
        if (Fill is { } fill) fill.FillAmount = maxHealth > 0f && float.IsFinite(currentHealth) ? Math.Clamp(currentHealth / maxHealth, 0f, 1f) : 0f;

        // A bar that never fades stays shown; a flash would hide it for good.
        if (!canFade || Group is not { } group) return;
        _fadeFrom = group.Alpha;
        _phase = FlashPhase.FadingIn;
        _phaseTime = 0f;
    }

    /// <summary>Hides the bar at once.</summary>
    public void DisableHealthBar()
    {
        _phase = FlashPhase.None;
        if (Group is { } group) group.Alpha = 0f;
    }

    protected override void Update()
    {
        if (_phase == FlashPhase.None) return;
        var group = Group;
        if (group is null)
        {
            _phase = FlashPhase.None;
            return;
        }

        _phaseTime += Time.DeltaTime;
        if (_phase == FlashPhase.FadingIn)
        {
            if (_phaseTime < FadeInDuration)
            {
                group.Alpha = Eased(_fadeFrom, 1f, _phaseTime / FadeInDuration);
                return;
            }

            group.Alpha = 1f;
            _phaseTime -= FadeInDuration;
            _phase = FlashPhase.Holding;
        }

        if (_phase == FlashPhase.Holding)
        {
            if (_phaseTime < HoldDuration) return;
            _phaseTime -= HoldDuration;
            _phase = FlashPhase.FadingOut;
        }

        if (_phaseTime < FadeOutDuration)
        {
            group.Alpha = Eased(1f, 0f, _phaseTime / FadeOutDuration);
            return;
        }

        group.Alpha = 0f;
        _phase = FlashPhase.None;
    }

    private IFillTarget? Fill => fillerImage is null || fillerImage is Component c && IsGone(c) ? null : fillerImage;

    private IAlphaTarget? Group => canvasGroup is null || canvasGroup is Component c && IsGone(c) ? null : canvasGroup;

    private static float Eased(float from, float to, float t) => from + (to - from) * Easing.Evaluate(Ease.InOutSine, t);
}
