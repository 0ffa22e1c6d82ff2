namespace Domeworks.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Children are owned: they leave the
/// runner's top level and play on the sequence's clock. Build the whole timeline before the sequence starts
/// (the frame after creation, or after its delay); edits after that are ignored.
/// Callbacks of children run when the timeline passes them moving forward. Ease defaults to Linear and maps
/// the timeline of each loop.
/// </summary>
public sealed class Sequence : Tween
{
    // Skipping more incremental loops than this in one step only replays this many.
    private const int MaxReplayedLoops = 64;

    private readonly List<Tween> _children = new();
    private double _intervalEnd;
    private double _lastStart;
    private double _pos;
    private int _curLoop;
    private bool _fresh;

    internal Sequence(TweenRunner runner) : base(runner, 0f, Ease.Linear)
    {
    }

    internal override float LoopLength => HasBegun ? RawDuration : (float)Length();

    private protected override bool SupportsSpeed => false;

    /// <summary>Adds a tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, Length());

    /// <summary>Adds a tween starting together with the last one added.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastStart);

    /// <summary>Adds a tween starting <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween) => Add(tween, Clean(at));

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable()) _intervalEnd = Length() + Clean(seconds);
        return this;
    }

    /// <summary>Adds empty time at the start, pushing everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!Editable()) return this;
        var shift = Clean(seconds);
        for (var i = 0; i < _children.Count; i++) _children[i].InsertAt += shift;
        _intervalEnd += shift;
        _lastStart += shift;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => Add(new CallTween(Runner, callback, 0f, register: false), Length());

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback) => Add(new CallTween(Runner, callback, 0f, register: false), Clean(at));

    internal int KillChildrenOf(object target)
    {
        var killed = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c.IsAlive) continue;
            if (ReferenceEquals(c.Target, target))
            {
                c.Kill();
                killed++;
            }
            else if (c is Sequence nested)
            {
                killed += nested.KillChildrenOf(target);
            }
        }

        return killed;
    }

    internal bool HasChildOf(object target)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c.IsAlive) continue;
            if (ReferenceEquals(c.Target, target) || (c is Sequence nested && nested.HasChildOf(target))) return true;
        }

        return false;
    }

    internal override void ResetForIncrement()
    {
        base.ResetForIncrement();
        for (var i = 0; i < _children.Count; i++) _children[i].ResetForIncrement();
    }

    private protected override void OnDied(bool quiet)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (IsComplete) c.MarkComplete();
            c.Die(quiet);
        }
    }

    private protected override void Capture()
    {
        for (var i = 0; i < _children.Count; i++) _children[i].SpanInOwner = _children[i].Span;
        RawDuration = (float)Length();
        _pos = 0d;
        _curLoop = 0;
        _fresh = true;
    }

    private protected override void Evaluate(int loop, float t)
    {
        var silent = RenderSilent;
        var fresh = _fresh;
        _fresh = false;
        var d = (double)RawDuration;
        if (d <= 0d)
        {
            if (RenderForward) Forward(0d, 0d, silent);
            else Backward(0d, 0d, silent);
            return;
        }

        var forward = LoopType != LoopType.Yoyo || (loop & 1) == 0;
        double s;
        if (Ease == Ease.Linear)
        {
            // Straight from the seconds, so children land on frame edges exactly.
            s = forward ? RenderLoopSeconds : d - RenderLoopSeconds;
        }
        else
        {
            var u = forward ? t : 1f - t;
            s = (u >= 1f ? 1f : u <= 0f ? 0f : Easing.Evaluate(Ease, u)) * d;
        }

        s = Math.Clamp(s, 0d, d);
        if (loop != _curLoop)
        {
            ChangeLoop(loop, d, silent);
            if (!IsAlive) return;
        }
        else if (fresh)
        {
            // The first frame includes time zero itself: children there start, zero-time callbacks run.
            Forward(0d, s, silent);
            _pos = s;
            return;
        }

        Sweep(_pos, s, silent);
    }

    private void ChangeLoop(int loop, double d, bool silent)
    {
        if (loop > _curLoop)
        {
            switch (LoopType)
            {
                case LoopType.Yoyo:
                {
                    var edge = (_curLoop & 1) == 0 ? d : 0d;
                    Sweep(_pos, edge, silent);
                    if (IsAlive && ((loop - _curLoop) & 1) == 0) Sweep(edge, d - edge, silent);
                    break;
                }
                case LoopType.Incremental:
                {
                    Sweep(_pos, d, silent);
                    var passes = Math.Min(loop - _curLoop, MaxReplayedLoops);
                    for (var k = 1; k <= passes && IsAlive; k++)
                    {
                        for (var i = 0; i < _children.Count; i++) _children[i].ResetForIncrement();
                        _pos = 0d;
                        if (k < passes) Sweep(0d, d, silent);
                    }

                    break;
                }
                default:
                    Sweep(_pos, d, silent);
                    if (IsAlive) Sweep(d, 0d, silent);
                    break;
            }
        }
        else if (LoopType == LoopType.Yoyo)
        {
            // An owner rewinds this sequence into an earlier loop; whole loops crossed on the way are jumps.
            var edge = (_curLoop & 1) == 0 ? 0d : d;
            Sweep(_pos, edge, silent);
            if (IsAlive && ((_curLoop - loop) & 1) == 0) Sweep(edge, d - edge, true);
        }
        else
        {
            // Incremental loops do not un-add when rewound; they rewind like restarts.
            Sweep(_pos, 0d, silent);
            if (IsAlive) Sweep(0d, d, true);
        }

        _curLoop = loop;
    }

    private void Sweep(double from, double to, bool silent)
    {
        if (to > from) Forward(from, to, silent);
        else if (to < from) Backward(from, to, silent);
        _pos = to;
    }

    private void Forward(double from, double to, bool silent)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c.IsAlive) continue;
            var start = c.InsertAt;
            if (start > to) break;
            if (c.AtEnd && start + c.SpanInOwner <= from) continue;
            c.RenderInSequence(to - start, true, silent);
            if (!IsAlive) return;
        }
    }

    // Latest first, so where two children drive the same value the earlier one's state is the one left standing.
    private void Backward(double from, double to, bool silent)
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (!c.IsAlive) continue;
            var start = c.InsertAt;
            if (start > from || start + c.SpanInOwner < to) continue;
            c.RenderInSequence(to - start, false, silent);
            if (!IsAlive) return;
        }
    }

    private double Length()
    {
        var length = _intervalEnd;
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c.IsAlive) continue;
            var end = c.InsertAt + (HasBegun ? c.SpanInOwner : c.Span);
            if (end > length) length = end;
        }

        return length;
    }

    private Sequence Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Editable()) return this;
        if (!tween.IsAlive || tween.Owner is not null || tween.HasBegun || tween.Runner != Runner || IsSelfOrAncestor(tween))
        {
            Log.Warning("Sequence: a tween that is dead, already started, already in a sequence or from another world was not added.");
            return this;
        }

        if (tween.IsSpeedBased) Log.Warning("Sequence: speed-based timing is ignored inside a sequence; the value is used as a duration.");
        if (tween.Loops < 0) Log.Warning("Sequence: endless loops play once inside a sequence.");

        tween.Owner = this;
        tween.InsertAt = at;
        var index = _children.Count;
        while (index > 0 && _children[index - 1].InsertAt > at) index--;
        _children.Insert(index, tween);
        _lastStart = at;
        return this;
    }

    private bool Editable()
    {
        if (IsAlive && !HasBegun && !OwnerStarted()) return true;
        Log.Warning("Sequence: edits after the sequence started (or died) are ignored.");
        return false;
    }

    private bool OwnerStarted()
    {
        for (var o = Owner; o is not null; o = o.Owner)
        {
            if (o.HasBegun) return true;
        }

        return false;
    }

    private bool IsSelfOrAncestor(Tween tween)
    {
        for (Tween? o = this; o is not null; o = o.Owner)
        {
            if (ReferenceEquals(o, tween)) return true;
        }

        return false;
    }

    private static float Clean(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
}
