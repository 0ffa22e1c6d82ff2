namespace Domeworks.Engine;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,

    /// <summary>Play forward, then backward, then forward...</summary>
    Yoyo,

    /// <summary>Each loop starts where the last ended and adds the same change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (whole turns are dropped).</summary>
    Shortest,

    /// <summary>Add the Euler difference as given, so 0° to 720° turns twice.</summary>
    Beyond360,
}

/// <summary>
/// Handle of a running tween or sequence. A tween waits its delay, captures its start values, plays its loops
/// and leaves the runner. It dies quietly (no callbacks) when its target or linked object is destroyed.
/// Settings are chained through <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private const int MaxLoopIndex = int.MaxValue - 1;

    private float _delay;
    private float _duration;
    private int _loops = 1;
    private bool _unscaled;
    private bool _speedBased;
    private bool _paused;
    private bool _alive = true;
    private bool _complete;
    private bool _begun;
    private bool _startFired;
    private object? _target;
    private object? _link;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;

    // Seconds advanced at the top level, delay included; and seconds played past the delay.
    private double _position;
    private double _elapsed;
    private int _loop;

    private protected Tween(TweenRunner runner, float duration, Ease ease, bool register = true)
    {
        Runner = runner;
        _duration = Clean(duration);
        Ease = ease;
        if (register) runner.Register(this);
    }

    /// <summary>Seconds of one loop. A speed-based tween reads 0 until it starts and its distance is known.</summary>
    public float Duration => _speedBased && !_begun && Owner is null ? 0f : LoopLength;

    public float Delay => _delay;

    /// <summary>Seconds played past the delay, over all loops.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Number of loops; -1 plays forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    public object? Target => _target;

    public bool IsUnscaled => _unscaled;

    public bool IsSpeedBased => _speedBased;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalDuration => EffectiveLoops < 0 ? float.PositiveInfinity : _delay + Duration * EffectiveLoops;

    public bool IsAlive => _alive;

    /// <summary>Alive and not paused (nor inside a paused sequence).</summary>
    public bool IsPlaying => _alive && !_paused && (Owner is null || Owner.IsPlaying);

    /// <summary>Reached its end (by playing or by <see cref="Complete"/>).</summary>
    public bool IsComplete => _complete;

    internal TweenRunner Runner { get; }

    /// <summary>The sequence that drives this tween, if any; such a tween is not on the runner's top level.</summary>
    internal Sequence? Owner { get; set; }

    /// <summary>Start time on the owner's timeline.</summary>
    internal double InsertAt { get; set; }

    /// <summary>Length on the owner's timeline, fixed when the owner starts.</summary>
    internal double SpanInOwner { get; set; }

    /// <summary>Inside a sequence: the owner's timeline has passed this tween's end.</summary>
    internal bool AtEnd { get; private set; }

    internal bool HasBegun => _begun;

    internal bool IsPaused => _paused;

    /// <summary>Set while rendering: a jump that must not run callbacks.</summary>
    private protected bool RenderSilent { get; private set; }

    /// <summary>Set while rendering: whether the owner's timeline is moving forward over this tween.</summary>
    private protected bool RenderForward { get; private set; } = true;

    /// <summary>Set while rendering: seconds into the current loop, exact where the progress fraction is not.</summary>
    private protected double RenderLoopSeconds { get; private set; }

    private protected float RawDuration
    {
        get => _duration;
        set => _duration = value;
    }

    internal virtual float LoopLength => _duration;

    /// <summary>Inside a sequence endless loops play once.</summary>
    internal int EffectiveLoops => Owner is not null && _loops < 0 ? 1 : _loops;

    internal double Span => _delay + (double)LoopLength * Math.Max(1, EffectiveLoops);

    /// <summary>Stops where it stands; the completion does not run.</summary>
    public void Kill()
    {
        if (_alive) Die(quiet: false);
    }

    /// <summary>
    /// Jumps to the end and runs the completion once, as if time had jumped there. An endless tween jumps to the
    /// end of its current loop. A tween inside a sequence is completed through its sequence.
    /// </summary>
    public void Complete()
    {
        if (!_alive) return;
        if (Owner is not null)
        {
            Log.Warning("Tween.Complete ignored: the tween plays inside a sequence; complete the sequence.");
            return;
        }

        if (IsOrphaned)
        {
            Die(quiet: true);
            return;
        }

        if (!_begun)
        {
            if (_position < _delay) _position = _delay;
            Begin(silent: false);
            if (!_alive) return;
        }

        var last = _loops > 0 ? _loops - 1 : _loop;
        _elapsed = (double)_duration * (last + 1);
        Present(last, 1f, _duration, silent: false, forward: true);
        if (_alive) Finish();
    }

    public void Pause()
    {
        if (WarnIfOwned("Pause")) return;
        _paused = true;
    }

    public void Play()
    {
        if (WarnIfOwned("Play")) return;
        _paused = false;
    }

    // ----- settings (through TweenSettings) -----

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetDelayCore(float delay)
    {
        if (_begun || InStartedSequence)
        {
            Log.Warning("Tween delay ignored: the tween has already started.");
            return;
        }

        _delay = Clean(delay);
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        if (InStartedSequence)
        {
            Log.Warning("Tween loops ignored: its sequence has already started.");
            return;
        }

        _loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
    }

    internal void SetUnscaledCore(bool unscaled) => _unscaled = unscaled;

    internal void SetSpeedBasedCore(bool speedBased)
    {
        if (!SupportsSpeed)
        {
            Log.Warning("Speed-based timing ignored: this kind of tween has no distance.");
            return;
        }

        if (_begun)
        {
            Log.Warning("Speed-based timing ignored: the tween has already started.");
            return;
        }

        _speedBased = speedBased;
    }

    internal void SetTargetCore(object? target) => _target = target;

    internal void SetLinkCore(object? link) => _link = link;

    internal void SetOnStart(Action? action) => _onStart = action;

    internal void SetOnUpdate(Action? action) => _onUpdate = action;

    internal void SetOnComplete(Action? action) => _onComplete = action;

    internal void SetOnKill(Action? action) => _onKill = action;

    internal void SetDelayRaw(float delay) => _delay = Clean(delay);

    // ----- playing -----

    /// <summary>One frame at the top level.</summary>
    internal void Advance(float deltaTime)
    {
        if (IsOrphaned)
        {
            Die(quiet: true);
            return;
        }

        _position += deltaTime;
        if (!_begun && _position < _delay) return;
        var finished = RenderAt(_position - _delay, silent: false, forward: true);
        if (finished && _alive) Finish();
    }

    /// <summary>
    /// Driven by the owner's timeline at <paramref name="local"/> seconds (own delay included). Inside a sequence
    /// a tween is never killed by reaching its end; its completion runs each time the timeline passes it forward.
    /// </summary>
    internal void RenderInSequence(double local, bool forward, bool silent)
    {
        if (!_alive) return;
        if (IsOrphaned)
        {
            Die(quiet: true);
            return;
        }

        if (local < _delay)
        {
            if (!_begun) return;
            local = _delay;
        }

        var finished = RenderAt(local - _delay, silent, forward);
        if (!_alive) return;
        if (forward)
        {
            if (!finished)
            {
                AtEnd = false;
            }
            else if (!AtEnd)
            {
                AtEnd = true;
                if (!silent) RunCompletion();
            }
        }
        else
        {
            // Moving back onto (or before) its end means the next forward pass completes it again.
            AtEnd = finished && local > _delay;
        }
    }

    /// <summary>An incremental sequence loop: capture again when next reached, continuing from the current values.</summary>
    internal virtual void ResetForIncrement()
    {
        _begun = false;
        AtEnd = false;
    }

    internal void MarkComplete() => _complete = true;

    /// <summary>Leaves play. A quiet death (target destroyed, failing callback) runs no callbacks.</summary>
    internal void Die(bool quiet)
    {
        if (!_alive) return;
        _alive = false;
        OnDied(quiet);
        if (!quiet) Invoke(_onKill, "OnKill");
    }

    private protected virtual void OnDied(bool quiet)
    {
    }

    /// <summary>Reads the start values; called when the delay is over (and again after an incremental reset).</summary>
    private protected abstract void Capture();

    /// <summary>Shows loop <paramref name="loop"/> at progress <paramref name="t"/> in [0, 1].</summary>
    private protected abstract void Evaluate(int loop, float t);

    /// <summary>Distance covered by one loop, for speed-based timing; null when speed makes no sense.</summary>
    internal virtual float? SpeedDistance => null;

    private protected virtual bool SupportsSpeed => true;

    /// <summary>Runs when the end is reached, before the completion callback (delayed calls act here).</summary>
    private protected virtual void OnReachedEnd()
    {
    }

    /// <summary>Runs a user callback; one that throws is reported and kills the tween.</summary>
    private protected void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Die(quiet: true);
            Runner.World.Report(ex, "Tween " + what);
        }
    }

    private bool IsOrphaned => IsGone(_target) || IsGone(_link);

    /// <summary>True for destroyed scene objects, their transforms and components, and targets that say they are gone.</summary>
    internal static bool IsGone(object? o) => o switch
    {
        null => false,
        SceneObject s => s.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        Component c => c.IsDestroyed || (c.SceneObject is not null && c.SceneObject.IsDestroyed) ||
                       (c is ILifetimeTarget l && l.IsGone),
        ILifetimeTarget l => l.IsGone,
        _ => false,
    };

    private bool InStartedSequence
    {
        get
        {
            for (var o = Owner; o is not null; o = o.Owner)
            {
                if (o._begun) return true;
            }

            return false;
        }
    }

    private bool WarnIfOwned(string what)
    {
        if (Owner is null) return false;
        Log.Warning($"Tween.{what} ignored: the tween plays inside a sequence; control the sequence.");
        return true;
    }

    /// <summary>Shows the tween <paramref name="e"/> seconds past its delay; true when that is at or past its end.</summary>
    private bool RenderAt(double e, bool silent, bool forward)
    {
        if (!_begun)
        {
            Begin(silent);
            if (!_alive) return false;
        }

        if (e < 0d) e = 0d;
        var loops = EffectiveLoops;
        var d = (double)_duration;
        int loop;
        float t;
        double local;
        bool finished;
        if (d <= 0d)
        {
            finished = true;
            loop = loops > 0 ? loops - 1 : 0;
            t = 1f;
            local = 0d;
            e = 0d;
        }
        else if (loops > 0 && e >= d * loops)
        {
            finished = true;
            loop = loops - 1;
            t = 1f;
            local = d;
            e = d * loops;
        }
        else
        {
            var whole = Math.Floor(e / d);
            if (whole > MaxLoopIndex) whole = MaxLoopIndex;
            loop = (int)whole;
            local = Math.Min(e - whole * d, d);
            t = (float)(local / d);
            if (t > 1f) t = 1f;
            finished = false;
        }

        _elapsed = e;
        Present(loop, t, local, silent, forward);
        return finished && _alive;
    }

    private void Present(int loop, float t, double loopSeconds, bool silent, bool forward)
    {
        _loop = loop;
        RenderLoopSeconds = loopSeconds;
        RenderSilent = silent;
        RenderForward = forward;
        Evaluate(loop, t);
        RenderSilent = false;
        RenderForward = true;
        if (_alive && !silent) Invoke(_onUpdate, "OnUpdate");
    }

    private void Begin(bool silent)
    {
        _begun = true;
        Capture();
        if (_speedBased && Owner is null && SpeedDistance is { } distance)
        {
            var speed = _duration;
            _duration = speed > 0f && distance > 0f ? distance / speed : 0f;
        }

        if (!_startFired && !silent)
        {
            _startFired = true;
            Invoke(_onStart, "OnStart");
        }
    }

    private void Finish()
    {
        _complete = true;
        RunCompletion();
        if (_alive) Die(quiet: false);
    }

    private void RunCompletion()
    {
        OnReachedEnd();
        if (_alive) Invoke(_onComplete, "OnComplete");
    }

    private static float Clean(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
}

/// <summary>Chained settings of tweens and sequences; each returns the same tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Seconds to wait before starting; the start values are read when it ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Loop count (-1 forever) and how each loop follows the last.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>Play on real time, ignoring the time scale (ignored inside a sequence: the sequence's time rules).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.SetUnscaledCore(unscaled);
        return tween;
    }

    /// <summary>
    /// Read the duration given at creation as a speed in units (or degrees) per second; the real duration is
    /// distance / speed, measured when the tween starts after its delay. Ignored inside a sequence.
    /// </summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        tween.SetSpeedBasedCore(speedBased);
        return tween;
    }

    /// <summary>The object this tween animates, for <see cref="Tweens.Kill"/> and the destroyed-target check.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>The tween dies quietly when this object is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject? link) where T : Tween
    {
        tween.SetLinkCore(link);
        return tween;
    }

    /// <summary>The tween dies quietly when this component (or its object) is destroyed.</summary>
    public static T SetLink<T>(this T tween, Component? link) where T : Tween
    {
        tween.SetLinkCore(link);
        return tween;
    }

    /// <summary>Runs once, when the delay is over and the start values have been read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStart(action);
        return tween;
    }

    /// <summary>Runs after every change of the animated value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    /// <summary>Runs when the last loop ends (or on <see cref="Tween.Complete"/>); never on a kill.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Runs when the tween leaves play, killed or completed; not when its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }
}
