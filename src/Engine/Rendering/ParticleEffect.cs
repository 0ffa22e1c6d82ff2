namespace Domeworks.Engine;

/// <summary>
/// Declares a particle burst (or a stream, when looping) for the front end to simulate and draw. Nothing
/// moves here: the engine keeps the description and when it was last played. <see cref="PlayCount"/>
/// changes on every play, so the front end starts a fresh burst even while the last one is still on screen.
/// </summary>
public sealed class ParticleEffect : Component, IRenderRegistered
{
    private bool _playing;

    /// <summary>Seconds of emission of one play; a looping effect repeats it until stopped.</summary>
    public float Duration { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles emitted over one <see cref="Duration"/> (all at once for a burst).</summary>
    public int Count { get; set; } = 16;

    /// <summary>Start speed in units per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Start size in units.</summary>
    public float Size { get; set; } = 0.15f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }

    public bool Looping { get; set; }

    /// <summary>Bumped by every <see cref="Play"/>; the front end compares it with what it last saw.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Scaled world time of the last play.</summary>
    public double PlayStartTime { get; private set; }

    /// <summary>Seconds since the last play (scaled time), 0 when not in a world.</summary>
    public float Elapsed
    {
        get
        {
            var world = SceneObject?.World;
            return world is null ? 0f : (float)(world.Clock.Time - PlayStartTime);
        }
    }

    /// <summary>Playing from <see cref="Play"/> until <see cref="Stop"/>, deactivation, or the end of a one-shot play.</summary>
    public bool IsPlaying => _playing && (Looping || Elapsed < Duration);

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    public void Play(bool withChildren = true)
    {
        PlayOne();
        if (withChildren) ForEachChildEffect(Transform, true);
    }

    public void Stop(bool withChildren = true)
    {
        _playing = false;
        if (withChildren) ForEachChildEffect(Transform, false);
    }

    protected internal override void OnEnable() => SceneObject.World?.Render.Register(this);

    protected internal override void OnDisable()
    {
        // A hidden effect doesn't resume where it was; the next activation plays anew.
        _playing = false;
        SceneObject.World?.Render.Unregister(this);
    }

    private void PlayOne()
    {
        _playing = true;
        PlayCount++;
        var world = SceneObject?.World;
        PlayStartTime = world?.Clock.Time ?? 0d;
    }

    private static void ForEachChildEffect(Transform parent, bool play)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var components = child.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not ParticleEffect effect || effect.IsDestroyed) continue;
                if (play) effect.PlayOne();
                else effect._playing = false;
            }

            ForEachChildEffect(child, play);
        }
    }
}
