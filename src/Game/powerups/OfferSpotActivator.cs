/*
 * Moves an offer spot between available, waiting for a user's delay, and cooling down. Area events
 * start or cancel a delayed call; when it elapses, InteractionAreaEnterActions runs for the
 * remembered user, and the user's later exit starts the cooldown. Update counts the cooldown in
 * unscaled time, then brings the area and indicators back. Subclasses supply ClosePanel, which is
 * also called on disable and on exits before anything opened, so it must cope with no open panel.
 */
using Domeworks.Engine;

/// <summary>
/// An offer spot on the planet, for a power-up or a special offer. Standing in its area for
/// <see cref="interactionDelay"/> real seconds runs the enter actions (the standard spot opens its offer);
/// leaving closes the offer and, once the actions have run, rests the spot for <see cref="cooldownDuration"/>
/// seconds with its pad hidden. Leaving sooner does neither.
/// </summary>
public abstract class OfferSpotActivator : Component
{
    public InteractionArea? interactionArea;
    public float cooldownDuration = 10f;
    public float interactionDelay = 0.5f;

    /// <summary>Shown while the spot is available.</summary>
    public SceneObject? activatorIndicatorModel;

    public SceneObject? activatorParticleEffect;

    private readonly List<ParticleEffect> _particleEffects = new();
    private bool _isInCooldown;
    private float _cooldownTimer;
    private Tween? _delayWaitTween;
    private SceneObject? _pendingUser;
    private Action<SceneObject>? _onUserEntered;
    private Action<SceneObject>? _onUserExited;
    private Action? _onDelayElapsed;

    public bool IsInCooldown => _isInCooldown;

    /// <summary>The enter actions wait for the delay to elapse.</summary>
    public bool IsWaitingForDelay => _delayWaitTween is { IsAlive: true };

    protected override void Awake()
    {
        _onUserEntered = OnUserEnteredInteractionArea;
        _onUserExited = OnUserExitedInteractionArea;
        _onDelayElapsed = OnDelayElapsed;
        if (!SceneObject.IsGone(activatorParticleEffect)) activatorParticleEffect!.GetComponentsInChildren(_particleEffects, true);
    }

    protected override void OnEnable()
    {
        if (interactionArea is not null && !IsGone(interactionArea))
        {
            interactionArea.InteractionAreaUserEnteredArea += _onUserEntered;
            interactionArea.InteractionAreaUserExitedArea += _onUserExited;
        }

        // The cooldown flag and timer survive a disable, so a spot enabled again mid-cooldown
        // keeps its pad hidden until Update ends the rest.
        if (!_isInCooldown) SetIndicatorsActive(true);
        Initialize();
    }

    protected override void OnDisable()
    {
        // Only null is checked, so the handlers are also removed from an area that is already
        // gone.
        if (interactionArea is not null)
        {
            interactionArea.InteractionAreaUserEnteredArea -= _onUserEntered;
            interactionArea.InteractionAreaUserExitedArea -= _onUserExited;
        }

        CancelDelay();
        ClosePanel();
    }

    protected override void Update()
    {
        if (!_isInCooldown || cooldownDuration <= 0f) return;
        _cooldownTimer += Time.UnscaledDeltaTime;
        if (_cooldownTimer < cooldownDuration) return;
        _cooldownTimer = 0f;
        _isInCooldown = false;
        if (interactionArea is not null && !IsGone(interactionArea)) interactionArea.SetActive(true);
        SetIndicatorsActive(true);
    }

    public virtual void Initialize()
    {
    }

    public virtual void OnUserEnteredInteractionArea(SceneObject user)
    {
        if (interactionDelay <= 0f)
        {
            InteractionAreaEnterActions(user);
            return;
        }

        // A new entry restarts the wait for the newer user: with a 0.5 s delay, a second entry at
        // 0.3 s runs the actions at 0.8 s, for that user only.
        CancelDelay();
        _pendingUser = user;
        _delayWaitTween = Tweens.DelayedCall(interactionDelay, _onDelayElapsed!, unscaled: true).SetLink(this);
    }

    public virtual void OnUserExitedInteractionArea(SceneObject user)
    {
        // Read before CancelDelay, which clears the tween and would make an early exit look like a
        // finished wait. With a 0.5 s delay, leaving at 0.3 s finds the tween alive and starts no
        // cooldown; leaving at 0.7 s finds none and does.
        var actionsRan = interactionDelay <= 0f || !IsWaitingForDelay;
        if (cooldownDuration > 0f && actionsRan) StartCooldown();
        CancelDelay();
        ClosePanel();
    }

    public virtual void InteractionAreaEnterActions(SceneObject user)
    {
    }

    public abstract void ClosePanel();

    private void OnDelayElapsed()
    {
        // Cleared before the actions run, so an exit raised from inside them already counts as
        // having run.
        _delayWaitTween = null;
        var user = _pendingUser;
        _pendingUser = null;
        if (!SceneObject.IsGone(user)) InteractionAreaEnterActions(user!);
    }

    private void StartCooldown()
    {
        _isInCooldown = true;
        _cooldownTimer = 0f;
        if (interactionArea is not null && !IsGone(interactionArea)) interactionArea.SetActive(false);
        SetIndicatorsActive(false);
    }

    private void CancelDelay()
    {
        _delayWaitTween?.Kill();
        _delayWaitTween = null;
        _pendingUser = null;
    }

    private void SetIndicatorsActive(bool value)
    {
        if (!SceneObject.IsGone(activatorIndicatorModel)) activatorIndicatorModel!.SetActive(value);
        if (!SceneObject.IsGone(activatorParticleEffect)) activatorParticleEffect!.SetActive(value);
        if (!value) return;
        // Effects do not play by themselves when shown.
        for (var i = 0; i < _particleEffects.Count; i++)
        {
            if (!IsGone(_particleEffects[i])) _particleEffects[i].Play(false);
        }
    }
}
