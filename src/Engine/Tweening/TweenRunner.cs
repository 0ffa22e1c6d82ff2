namespace Domeworks.Engine;

/// <summary>
/// Plays the world's tweens once per frame, after routines. Tweens created while the runner is playing (from a
/// tween callback) join at the end of the frame and first advance on the next one.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>Shakes draw from their own fixed-seed source so they never disturb the game's random stream.</summary>
    internal const int ShakeSeed = 0x5EED;

    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _incoming = new();
    private bool _updating;

    internal TweenRunner(World world) => _world = world;

    internal World World => _world;

    internal SeededRandom ShakeRandom { get; } = new(ShakeSeed);

    /// <summary>Live top-level tweens and sequences (children of sequences are not counted).</summary>
    public int ActiveCount => CountLive(_tweens) + CountLive(_incoming);

    /// <summary>
    /// Kills (or completes) every tween whose target is <paramref name="target"/>; returns how many. Tweens of
    /// that target inside sequences are killed either way, and the sequences play on without them.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        return KillIn(_tweens, target, complete) + KillIn(_incoming, target, complete);
    }

    public bool IsTweening(object target)
    {
        if (target is null) return false;
        return HasTarget(_tweens, target) || HasTarget(_incoming, target);
    }

    public void KillAll()
    {
        KillAllIn(_tweens);
        KillAllIn(_incoming);
    }

    internal void Register(Tween tween) => (_updating ? _incoming : _tweens).Add(tween);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsAlive || t.Owner is not null || t.IsPaused) continue;
                t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsAlive && t.Owner is null) _tweens[write++] = t;
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
        if (_incoming.Count == 0) return;
        for (var i = 0; i < _incoming.Count; i++)
        {
            var t = _incoming[i];
            if (t.IsAlive && t.Owner is null) _tweens.Add(t);
        }

        _incoming.Clear();
    }

    private static int CountLive(List<Tween> list)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsAlive && list[i].Owner is null) n++;
        }

        return n;
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var killed = 0;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsAlive || t.Owner is not null) continue;
            if (ReferenceEquals(t.Target, target))
            {
                if (complete) t.Complete();
                else t.Kill();
                killed++;
            }
            else if (t is Sequence sequence)
            {
                killed += sequence.KillChildrenOf(target);
            }
        }

        return killed;
    }

    private static bool HasTarget(List<Tween> list, object target)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsAlive || t.Owner is not null) continue;
            if (ReferenceEquals(t.Target, target) || (t is Sequence s && s.HasChildOf(target))) return true;
        }

        return false;
    }

    private static void KillAllIn(List<Tween> list)
    {
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.Owner is null) t.Kill();
        }
    }
}
