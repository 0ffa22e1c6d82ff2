using Domeworks.Engine;

/// <summary>
/// Sits on the object of an animated model and passes the named events of its clips on to whoever drives
/// the model from further up (the pump listens for "Pump"), so the listener need not know where the
/// animator sits in the tree.
/// </summary>
public class AnimatorEventTransmitter : Component
{
    /// <summary>The animator whose events are passed on; the one on this object when none is set.</summary>
    public Animator? animator;

    private Action<string>? _onAnimationEvent;
    private Animator? _subscribed;

    /// <summary>The name of an event the clip just passed.</summary>
    public event Action<string>? AnimationEventTriggered;

    public Animator? Animator => animator is not null && !IsGone(animator) ? animator : null;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        _onAnimationEvent = TriggerAnimationEvent;
    }

    protected override void OnEnable()
    {
        var source = Animator;
        if (source is null) return;
        source.AnimationEvent += _onAnimationEvent;
        _subscribed = source;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.AnimationEvent -= _onAnimationEvent;
        _subscribed = null;
    }

    /// <summary>Passes <paramref name="eventName"/> on, as the animator does when its clip passes an event.</summary>
    public void TriggerAnimationEvent(string eventName) => AnimationEventTriggered?.Invoke(eventName);
}
